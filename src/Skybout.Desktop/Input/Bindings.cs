using System.Text.Json.Nodes;
using Skybout.Engine;
using GamepadButton = Raylib_cs.GamepadButton;

namespace Skybout.Desktop.Input;

/// <summary>
/// An action a player binds keys and a pad button to: its name in settings.json, its label on the Controls screen,
/// the key name the game's rules read for it (null for the host's own actions: pause, mute), its defaults and the
/// names older settings files gave it.
/// </summary>
public sealed record PlayerAction(string Name, string Label, string? RuleKey, string[] Keys, GamepadButton? Pad, params string[] OldNames);

public static class PlayerActions
{
    /// <summary>
    /// Player one. The rule keys are the names scripts use: the fighter reads "left" / "right" / "up" / "down" and
    /// "space", the fight's buttons answer "j" "k" "l" "i", the stage character punches on "j".
    /// </summary>
    public static readonly PlayerAction[] PlayerOne =
    [
        new("moveLeft", "Move left", "left", ["a", "left"], GamepadButton.LeftFaceLeft),
        new("moveRight", "Move right", "right", ["d", "right"], GamepadButton.LeftFaceRight),
        new("moveUp", "Fly up", "up", ["w", "up"], GamepadButton.LeftFaceUp),
        new("moveDown", "Fly down", "down", ["s", "down"], GamepadButton.LeftFaceDown),
        new("jump", "Jump / attack (held)", "space", ["space"], GamepadButton.RightFaceDown),
        new("attack", "Attack / punch", "j", ["j"], GamepadButton.RightTrigger1, "attack_player"),
        new("shoot", "Shoot", "k", ["k"], GamepadButton.RightFaceLeft),
        new("defend", "Defend (hold)", "l", ["l"], GamepadButton.RightFaceRight, "pointerDown"),
        new("charge", "Charge (hold)", "i", ["i"], GamepadButton.RightFaceUp, "aura_pointerDown"),
        new("pause", "Pause", null, ["p"], null),
        new("mute", "Mute", null, ["m"], null),
        // Views of the window's own, recorded as the keys a replay works them with.
        new("hitBoxes", "Hit boxes (fights)", "f4", ["f4"], null),
        new("inputDisplay", "Input display (practice)", "f5", ["f5"], null),
    ];

    /// <summary>
    /// Player two: the arrows and the numeric keypad's 1 2 3 5 by default. Its rule keys are the "p2:" names; in a
    /// fight of two a key both players have is player two's (the arrows leave player one).
    /// </summary>
    public static readonly PlayerAction[] PlayerTwo =
    [
        new("moveLeft", "Move left", "p2:left", ["left"], GamepadButton.LeftFaceLeft),
        new("moveRight", "Move right", "p2:right", ["right"], GamepadButton.LeftFaceRight),
        new("moveUp", "Fly up", "p2:up", ["up"], GamepadButton.LeftFaceUp),
        new("moveDown", "Fly down", "p2:down", ["down"], GamepadButton.LeftFaceDown),
        new("attack", "Attack", "p2:attack", ["kp1"], GamepadButton.RightTrigger1),
        new("shoot", "Shoot", "p2:shoot", ["kp2"], GamepadButton.RightFaceLeft),
        new("defend", "Defend (hold)", "p2:defend", ["kp3"], GamepadButton.RightFaceRight),
        new("charge", "Charge (hold)", "p2:charge", ["kp5"], GamepadButton.RightFaceUp),
    ];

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
    readonly GamepadButton?[] pad;
    // Read from the settings file (under that name): a clash with another action reverts these to their defaults.
    readonly string?[] keySource, padSource;

    public PlayerBindings(IReadOnlyList<PlayerAction> actions, string keysSection, string padSection)
    {
        Actions = actions;
        KeysSection = keysSection;
        PadSection = padSection;
        keys = new string?[actions.Count][];
        pad = new GamepadButton?[actions.Count];
        keySource = new string?[actions.Count];
        padSource = new string?[actions.Count];
        for (int i = 0; i < actions.Count; i++) keys[i] = new string?[KeySlots];
        ResetKeyboard();
        ResetPad();
    }

    public static PlayerBindings PlayerOne() => new(PlayerActions.PlayerOne, "keys", "padButtons");

    public static PlayerBindings PlayerTwo() => new(PlayerActions.PlayerTwo, "keysPlayerTwo", "padButtonsPlayerTwo");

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

    public GamepadButton? Pad(int action) => pad[action];

    /// <summary>The action a key works, or -1.</summary>
    public int ActionOfKey(string key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Array.IndexOf(keys[i], key) >= 0) return i;
        return -1;
    }

    public int ActionOfPad(GamepadButton b) => Array.IndexOf(pad, b);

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

    public Outcome TryBindPad(int action, GamepadButton b, out int other)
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

    public void SwapPad(int action, GamepadButton b)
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
            GamepadButton? b = value == null ? null : (value as JsonValue)?.TryGetValue(out string? s) == true ? PadButtons.Parse(s) : null;
            if (value != null && (b == null || PadButtons.IsReserved(b.Value)))
            {
                warn($"settings {path}: pad button of \"{name}\" should be one of {string.Join(", ", PadButtons.All.Where(e => !PadButtons.IsReserved(e.Button)).Select(e => e.Name))}; using the default");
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
                        warn($"settings {path}: pad button \"{PadButtons.NameOf(pad[x]!.Value)}\" of \"{source}\" also works \"{Actions[y].Name}\"; using the default for \"{source}\"");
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
            if (Actions[i].RuleKey != null) o[Actions[i].Name] = pad[i] is { } b ? JsonValue.Create(PadButtons.NameOf(b)) : null;
        return o;
    }
}
