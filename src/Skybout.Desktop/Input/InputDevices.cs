using System.Numerics;

namespace Skybout.Desktop.Input;

/// <summary>
/// The devices as one drawn frame left them, by the game's own names: what is held, what went down or up in the
/// frame's events, and the events themselves in order.
/// </summary>
public interface IInputDevices
{
    /// <summary>Gamepad slots: each may hold a pad, and each pad may play for a player of its own.</summary>
    const int PadSlots = 4;

    /// <summary>The window has the keyboard.</summary>
    bool Focused { get; }

    bool KeyDown(string key);

    /// <summary>Went down in this frame's events; a tap that is up again already counts.</summary>
    bool KeyPressed(string key);

    /// <summary>Let go in this frame's events (a tap included).</summary>
    bool KeyReleased(string key);

    /// <summary>The pad that plays here: the first one plugged in, or -1.</summary>
    int Pad { get; }

    /// <summary>A pad is plugged into slot <paramref name="pad"/>.</summary>
    bool PadPresent(int pad);

    bool PadDown(int pad, string button);
    bool PadPressed(int pad, string button);
    bool PadReleased(int pad, string button);
    float PadAxis(int pad, string axis);

    bool PadDown(string button) => PadDown(Pad, button);
    bool PadPressed(string button) => PadPressed(Pad, button);
    bool PadReleased(string button) => PadReleased(Pad, button);
    float PadAxis(string axis) => PadAxis(Pad, axis);

    /// <summary>The pointer on the 1280x720 canvas.</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }

    /// <summary>This frame's events, oldest first.</summary>
    IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The pointer's button went down in this frame (a quick click's press included).</summary>
    bool Clicked
    {
        get
        {
            var events = Events;
            for (int i = 0; i < events.Count; i++) if (events[i].Kind == InputKind.PointerDown) return true;
            return false;
        }
    }
}

/// <summary>The state the events leave, frame by frame: the session reads each frame's events from its backend here.</summary>
public sealed class InputFrame : IInputDevices
{
    static readonly int Buttons = PadButtons.All.Length, Axes = PadAxes.All.Length;

    readonly List<InputEvent> events = new();
    readonly bool[] keyDown = new bool[KeyMap.Names.Length], keyPressed = new bool[KeyMap.Names.Length], keyReleased = new bool[KeyMap.Names.Length];
    readonly bool[] present = new bool[IInputDevices.PadSlots];
    readonly bool[] padDown = new bool[IInputDevices.PadSlots * Buttons], padPressed = new bool[IInputDevices.PadSlots * Buttons], padReleased = new bool[IInputDevices.PadSlots * Buttons];
    readonly float[] axes = new float[IInputDevices.PadSlots * Axes];

    public bool Focused { get; private set; } = true;
    public Vector2 Mouse { get; private set; } = new(-1, -1);
    public bool MouseDown { get; private set; }
    public IReadOnlyList<InputEvent> Events => events;

    public int Pad => Array.IndexOf(present, true);

    /// <summary>The next frame: the events since the last one, taken in order.</summary>
    public void Read(IInputBackend backend)
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        events.Clear();
        backend.Poll(events);
        for (int i = 0; i < events.Count; i++) Apply(events[i]);
    }

    void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.KeyDown:
            case InputKind.KeyUp:
            {
                int k = e.Name is { } name ? KeyMap.IndexOf(name) : -1;
                if (k < 0) break;
                bool down = e.Kind == InputKind.KeyDown;
                if (keyDown[k] == down) break;
                keyDown[k] = down;
                (down ? keyPressed : keyReleased)[k] = true;
                break;
            }
            case InputKind.PadDown:
            case InputKind.PadUp:
            {
                int at = Slot(e.Pad, e.Name);
                if (at < 0) break;
                bool down = e.Kind == InputKind.PadDown;
                if (padDown[at] == down) break;
                padDown[at] = down;
                (down ? padPressed : padReleased)[at] = true;
                break;
            }
            case InputKind.PadAxis:
            {
                int a = e.Name is { } name ? PadAxes.IndexOf(name) : -1;
                if (a >= 0 && e.Pad is >= 0 and < IInputDevices.PadSlots) axes[e.Pad * Axes + a] = e.Value;
                break;
            }
            case InputKind.PadPlugged:
            case InputKind.PadUnplugged:
                if (e.Pad is < 0 or >= IInputDevices.PadSlots) break;
                present[e.Pad] = e.Kind == InputKind.PadPlugged;
                // A pad pulled out holds nothing, and one plugged in starts from rest.
                Array.Clear(padDown, e.Pad * Buttons, Buttons);
                Array.Clear(axes, e.Pad * Axes, Axes);
                break;
            case InputKind.PointerMove:
                Mouse = e.Position;
                break;
            case InputKind.PointerDown:
            case InputKind.PointerUp:
                Mouse = e.Position;
                MouseDown = e.Kind == InputKind.PointerDown;
                break;
            case InputKind.FocusGained:
            case InputKind.FocusLost:
                Focused = e.Kind == InputKind.FocusGained;
                break;
        }
    }

    static int Slot(int pad, string? button)
    {
        if (pad is < 0 or >= IInputDevices.PadSlots || button == null) return -1;
        int b = PadButtons.IndexOf(button);
        return b < 0 ? -1 : pad * Buttons + b;
    }

    bool Key(bool[] of, string key) => KeyMap.IndexOf(key) is int k and >= 0 && of[k];

    bool Button(bool[] of, int pad, string button) => PadPresent(pad) && Slot(pad, button) is int at and >= 0 && of[at];

    public bool KeyDown(string key) => Key(keyDown, key);
    public bool KeyPressed(string key) => Key(keyPressed, key);
    public bool KeyReleased(string key) => Key(keyReleased, key);
    public bool PadPresent(int pad) => pad is >= 0 and < IInputDevices.PadSlots && present[pad];
    public bool PadDown(int pad, string button) => Button(padDown, pad, button);
    public bool PadPressed(int pad, string button) => Button(padPressed, pad, button);
    public bool PadReleased(int pad, string button) => Button(padReleased, pad, button);
    public float PadAxis(int pad, string axis) => PadPresent(pad) && PadAxes.IndexOf(axis) is int a and >= 0 ? axes[pad * Axes + a] : 0f;
}

/// <summary>Hands for tests: each call queues the events a person's hands would make, handed over at the next frame.</summary>
public sealed class ManualInput : IInputBackend
{
    readonly List<InputEvent> queued = new();
    readonly HashSet<string> keys = new(StringComparer.Ordinal);
    readonly HashSet<(int, string)> buttons = new();
    readonly bool[] present = new bool[IInputDevices.PadSlots];
    bool focused = true, mouseDown;
    Vector2 mouse = new(-1, -1);

    public void Poll(List<InputEvent> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }

    public bool Focused
    {
        get => focused;
        set
        {
            if (value != focused) queued.Add(InputEvent.Focus(value));
            focused = value;
        }
    }

    /// <summary>The first pad plugged in; setting it plugs that one pad in alone (-1: none).</summary>
    public int Pad
    {
        get => Array.IndexOf(present, true);
        set
        {
            for (int p = 0; p < present.Length; p++) Plug(p, p == value);
        }
    }

    public Vector2 Mouse
    {
        get => mouse;
        set
        {
            if (value != mouse) queued.Add(InputEvent.PointerMove(value));
            mouse = value;
        }
    }

    public bool MouseDown => mouseDown;

    public bool KeyDown(string key) => keys.Contains(key);

    /// <summary>A pad plugged into slot <paramref name="pad"/> (others stay), or pulled.</summary>
    public void Plug(int pad, bool plugged = true)
    {
        if (present[pad] == plugged) return;
        present[pad] = plugged;
        if (!plugged) buttons.RemoveWhere(b => b.Item1 == pad);
        queued.Add(InputEvent.Plugged(pad, plugged));
    }

    public void Press(string key)
    {
        if (keys.Add(key)) queued.Add(InputEvent.Key(key, true));
    }

    public void Release(string key)
    {
        if (keys.Remove(key)) queued.Add(InputEvent.Key(key, false));
    }

    /// <summary>Down and up again before the frame (a quick tap).</summary>
    public void Tap(string key)
    {
        Press(key);
        Release(key);
    }

    public void PressPad(string button) => PressPad(Pad, button);

    public void ReleasePad(string button) => ReleasePad(Pad, button);

    public void TapPad(string button) => TapPad(Pad, button);

    public void SetAxis(string axis, float v) => SetAxis(Pad, axis, v);

    public void PressPad(int pad, string button)
    {
        if (buttons.Add((pad, button))) queued.Add(InputEvent.Button(pad, button, true));
    }

    public void ReleasePad(int pad, string button)
    {
        if (buttons.Remove((pad, button))) queued.Add(InputEvent.Button(pad, button, false));
    }

    public void TapPad(int pad, string button)
    {
        PressPad(pad, button);
        ReleasePad(pad, button);
    }

    public void SetAxis(int pad, string axis, float v) => queued.Add(InputEvent.Axis(pad, axis, v));

    public void MouseButton(bool isDown)
    {
        if (isDown == mouseDown) return;
        mouseDown = isDown;
        queued.Add(InputEvent.PointerButton(mouse, isDown));
    }

    /// <summary>A press and its release inside one frame.</summary>
    public void QuickClick()
    {
        MouseButton(true);
        MouseButton(false);
    }
}
