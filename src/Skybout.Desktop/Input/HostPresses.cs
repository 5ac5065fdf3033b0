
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
        bool P(string button) => d.Pad >= 0 && d.PadPressed(button);
        bool K(string key) => d.KeyPressed(key);
        bool Bound(string action) => Pressed(d, keys, action);
        bool alt = d.KeyDown("alt");
        bool enter = K("enter");
        var s = stick.Read(d);
        return new HostPresses
        {
            Pause = Bound("pause") || P(PadButtons.Start),
            PadStart = P(PadButtons.Start),
            Mute = Bound("mute"),
            Settings = K("f1"),
            FrameTime = K("f3"),
            Fullscreen = K("f11") || (alt && enter),
            Screenshot = K("f12"),
            Up = K("up") || Bound("moveUp") || P(PadButtons.Up) || s.Y < 0,
            Down = K("down") || Bound("moveDown") || P(PadButtons.Down) || s.Y > 0,
            Left = K("left") || Bound("moveLeft") || P(PadButtons.Left) || s.X < 0,
            Right = K("right") || Bound("moveRight") || P(PadButtons.Right) || s.X > 0,
            Tab = K("tab"),
            Accept = (enter && !alt) || P(PadButtons.A),
            Select = K("space"),
            Back = K("escape") || K("backspace") || P(PadButtons.B),
        };
    }

    /// <summary>Whether a key bound to <paramref name="action"/> went down since the last frame.</summary>
    public static bool Pressed(IInputDevices d, PlayerBindings keys, string action)
    {
        int a = keys.IndexOf(action);
        if (a < 0) return false;
        for (int slot = 0; slot < PlayerBindings.KeySlots; slot++)
            if (keys.Key(a, slot) is { } name && d.KeyPressed(name)) return true;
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
        float x = d.PadAxis(PadAxes.LeftX), y = d.PadAxis(PadAxes.LeftY);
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
