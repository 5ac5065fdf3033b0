using System.Numerics;

namespace Skybout.Desktop.Input;

public enum InputKind : byte
{
    KeyDown, KeyUp,
    PadDown, PadUp, PadAxis, PadPlugged, PadUnplugged,
    PointerMove, PointerDown, PointerUp,
    FocusGained, FocusLost,
}

/// <summary>
/// One thing a device did, in the game's own words: a key by the game's key name ("a", "space", "kp1", "f12"), a pad
/// button by the settings' name ("a", "dpadUp", "rb", "start") with the pad's slot, a pad axis ("leftX", ...) with
/// its value, the pointer with its place on the 1280x720 canvas.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, string? Name = null, int Pad = -1, float Value = 0, Vector2 Position = default)
{
    public static InputEvent Key(string name, bool down) => new(down ? InputKind.KeyDown : InputKind.KeyUp, name);

    public static InputEvent Button(int pad, string name, bool down) => new(down ? InputKind.PadDown : InputKind.PadUp, name, pad);

    public static InputEvent Axis(int pad, string name, float value) => new(InputKind.PadAxis, name, pad, value);

    public static InputEvent Plugged(int pad, bool plugged) => new(plugged ? InputKind.PadPlugged : InputKind.PadUnplugged, Pad: pad);

    public static InputEvent PointerMove(Vector2 at) => new(InputKind.PointerMove, Position: at);

    public static InputEvent PointerButton(Vector2 at, bool down) => new(down ? InputKind.PointerDown : InputKind.PointerUp, Position: at);

    public static InputEvent Focus(bool focused) => new(focused ? InputKind.FocusGained : InputKind.FocusLost);

    public override string ToString() => Kind switch
    {
        InputKind.KeyDown or InputKind.KeyUp => $"{Kind} {Name}",
        InputKind.PadDown or InputKind.PadUp => $"{Kind} {Pad} {Name}",
        InputKind.PadAxis => $"{Kind} {Pad} {Name} {Value}",
        InputKind.PadPlugged or InputKind.PadUnplugged => $"{Kind} {Pad}",
        InputKind.PointerMove or InputKind.PointerDown or InputKind.PointerUp => $"{Kind} {Position.X} {Position.Y}",
        _ => Kind.ToString(),
    };
}

/// <summary>
/// Where events come from: a window's devices, or a test's hands. Each drawn frame the session asks once for what
/// happened since it last asked, oldest first, so a quick click or a quick tap is two events in their order.
/// </summary>
public interface IInputBackend
{
    /// <summary>Add the events since the last call to <paramref name="into"/>, oldest first.</summary>
    void Poll(List<InputEvent> into);

    /// <summary>The window is on screen (its native handle): a backend that hooks the window's own input does so now.</summary>
    void Attach(nint window) { }
}

/// <summary>Pad axes by name, in the order backends number them.</summary>
public static class PadAxes
{
    public const string LeftX = "leftX", LeftY = "leftY";
    public static readonly string[] All = [LeftX, LeftY, "rightX", "rightY", "leftTrigger", "rightTrigger"];

    public static int IndexOf(string name) => Array.IndexOf(All, name);
}
