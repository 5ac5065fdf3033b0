using System.Numerics;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Window;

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
    readonly HashSet<GamepadButton> padDown = new(), padPressed = new(), padReleased = new();
    readonly Dictionary<GamepadAxis, float> axes = new();
    readonly List<bool> mouseChanges = new();

    public bool Focused { get; set; } = true;
    public int Pad { get; set; } = -1;
    public Vector2 Mouse { get; set; } = new(-1, -1);
    public bool MouseDown { get; private set; }
    public IReadOnlyList<bool> MouseChanges => mouseChanges;

    public bool KeyDown(KeyboardKey k) => down.Contains(k);
    public bool KeyPressed(KeyboardKey k) => pressed.Contains(k);
    public bool KeyReleased(KeyboardKey k) => released.Contains(k);
    public bool PadDown(GamepadButton b) => padDown.Contains(b);
    public bool PadPressed(GamepadButton b) => padPressed.Contains(b);
    public bool PadReleased(GamepadButton b) => padReleased.Contains(b);
    public float PadAxis(GamepadAxis a) => axes.TryGetValue(a, out var v) ? v : 0f;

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

    public void PressPad(GamepadButton b)
    {
        if (padDown.Add(b)) padPressed.Add(b);
    }

    public void ReleasePad(GamepadButton b)
    {
        if (padDown.Remove(b)) padReleased.Add(b);
    }

    public void TapPad(GamepadButton b)
    {
        padPressed.Add(b);
        padReleased.Add(b);
    }

    public void SetAxis(GamepadAxis a, float v) => axes[a] = v;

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
