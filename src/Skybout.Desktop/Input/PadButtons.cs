namespace Skybout.Desktop.Input;

/// <summary>Gamepad buttons by the names the settings file uses ("a", "dpadUp", "rb", ...) and how hints show them.</summary>
public static class PadButtons
{
    public const string A = "a", B = "b", X = "x", Y = "y";
    public const string Up = "dpadUp", Down = "dpadDown", Left = "dpadLeft", Right = "dpadRight";
    public const string Back = "back", Start = "start";

    public readonly record struct Entry(string Name, string Label);

    // Face buttons by the usual layout's letters: A below, B right, X left, Y above.
    public static readonly Entry[] All =
    [
        new(A, "A"),
        new(B, "B"),
        new(X, "X"),
        new(Y, "Y"),
        new(Up, "D-pad up"),
        new(Down, "D-pad down"),
        new(Left, "D-pad left"),
        new(Right, "D-pad right"),
        new("lb", "LB"),
        new("rb", "RB"),
        new("lt", "LT"),
        new("rt", "RT"),
        new("leftStick", "L3"),
        new("rightStick", "R3"),
        new(Back, "Back"),
        new(Start, "Start"),
    ];

    /// <summary>Start pauses and Back is Escape, whatever the bindings say: they cannot be bound to an action.</summary>
    public static bool IsReserved(string button) => button is Back or Start;

    public static int IndexOf(string button)
    {
        for (int i = 0; i < All.Length; i++) if (All[i].Name == button) return i;
        return -1;
    }

    /// <summary>The button a settings name means (any case), by its own name; null when there is none.</summary>
    public static string? Parse(string name)
    {
        foreach (var e in All) if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e.Name;
        return null;
    }

    public static string LabelOf(string button)
    {
        foreach (var e in All) if (e.Name == button) return e.Label;
        return button;
    }
}
