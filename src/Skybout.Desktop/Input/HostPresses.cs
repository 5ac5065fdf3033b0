using Skybout.Desktop.Drawing;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Input;

/// <summary>The host's own presses of one drawn frame: window keys and menu navigation.</summary>
public struct HostPresses
{
    public bool Pause, Settings, FrameTime, Fullscreen, Screenshot, Mute;
    /// <summary>The pad's Start: pause in a fight, the settings in a menu (a pad alone has no F1).</summary>
    public bool PadStart;
    public bool Up, Down, Left, Right, Tab, Accept, Back;
    /// <summary>Space: presses the focused item of a menu (Enter's twin there), a plain key elsewhere.</summary>
    public bool Select;
    /// <summary>The window's views: the hit boxes, the input display (a script's "f4" and "f5"; a player's bound keys).</summary>
    public bool HitBoxes, InputDisplay;

    /// <summary>
    /// From the devices. Menus always answer the arrows, Enter, Escape and Tab, the pad's D-pad, left stick, A, B and
    /// Start, whatever the bindings say, so that no binding locks a player out; the keys bound to moving and to pause
    /// work them too.
    /// </summary>
    public static HostPresses From(IInputDevices d, PlayerBindings keys, StickSteps stick)
    {
        bool P(GamepadButton b) => d.Pad >= 0 && d.PadPressed(b);
        bool Bound(string action) => Pressed(d, keys, action);
        bool alt = d.KeyDown(KeyboardKey.LeftAlt) || d.KeyDown(KeyboardKey.RightAlt);
        bool enter = d.KeyPressed(KeyboardKey.Enter) || d.KeyPressed(KeyboardKey.KpEnter);
        var s = stick.Read(d);
        return new HostPresses
        {
            Pause = Bound("pause") || P(GamepadButton.MiddleRight),
            PadStart = P(GamepadButton.MiddleRight),
            Mute = Bound("mute"),
            Settings = d.KeyPressed(KeyboardKey.F1),
            FrameTime = d.KeyPressed(KeyboardKey.F3),
            Fullscreen = d.KeyPressed(KeyboardKey.F11) || (alt && enter),
            Screenshot = d.KeyPressed(KeyboardKey.F12),
            Up = d.KeyPressed(KeyboardKey.Up) || Bound("moveUp") || P(GamepadButton.LeftFaceUp) || s.Y < 0,
            Down = d.KeyPressed(KeyboardKey.Down) || Bound("moveDown") || P(GamepadButton.LeftFaceDown) || s.Y > 0,
            Left = d.KeyPressed(KeyboardKey.Left) || Bound("moveLeft") || P(GamepadButton.LeftFaceLeft) || s.X < 0,
            Right = d.KeyPressed(KeyboardKey.Right) || Bound("moveRight") || P(GamepadButton.LeftFaceRight) || s.X > 0,
            Tab = d.KeyPressed(KeyboardKey.Tab),
            Accept = (enter && !alt) || P(GamepadButton.RightFaceDown),
            Select = d.KeyPressed(KeyboardKey.Space),
            Back = d.KeyPressed(KeyboardKey.Escape) || d.KeyPressed(KeyboardKey.Backspace) || P(GamepadButton.RightFaceRight),
        };
    }

    /// <summary>Whether a key bound to <paramref name="action"/> went down since the last frame.</summary>
    public static bool Pressed(IInputDevices d, PlayerBindings keys, string action)
    {
        int a = keys.IndexOf(action);
        if (a < 0) return false;
        for (int slot = 0; slot < PlayerBindings.KeySlots; slot++)
            if (keys.Key(a, slot) is { } name && KeyMap.Find(name) is { } e && (d.KeyPressed(e.Key) || (e.Also != KeyboardKey.Null && d.KeyPressed(e.Also)))) return true;
        return false;
    }
}

/// <summary>The pad's left stick as menu steps: one step each time it is pushed past half way, again while held.</summary>
public sealed class StickSteps
{
    const float Push = 0.5f;
    const int RepeatFrames = 24;
    int heldX, heldY, framesX, framesY;

    /// <summary>-1, 0 or 1 on each axis this frame (y down).</summary>
    public (int X, int Y) Read(IInputDevices d)
    {
        if (d.Pad < 0)
        {
            heldX = heldY = 0;
            return (0, 0);
        }
        float x = d.PadAxis(GamepadAxis.LeftX), y = d.PadAxis(GamepadAxis.LeftY);
        return (Step(x, ref heldX, ref framesX), Step(y, ref heldY, ref framesY));
    }

    static int Step(float v, ref int held, ref int frames)
    {
        int dir = v >= Push ? 1 : v <= -Push ? -1 : 0;
        if (dir == 0 || dir != held)
        {
            held = dir;
            frames = 0;
            return dir;
        }
        return ++frames % RepeatFrames == 0 ? dir : 0;
    }
}

/// <summary>In a scripted run the host's presses are the script's key presses (hold or tap) since the last frame.</summary>
public sealed class ScriptedPresses
{
    readonly HashSet<string> pressed = new(StringComparer.Ordinal);

    /// <summary>Hooked to the script runner's key presses.</summary>
    public void Pressed(string key) => pressed.Add(key);

    public HostPresses Read(string pauseKey, string muteKey)
    {
        var p = new HostPresses
        {
            Pause = pressed.Contains(pauseKey),
            Mute = pressed.Contains(muteKey),
            Settings = pressed.Contains("f1"),
            FrameTime = pressed.Contains("f3"),
            Fullscreen = pressed.Contains("f11"),
            Screenshot = pressed.Contains("f12"),
            Up = pressed.Contains("up"),
            Down = pressed.Contains("down"),
            Left = pressed.Contains("left"),
            Right = pressed.Contains("right"),
            Tab = pressed.Contains("tab"),
            Accept = pressed.Contains("enter"),
            Back = pressed.Contains("escape"),
            HitBoxes = pressed.Contains("f4"),
            InputDisplay = pressed.Contains("f5"),
        };
        pressed.Clear();
        return p;
    }
}
