using System.Numerics;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Input;

/// <summary>
/// What the keyboard, the first gamepad and the mouse did since the last drawn frame. The window reads Raylib;
/// tests hand in their own, so that everything the host makes of it runs without a window.
/// </summary>
public interface IInputDevices
{
    /// <summary>The window has the keyboard.</summary>
    bool Focused { get; }

    bool KeyDown(KeyboardKey k);

    /// <summary>Went down since the last frame; a tap that is up again already counts.</summary>
    bool KeyPressed(KeyboardKey k);

    /// <summary>Let go since the last frame, or tapped so fast that it is up again already.</summary>
    bool KeyReleased(KeyboardKey k);

    /// <summary>The first gamepad plugged in, or -1.</summary>
    int Pad { get; }

    bool PadDown(GamepadButton b);
    bool PadPressed(GamepadButton b);
    bool PadReleased(GamepadButton b);
    float PadAxis(GamepadAxis a);

    /// <summary>Gamepad slots: each may hold a pad, and each pad may play for a player of its own.</summary>
    const int PadSlots = 4;

    /// <summary>A pad is plugged into slot <paramref name="pad"/>.</summary>
    bool PadPresent(int pad) => pad >= 0 && pad == Pad;

    bool PadDown(int pad, GamepadButton b) => pad >= 0 && pad == Pad && PadDown(b);
    bool PadPressed(int pad, GamepadButton b) => pad >= 0 && pad == Pad && PadPressed(b);
    bool PadReleased(int pad, GamepadButton b) => pad >= 0 && pad == Pad && PadReleased(b);
    float PadAxis(int pad, GamepadAxis a) => pad >= 0 && pad == Pad ? PadAxis(a) : 0f;

    /// <summary>The pointer on the 1280x720 canvas.</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }

    /// <summary>The left button's changes since the last frame in order (true: went down), a quick click's two included.</summary>
    IReadOnlyList<bool> MouseChanges { get; }
}

/// <summary>Input set by hand: for tests, and for frames where nothing is read (a script in the window).</summary>
public sealed class ManualInput : IInputDevices
{
    readonly HashSet<KeyboardKey> down = new(), pressed = new(), released = new();
    readonly HashSet<(int, GamepadButton)> padDown = new(), padPressed = new(), padReleased = new();
    readonly Dictionary<(int, GamepadAxis), float> axes = new();
    readonly bool[] present = new bool[IInputDevices.PadSlots];
    readonly List<bool> mouseChanges = new();

    public bool Focused { get; set; } = true;

    /// <summary>The first pad plugged in; setting it plugs that one pad in alone (-1: none).</summary>
    public int Pad
    {
        get => Array.IndexOf(present, true);
        set
        {
            Array.Clear(present);
            if (value >= 0) present[value] = true;
        }
    }

    public Vector2 Mouse { get; set; } = new(-1, -1);
    public bool MouseDown { get; private set; }
    public IReadOnlyList<bool> MouseChanges => mouseChanges;

    public bool KeyDown(KeyboardKey k) => down.Contains(k);
    public bool KeyPressed(KeyboardKey k) => pressed.Contains(k);
    public bool KeyReleased(KeyboardKey k) => released.Contains(k);
    public bool PadDown(GamepadButton b) => PadDown(Pad, b);
    public bool PadPressed(GamepadButton b) => PadPressed(Pad, b);
    public bool PadReleased(GamepadButton b) => PadReleased(Pad, b);
    public float PadAxis(GamepadAxis a) => PadAxis(Pad, a);
    public bool PadPresent(int pad) => pad >= 0 && pad < present.Length && present[pad];
    public bool PadDown(int pad, GamepadButton b) => PadPresent(pad) && padDown.Contains((pad, b));
    public bool PadPressed(int pad, GamepadButton b) => PadPresent(pad) && padPressed.Contains((pad, b));
    public bool PadReleased(int pad, GamepadButton b) => PadPresent(pad) && padReleased.Contains((pad, b));
    public float PadAxis(int pad, GamepadAxis a) => PadPresent(pad) && axes.TryGetValue((pad, a), out var v) ? v : 0f;

    /// <summary>A pad plugged into slot <paramref name="pad"/> (others stay), or pulled.</summary>
    public void Plug(int pad, bool plugged = true) => present[pad] = plugged;

    public void Press(KeyboardKey k)
    {
        if (down.Add(k)) pressed.Add(k);
    }

    public void Release(KeyboardKey k)
    {
        if (down.Remove(k)) released.Add(k);
    }

    /// <summary>Down and up again before the frame (a quick tap).</summary>
    public void Tap(KeyboardKey k)
    {
        pressed.Add(k);
        released.Add(k);
    }

    public void PressPad(GamepadButton b) => PressPad(Pad, b);

    public void ReleasePad(GamepadButton b) => ReleasePad(Pad, b);

    public void TapPad(GamepadButton b) => TapPad(Pad, b);

    public void SetAxis(GamepadAxis a, float v) => SetAxis(Pad, a, v);

    public void PressPad(int pad, GamepadButton b)
    {
        if (padDown.Add((pad, b))) padPressed.Add((pad, b));
    }

    public void ReleasePad(int pad, GamepadButton b)
    {
        if (padDown.Remove((pad, b))) padReleased.Add((pad, b));
    }

    public void TapPad(int pad, GamepadButton b)
    {
        padPressed.Add((pad, b));
        padReleased.Add((pad, b));
    }

    public void SetAxis(int pad, GamepadAxis a, float v) => axes[(pad, a)] = v;

    public void MouseButton(bool isDown)
    {
        if (isDown == MouseDown && mouseChanges.Count == 0) return;
        MouseDown = isDown;
        mouseChanges.Add(isDown);
    }

    /// <summary>A press and its release inside one frame.</summary>
    public void QuickClick()
    {
        mouseChanges.Add(true);
        mouseChanges.Add(false);
        MouseDown = false;
    }

    /// <summary>A frame went by: what went down or up has been seen.</summary>
    public void NextFrame()
    {
        pressed.Clear();
        released.Clear();
        padPressed.Clear();
        padReleased.Clear();
        mouseChanges.Clear();
    }
}
