using System.Numerics;
using Skybout.Engine;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Window;

/// <summary>
/// Keyboard and gamepad into the input snapshot, through the player's bindings: a key bound to an action reaches
/// the game as the key name its rules read for it ("up" for flying up, whether W or the arrow did it), so scripts
/// and recordings keep those names. A key bound to nothing reaches the game as itself, unless it is one of those
/// names (then a rebound key cannot still work its old action). A key tapped between two logic steps still counts
/// as down for one step. The pad's buttons work their actions where the player plays (fights, trials, stages); in
/// menus B is Escape. Back is Escape everywhere; the left stick moves the on-screen joystick.
/// </summary>
public sealed class DeviceInput
{
    const float StickDeadZone = 0.25f;

    // Indexed like KeyMap.All: the names the game is told.
    readonly bool[] latched = new bool[KeyMap.All.Length];
    readonly bool[] sent = new bool[KeyMap.All.Length];
    readonly bool[] masked = new bool[KeyMap.All.Length];
    readonly bool[] held = new bool[KeyMap.All.Length];
    readonly bool[] pressed = new bool[KeyMap.All.Length];
    readonly bool[] released = new bool[KeyMap.All.Length];
    // For each keyboard key (KeyMap.All), the name it reaches the game as (an index of KeyMap.All), or -1.
    readonly int[] route = new int[KeyMap.All.Length];
    readonly PointerInput pointer;
    readonly PlayerBindings bindings;
    readonly int escape = KeyMap.IndexOf("escape");
    int routed = -1;
    bool padMovesStick;

    public DeviceInput(PointerInput pointer, PlayerBindings bindings)
    {
        this.pointer = pointer;
        this.bindings = bindings;
    }

    public ISessionSink? Sink { get; set; }

    /// <summary>The device that moved last: hints show its buttons.</summary>
    public bool PadUsedLast { get; private set; }

    /// <summary>A key of the game's (not F12 and the like) or a pad's button went down, or the pad's stick moved, in the last poll.</summary>
    public bool KeysUsed { get; private set; }

    bool padUsed;

    /// <summary>Whether the game's key of that name went down / up in the last poll (for the keys of on-screen buttons).</summary>
    public (bool Pressed, bool Released) Edge(string name)
    {
        int i = KeyMap.IndexOf(name);
        return i < 0 ? (false, false) : (pressed[i], released[i]);
    }

    /// <param name="plays">A fight, trial or stage: the pad's buttons work the player's actions.</param>
    public void Poll(GameEngine engine, IInputDevices d, bool plays)
    {
        if (routed != bindings.Revision) Route();
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        var keys = KeyMap.All;
        bool keyboard = false, played = false;
        padUsed = false;
        for (int i = 0; i < keys.Length; i++)
        {
            int to = route[i];
            var e = keys[i];
            bool also = e.Also != KeyboardKey.Null;
            bool down = d.KeyDown(e.Key) || (also && d.KeyDown(e.Also));
            bool went = d.KeyPressed(e.Key) || (also && d.KeyPressed(e.Also));
            keyboard |= went;
            if (to < 0) continue;
            played |= went;
            held[to] |= down;
            if (went)
            {
                pressed[to] = true;
                latched[to] = true;
            }
            if (d.KeyReleased(e.Key) || (also && d.KeyReleased(e.Also))) released[to] = true;
        }
        if (d.Pad >= 0) PadKeys(d, plays);
        if (keyboard) PadUsedLast = false;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = held[i] || latched[i];
            if (masked[i])
            {
                if (down) down = false;
                else masked[i] = false;
            }
            if (down == sent[i]) continue;
            sent[i] = down;
            engine.Input.SetKey(keys[i].Name, down);
            Sink?.Key(keys[i].Name, down);
        }
        if (d.Pad >= 0) PadStick(engine, d);
        else if (padMovesStick)
        {
            padMovesStick = false;
            if (!pointer.IsDragging) pointer.SetStick(engine, Vector2.Zero);
        }
        KeysUsed = played || padUsed;
    }

    void PadKeys(IInputDevices d, bool plays)
    {
        void Key(int to, GamepadButton b)
        {
            if (to < 0) return;
            held[to] |= d.PadDown(b);
            if (d.PadPressed(b))
            {
                pressed[to] = true;
                latched[to] = true;
                PadUsedLast = padUsed = true;
            }
            if (d.PadReleased(b)) released[to] = true;
        }
        Key(escape, GamepadButton.MiddleLeft);
        if (!plays)
        {
            Key(escape, GamepadButton.RightFaceRight);
            // The rest of the pad works the host's menu focus.
            foreach (var e in PadButtons.All) if (d.PadPressed(e.Button)) PadUsedLast = padUsed = true;
            return;
        }
        for (int a = 0; a < bindings.Actions.Count; a++)
            if (bindings.Pad(a) is { } b && bindings.Actions[a].RuleKey is { } rule) Key(KeyMap.IndexOf(rule), b);
    }

    void PadStick(GameEngine engine, IInputDevices d)
    {
        var v = new Vector2(d.PadAxis(GamepadAxis.LeftX), -d.PadAxis(GamepadAxis.LeftY));
        if (v.Length() > StickDeadZone)
        {
            if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
            // Coarse steps keep a recording short and a replay exact.
            v = new Vector2(MathF.Round(v.X * 20) / 20, MathF.Round(v.Y * 20) / 20);
            padMovesStick = true;
            PadUsedLast = padUsed = true;
            pointer.SetStick(engine, v);
        }
        else if (padMovesStick)
        {
            padMovesStick = false;
            if (!pointer.IsDragging) pointer.SetStick(engine, Vector2.Zero);
        }
    }

    /// <summary>Work out again which name each key reaches the game as (the bindings changed).</summary>
    void Route()
    {
        routed = bindings.Revision;
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            route[i] = -1;
            // The host's own keys (F1, F3, F11, F12; pause and mute are bound to no rule key) are not the game's, and
            // not recorded: a replay in the window does not open a menu the player opened.
            if (PlayerBindings.IsReservedKey(keys[i].Name) && keys[i].Name != "escape") continue;
            int action = bindings.ActionOfKey(keys[i].Name);
            if (action >= 0)
            {
                if (bindings.Actions[action].RuleKey is { } rule) route[i] = KeyMap.IndexOf(rule);
                continue;
            }
            if (Array.IndexOf(PlayerActions.RuleKeys, keys[i].Name) < 0) route[i] = i;
        }
    }

    /// <summary>A logic step ran: taps have been seen.</summary>
    public void AfterStep() => Array.Clear(latched);

    /// <summary>Keys held now reach the game only after they were let go (the press that closed a menu).</summary>
    public void MaskHeld()
    {
        Array.Fill(masked, true);
        Array.Clear(latched);
    }

    /// <summary>Forget every key (the window lost focus, or a menu took over).</summary>
    public void ReleaseAll(GameEngine engine)
    {
        for (int i = 0; i < sent.Length; i++)
        {
            if (!sent[i]) continue;
            sent[i] = false;
            engine.Input.SetKey(KeyMap.All[i].Name, false);
            Sink?.Key(KeyMap.All[i].Name, false);
        }
    }
}
