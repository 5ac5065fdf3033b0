using System.Numerics;
using Skybout.Engine;

namespace Skybout.Desktop.Input;

/// <summary>
/// Keyboard and gamepad into the input snapshot, through the players' bindings: a key bound to an action reaches
/// the game as the key name its rules read for it ("up" for flying up, whether W or the arrow did it), so scripts
/// and recordings keep those names. A key bound to nothing reaches the game as itself, unless it is one of those
/// names (then a rebound key cannot still work its old action). A key tapped between two logic steps still counts
/// as down for one step. The pad's buttons work their actions where the player plays (fights, trials, stages); in
/// menus B is Escape. Back is Escape unless the scene gives it a use (<see cref="Scene.PadBackKey"/>); the left
/// stick moves the on-screen joystick.
///
/// Where two play (<see cref="Scene.Players"/>), player two's keys reach the game as their "p2:" names, ahead of
/// player one's for a key both have (the arrows), and each pad plays for the player it joined (<see cref="PadSeats"/>);
/// player two's stick works its four ways.
/// </summary>
public sealed class DeviceInput
{
    const float StickDeadZone = 0.25f;
    const float StickWay = 0.5f;

    static readonly string[] Names = InputState.KeyNames;
    static readonly string[] TwoWays = ["p2:left", "p2:right", "p2:up", "p2:down"];

    // Indexed like InputState.KeyNames: the names the game is told.
    readonly bool[] latched = new bool[Names.Length];
    readonly bool[] sent = new bool[Names.Length];
    readonly bool[] masked = new bool[Names.Length];
    readonly bool[] held = new bool[Names.Length];
    readonly bool[] pressed = new bool[Names.Length];
    readonly bool[] released = new bool[Names.Length];
    // For each keyboard key (KeyMap.Names), the name it reaches the game as for player one, and for player two
    // (an index of InputState.KeyNames), or -1.
    readonly int[] route = new int[KeyMap.Names.Length];
    readonly int[] routeTwo = new int[KeyMap.Names.Length];
    readonly int[] twoWays = new int[TwoWays.Length];
    readonly PointerInput pointer;
    readonly PlayerBindings bindings;
    readonly PlayerBindings? second;
    readonly PlayerDevices padOne = new(), padTwo = new();
    readonly int escape = IndexOf("escape");
    int routed = -1, routedTwo = -1;
    bool padMovesStick;

    public DeviceInput(PointerInput pointer, PlayerBindings bindings, PlayerBindings? second = null)
    {
        this.pointer = pointer;
        this.bindings = bindings;
        this.second = second;
        for (int i = 0; i < TwoWays.Length; i++) twoWays[i] = IndexOf(TwoWays[i]);
    }

    static int IndexOf(string name) => Array.IndexOf(Names, name);

    public ISessionSink? Sink { get; set; }

    /// <summary>Which player each pad plays for.</summary>
    public PadSeats Seats { get; } = new();

    /// <summary>The device that moved last: hints show its buttons.</summary>
    public bool PadUsedLast { get; private set; }

    /// <summary>A key of the game's (not F12 and the like) or a pad's button went down, or the pad's stick moved, in the last poll.</summary>
    public bool KeysUsed { get; private set; }

    bool padUsed;

    /// <summary>Whether the game's key of that name went down / up in the last poll (for the keys of on-screen buttons).</summary>
    public (bool Pressed, bool Released) Edge(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? (false, false) : (pressed[i], released[i]);
    }

    /// <param name="plays">A fight, trial or stage: the pad's buttons work the player's actions.</param>
    public void Poll(GameEngine engine, IInputDevices d, bool plays)
    {
        if (routed != bindings.Revision) Route(bindings, plainKeys: true, route, ref routed);
        bool two = engine.Scene.Players == 2 && second != null;
        if (second != null && routedTwo != second.Revision) Route(second, plainKeys: false, routeTwo, ref routedTwo);
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        var keys = KeyMap.Names;
        bool keyboard = false, played = false;
        padUsed = false;
        for (int i = 0; i < keys.Length; i++)
        {
            int to = two && routeTwo[i] >= 0 ? routeTwo[i] : route[i];
            bool went = d.KeyPressed(keys[i]);
            keyboard |= went;
            if (to < 0) continue;
            played |= went;
            held[to] |= d.KeyDown(keys[i]);
            if (went)
            {
                pressed[to] = true;
                latched[to] = true;
            }
            if (d.KeyReleased(keys[i])) released[to] = true;
        }
        int back = IndexOf(engine.Scene.PadBackKey);
        var one = padOne.Of(d, Seats.PadOf(1, d, alone: !two), null);
        if (one.Pad >= 0) PadKeys(one, plays, bindings, back < 0 ? escape : back);
        var other = padTwo.Of(d, two ? Seats.PadOf(2, d) : -1, null);
        if (other.Pad >= 0)
        {
            PadKeys(other, plays, second!, back < 0 ? escape : back);
            if (plays) StickWays(other);
        }
        if (keyboard) PadUsedLast = false;
        for (int i = 0; i < Names.Length; i++)
        {
            bool down = held[i] || latched[i];
            if (masked[i])
            {
                if (down) down = false;
                else masked[i] = false;
            }
            if (down == sent[i]) continue;
            sent[i] = down;
            engine.Input.SetKey(Names[i], down);
            Sink?.Key(Names[i], down);
        }
        if (one.Pad >= 0) PadStick(engine, one);
        else if (padMovesStick)
        {
            padMovesStick = false;
            if (!pointer.IsDragging) pointer.SetStick(engine, Vector2.Zero);
        }
        KeysUsed = played || padUsed;
    }

    void PadKeys(IInputDevices d, bool plays, PlayerBindings keys, int back)
    {
        void Key(int to, string b)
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
        Key(back, PadButtons.Back);
        if (!plays)
        {
            Key(escape, PadButtons.B);
            // The rest of the pad works the host's menu focus.
            foreach (var e in PadButtons.All) if (d.PadPressed(e.Name)) PadUsedLast = padUsed = true;
            return;
        }
        for (int a = 0; a < keys.Actions.Count; a++)
            if (keys.Pad(a) is { } b && keys.Actions[a].RuleKey is { } rule) Key(IndexOf(rule), b);
    }

    /// <summary>Player two has no on-screen joystick: its pad's stick works its four ways.</summary>
    void StickWays(IInputDevices d)
    {
        float x = d.PadAxis(PadAxes.LeftX), y = d.PadAxis(PadAxes.LeftY);
        Way(0, x <= -StickWay);
        Way(1, x >= StickWay);
        // The stick's y is down.
        Way(2, y <= -StickWay);
        Way(3, y >= StickWay);
    }

    void Way(int way, bool on)
    {
        if (!on) return;
        held[twoWays[way]] = true;
        if (!sent[twoWays[way]]) PadUsedLast = padUsed = true;
    }

    void PadStick(GameEngine engine, IInputDevices d)
    {
        var v = new Vector2(d.PadAxis(PadAxes.LeftX), -d.PadAxis(PadAxes.LeftY));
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

    /// <summary>
    /// Work out again which name each key reaches the game as (the bindings changed): a bound key works its action,
    /// which reaches the game as the player's rule key for it, alike for both players. With
    /// <paramref name="plainKeys"/> (player one's), a key bound to nothing goes as itself, unless a rule reads that
    /// name for an action; player two's routes name only its own keys, and the rest go as player one's do.
    /// </summary>
    static void Route(PlayerBindings keysOf, bool plainKeys, int[] to, ref int revision)
    {
        revision = keysOf.Revision;
        var keys = KeyMap.Names;
        for (int i = 0; i < keys.Length; i++)
        {
            to[i] = -1;
            // The host's own keys (F1, F3, F11, F12; pause and mute are bound to no rule key) are not the game's, and
            // not recorded: a replay in the window does not open a menu the player opened.
            if (PlayerBindings.IsReservedKey(keys[i]) && keys[i] != "escape") continue;
            int action = keysOf.ActionOfKey(keys[i]);
            if (action >= 0)
            {
                if (keysOf.Actions[action].RuleKey is { } rule) to[i] = IndexOf(rule);
                continue;
            }
            if (plainKeys && Array.IndexOf(PlayerActions.RuleKeys, keys[i]) < 0) to[i] = IndexOf(keys[i]);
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
            engine.Input.SetKey(Names[i], false);
            Sink?.Key(Names[i], false);
        }
    }
}
