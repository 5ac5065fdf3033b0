using System.Text.Json.Nodes;
using Skybout.Engine;

namespace Skybout.Desktop.Input;

/// <summary>
/// An action players bind keys and a pad button to: its name in settings.json, its label on the Controls screen,
/// its default pad button, each player's side of it (none: that player has no such action) and the names older
/// settings files gave it.
/// </summary>
public sealed record GameAction(string Name, string Label, string? Pad, ActionSide? One, ActionSide? Two, params string[] OldNames);

/// <summary>
/// One player's side of an action: the key name the game's rules read for it (null for the host's own actions: pause,
/// mute), its default keys, and its label where it differs from the action's.
/// </summary>
public sealed record ActionSide(string? RuleKey, string[] Keys, string? Label = null);

/// <summary>An action as one player has it (what that player's bindings list).</summary>
public sealed record PlayerAction(GameAction Action, ActionSide Side)
{
    public string Name => Action.Name;
    public string Label => Side.Label ?? Action.Label;
    public string? RuleKey => Side.RuleKey;
    public string[] Keys => Side.Keys;
    public string? Pad => Action.Pad;
    public string[] OldNames => Action.OldNames;
}

public static class PlayerActions
{
    /// <summary>
    /// Every action, for both players. The rule keys are the names scripts use: player one's fighter reads "left" /
    /// "right" / "up" / "down" and "space", the fight's buttons answer "j" "k" "l" "i", the stage character punches on
    /// "j"; player two's are the "p2:" names. Player two plays with the arrows and the numeric keypad's 1 2 3 5 by
    /// default; in a fight of two a key both players have is player two's (the arrows leave player one).
    /// </summary>
    public static readonly GameAction[] All =
    [
        new("moveLeft", "Move left", PadButtons.Left, new("left", ["a", "left"]), new("p2:left", ["left"])),
        new("moveRight", "Move right", PadButtons.Right, new("right", ["d", "right"]), new("p2:right", ["right"])),
        new("moveUp", "Fly up", PadButtons.Up, new("up", ["w", "up"]), new("p2:up", ["up"])),
        new("moveDown", "Fly down", PadButtons.Down, new("down", ["s", "down"]), new("p2:down", ["down"])),
        new("jump", "Jump / attack (held)", PadButtons.A, new("space", ["space"]), null),
        new("attack", "Attack / punch", "rb", new("j", ["j"]), new("p2:attack", ["kp1"], "Attack"), "attack_player"),
        new("shoot", "Shoot", PadButtons.X, new("k", ["k"]), new("p2:shoot", ["kp2"])),
        new("defend", "Defend (hold)", PadButtons.B, new("l", ["l"]), new("p2:defend", ["kp3"]), "pointerDown"),
        new("charge", "Charge (hold)", PadButtons.Y, new("i", ["i"]), new("p2:charge", ["kp5"]), "aura_pointerDown"),
        new("pause", "Pause", null, new(null, ["p"]), null),
        new("mute", "Mute", null, new(null, ["m"]), null),
        // Views of the window's own, recorded as the keys a replay works them with.
        new("hitBoxes", "Hit boxes (fights)", null, new("f4", ["f4"]), null),
        new("inputDisplay", "Input display (practice)", null, new("f5", ["f5"]), null),
    ];

    /// <summary>The actions player <paramref name="player"/> (1 or 2) has, as that player has them.</summary>
    public static PlayerAction[] Of(int player) =>
        All.Where(a => (player == 1 ? a.One : a.Two) != null).Select(a => new PlayerAction(a, (player == 1 ? a.One : a.Two)!)).ToArray();

    /// <summary>Every key name some rule reads for an action: a key bound elsewhere must not reach the game under it.</summary>
    public static readonly string[] RuleKeys = ["left", "right", "up", "down", "a", "d", "space", "j", "k", "l", "i", "f4", "f5"];
}

/// <summary>
/// One player's keys and pad buttons. Up to two keys and one pad button per action; a key or button works one action
/// only. Escape (back) and the host's F1, F3, F11 and F12 cannot be bound, nor the pad's Start and Back.
/// </summary>
public sealed class PlayerBindings
{
    public const int KeySlots = 2;

    /// <summary>Keys the host keeps for itself, whatever the settings say.</summary>
    public static readonly string[] ReservedKeys = ["escape", "f1", "f3", "f11", "f12"];

    readonly string?[][] keys;
    readonly string?[] pad;
    // Read from the settings file (under that name): a clash with another action reverts these to their defaults.
    readonly string?[] keySource, padSource;

    public PlayerBindings(IReadOnlyList<PlayerAction> actions, string keysSection, string padSection)
    {
        Actions = actions;
        KeysSection = keysSection;
        PadSection = padSection;
        keys = new string?[actions.Count][];
        pad = new string?[actions.Count];
        keySource = new string?[actions.Count];
        padSource = new string?[actions.Count];
        for (int i = 0; i < actions.Count; i++) keys[i] = new string?[KeySlots];
        ResetKeyboard();
        ResetPad();
    }

    public static PlayerBindings PlayerOne() => new(PlayerActions.Of(1), "keys", "padButtons");

    public static PlayerBindings PlayerTwo() => new(PlayerActions.Of(2), "keysPlayerTwo", "padButtonsPlayerTwo");

    public IReadOnlyList<PlayerAction> Actions { get; }
    public string KeysSection { get; }
    public string PadSection { get; }
    /// <summary>Counts changes, so that whoever routes keys by these bindings knows to look again.</summary>
    public int Revision { get; private set; }

    public int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Count; i++) if (Actions[i].Name == action) return i;
        return -1;
    }

    public string? Key(int action, int slot) => keys[action][slot];

    /// <summary>The keys of an action in slot order (none, one or two).</summary>
    public IEnumerable<string> KeysOf(int action)
    {
        foreach (var k in keys[action]) if (k != null) yield return k;
    }

    public string? FirstKey(string action) => IndexOf(action) is int i and >= 0 ? FirstKey(i) : null;

    /// <summary>The action's first key in slot order (read every frame for the buttons' hints: no allocation).</summary>
    public string? FirstKey(int action)
    {
        foreach (var k in keys[action]) if (k != null) return k;
        return null;
    }

    public string? Pad(int action) => pad[action];

    /// <summary>The action a key works, or -1.</summary>
    public int ActionOfKey(string key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Array.IndexOf(keys[i], key) >= 0) return i;
        return -1;
    }

    public int ActionOfPad(string button) => Array.IndexOf(pad, button);

    public static bool IsReservedKey(string key) => Array.IndexOf(ReservedKeys, key) >= 0;

    public enum Outcome { Bound, Reserved, Conflict }

    /// <summary>Bind a key to an action's slot unless another action has it (nothing changes then: swap or cancel).</summary>
    public Outcome TryBindKey(int action, int slot, string key, out int other)
    {
        other = -1;
        if (IsReservedKey(key) || !InputState.IsKey(key)) return Outcome.Reserved;
        int holder = ActionOfKey(key);
        if (holder >= 0 && holder != action)
        {
            other = holder;
            return Outcome.Conflict;
        }
        var mine = keys[action];
        // Already the action's other key: the two slots trade places.
        int at = Array.IndexOf(mine, key);
        if (at >= 0 && at != slot) mine[at] = mine[slot];
        mine[slot] = key;
        Revision++;
        return Outcome.Bound;
    }

    /// <summary>Resolve a conflict by swapping: the other action takes the key this slot had (or loses the key).</summary>
    public void SwapKey(int action, int slot, string key)
    {
        int holder = ActionOfKey(key);
        if (holder >= 0 && holder != action)
        {
            var theirs = keys[holder];
            int at = Array.IndexOf(theirs, key);
            var old = keys[action][slot];
            theirs[at] = old != null && Array.IndexOf(theirs, old) < 0 ? old : null;
            Compact(theirs);
        }
        keys[action][slot] = key;
        Revision++;
    }

    public Outcome TryBindPad(int action, string b, out int other)
    {
        other = -1;
        if (PadButtons.IsReserved(b)) return Outcome.Reserved;
        int holder = ActionOfPad(b);
        if (holder >= 0 && holder != action)
        {
            other = holder;
            return Outcome.Conflict;
        }
        pad[action] = b;
        Revision++;
        return Outcome.Bound;
    }

    public void SwapPad(int action, string b)
    {
        int holder = ActionOfPad(b);
        if (holder >= 0 && holder != action) pad[holder] = pad[action];
        pad[action] = b;
        Revision++;
    }

    public void ResetKeyboard()
    {
        for (int i = 0; i < Actions.Count; i++) RevertKeys(i);
    }

    public void ResetPad()
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            pad[i] = Actions[i].Pad;
            padSource[i] = null;
        }
        Revision++;
    }

    /// <summary>Set an action's keys outright (the settings' own properties for pause and mute).</summary>
    public void SetKeys(int action, params string[] names)
    {
        Array.Clear(keys[action]);
        for (int s = 0; s < Math.Min(names.Length, KeySlots); s++) keys[action][s] = names[s];
        Revision++;
    }

    static void Compact(string?[] slots)
    {
        if (slots[0] == null && slots[1] != null) (slots[0], slots[1]) = (slots[1], null);
    }

    // ---- settings.json ----

    /// <summary>The action a settings name means: today's name, or one an older file used.</summary>
    public int ActionNamed(string name)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (Actions[i].Name == name || Array.IndexOf(Actions[i].OldNames, name) >= 0) return i;
        return -1;
    }

    /// <summary>The "keys" object: action name to a key name or a list of up to two.</summary>
    public void ReadKeys(JsonObject section, string path, Action<string> warn)
    {
        foreach (var (name, value) in section)
        {
            int a = ActionNamed(name);
            if (a < 0)
            {
                warn($"settings {path}: \"{KeysSection}\" has no action \"{name}\" (known: {string.Join(", ", Actions.Select(x => x.Name))})");
                continue;
            }
            ReadKey(a, value, name, path, warn);
        }
    }

    /// <summary>One action's keys from the file; a bad or reserved key leaves the action's default with a warning.</summary>
    public void ReadKey(int action, JsonNode? value, string source, string path, Action<string> warn)
    {
        void Bad(string why) => warn($"settings {path}: key of \"{source}\" {why}; using the default");
        var names = new List<string>();
        if (value is JsonArray list)
        {
            foreach (var item in list)
                if ((item as JsonValue)?.TryGetValue(out string? s) == true) names.Add(s.ToLowerInvariant());
                else
                {
                    Bad("should be a key name or a list of key names");
                    return;
                }
        }
        else if ((value as JsonValue)?.TryGetValue(out string? one) == true) names.Add(one.ToLowerInvariant());
        else
        {
            Bad("should be a key name (a letter, a digit, space, enter, tab, f1..f12, ...)");
            return;
        }
        names = names.Distinct(StringComparer.Ordinal).ToList();
        if (names.Count > KeySlots)
        {
            Bad($"should be at most {KeySlots} keys");
            return;
        }
        foreach (var n in names)
        {
            if (!InputState.IsKey(n))
            {
                Bad($"should be a key name (a letter, a digit, space, enter, tab, f1..f12, ...), not \"{n}\"");
                return;
            }
            if (IsReservedKey(n))
            {
                Bad($"cannot be \"{n}\" (Escape, F1, F3, F11 and F12 are the game's own)");
                return;
            }
        }
        Array.Clear(keys[action]);
        for (int s = 0; s < names.Count; s++) keys[action][s] = names[s];
        keySource[action] = source;
        Revision++;
    }

    /// <summary>The "padButtons" object: action name to a pad button's name.</summary>
    public void ReadPad(JsonObject section, string path, Action<string> warn)
    {
        foreach (var (name, value) in section)
        {
            int a = ActionNamed(name);
            if (a < 0 || Actions[a].RuleKey == null)
            {
                warn($"settings {path}: \"{PadSection}\" has no action \"{name}\"");
                continue;
            }
            // null: no button for this action.
            string? b = value == null ? null : (value as JsonValue)?.TryGetValue(out string? s) == true ? PadButtons.Parse(s) : null;
            if (value != null && (b == null || PadButtons.IsReserved(b)))
            {
                warn($"settings {path}: pad button of \"{name}\" should be one of {string.Join(", ", PadButtons.All.Where(e => !PadButtons.IsReserved(e.Name)).Select(e => e.Name))}; using the default");
                continue;
            }
            pad[a] = b;
            padSource[a] = name;
            Revision++;
        }
    }

    /// <summary>
    /// After the file is read: a key (or pad button) that several actions have gets one warning for each action the
    /// file set, and those actions keep their defaults (which may free the key for the others).
    /// </summary>
    public void Settle(string path, Action<string> warn)
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int a = 0; a < Actions.Count && !changed; a++)
                for (int b = a + 1; b < Actions.Count && !changed; b++)
                {
                    var shared = KeysOf(a).Intersect(KeysOf(b)).FirstOrDefault();
                    if (shared == null) continue;
                    foreach (int x in new[] { a, b })
                    {
                        if (keySource[x] is not { } source) continue;
                        int y = x == a ? b : a;
                        warn($"settings {path}: key \"{shared}\" of \"{source}\" also works \"{Actions[y].Name}\"; using the default for \"{source}\"");
                        RevertKeys(x);
                    }
                    changed = true;
                }
            for (int a = 0; a < Actions.Count && !changed; a++)
                for (int b = a + 1; b < Actions.Count && !changed; b++)
                {
                    if (pad[a] == null || pad[a] != pad[b]) continue;
                    foreach (int x in new[] { a, b })
                    {
                        if (padSource[x] is not { } source) continue;
                        int y = x == a ? b : a;
                        warn($"settings {path}: pad button \"{pad[x]}\" of \"{source}\" also works \"{Actions[y].Name}\"; using the default for \"{source}\"");
                        pad[x] = Actions[x].Pad;
                        padSource[x] = null;
                    }
                    changed = true;
                }
        }
    }

    void RevertKeys(int action)
    {
        Array.Clear(keys[action]);
        var d = Actions[action].Keys;
        for (int s = 0; s < Math.Min(d.Length, KeySlots); s++) keys[action][s] = d[s];
        keySource[action] = null;
        Revision++;
    }

    public JsonObject KeysJson()
    {
        var o = new JsonObject();
        for (int i = 0; i < Actions.Count; i++)
        {
            var list = KeysOf(i).ToList();
            o[Actions[i].Name] = list.Count == 1 ? JsonValue.Create(list[0]) : new JsonArray(list.Select(k => (JsonNode?)JsonValue.Create(k)).ToArray());
        }
        return o;
    }

    public JsonObject PadJson()
    {
        var o = new JsonObject();
        for (int i = 0; i < Actions.Count; i++)
            if (Actions[i].RuleKey != null) o[Actions[i].Name] = pad[i] is { } b ? JsonValue.Create(b) : null;
        return o;
    }
}
