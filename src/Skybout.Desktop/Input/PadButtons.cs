using GamepadButton = Raylib_cs.GamepadButton;

namespace Skybout.Desktop.Input;

/// <summary>Gamepad buttons by the names the settings file uses ("a", "dpadUp", "rb", ...) and how hints show them.</summary>
public static class PadButtons
{
    public readonly record struct Entry(string Name, GamepadButton Button, string Label);

    // Face buttons by the usual layout's letters: A below, B right, X left, Y above.
    public static readonly Entry[] All =
    [
        new("a", GamepadButton.RightFaceDown, "A"),
        new("b", GamepadButton.RightFaceRight, "B"),
        new("x", GamepadButton.RightFaceLeft, "X"),
        new("y", GamepadButton.RightFaceUp, "Y"),
        new("dpadUp", GamepadButton.LeftFaceUp, "D-pad up"),
        new("dpadDown", GamepadButton.LeftFaceDown, "D-pad down"),
        new("dpadLeft", GamepadButton.LeftFaceLeft, "D-pad left"),
        new("dpadRight", GamepadButton.LeftFaceRight, "D-pad right"),
        new("lb", GamepadButton.LeftTrigger1, "LB"),
        new("rb", GamepadButton.RightTrigger1, "RB"),
        new("lt", GamepadButton.LeftTrigger2, "LT"),
        new("rt", GamepadButton.RightTrigger2, "RT"),
        new("leftStick", GamepadButton.LeftThumb, "L3"),
        new("rightStick", GamepadButton.RightThumb, "R3"),
        new("back", GamepadButton.MiddleLeft, "Back"),
        new("start", GamepadButton.MiddleRight, "Start"),
    ];

    /// <summary>Start pauses and Back is Escape, whatever the bindings say: they cannot be bound to an action.</summary>
    public static bool IsReserved(GamepadButton b) => b is GamepadButton.MiddleLeft or GamepadButton.MiddleRight or GamepadButton.Middle;

    public static GamepadButton? Parse(string name)
    {
        foreach (var e in All) if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e.Button;
        return null;
    }

    public static string NameOf(GamepadButton b)
    {
        foreach (var e in All) if (e.Button == b) return e.Name;
        return b.ToString();
    }

    public static string LabelOf(GamepadButton b)
    {
        foreach (var e in All) if (e.Button == b) return e.Label;
        return b.ToString();
    }
}
