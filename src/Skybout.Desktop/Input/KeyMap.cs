using Skybout.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Input;

/// <summary>The game's key names (<see cref="InputState.KeyNames"/>) and the keyboard keys that work them.</summary>
public static class KeyMap
{
    public readonly record struct Entry(string Name, KeyboardKey Key, KeyboardKey Also);

    public static readonly Entry[] All = Build();

    public static KeyboardKey? KeyOf(string name) => Find(name)?.Key;

    public static Entry? Find(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : All[i];
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Length; i++) if (All[i].Name == name) return i;
        return -1;
    }

    /// <summary>The key name of a keyboard key (a capture on the Controls screen), or null.</summary>
    public static string? NameOf(KeyboardKey k)
    {
        foreach (var e in All) if (e.Key == k || (e.Also == k && k != KeyboardKey.Null)) return e.Name;
        return null;
    }

    static Entry[] Build()
    {
        var list = new List<Entry>();
        foreach (var name in InputState.KeyNames)
        {
            var (key, also) = name switch
            {
                { Length: 1 } when name[0] is >= 'a' and <= 'z' => (KeyboardKey.A + (name[0] - 'a'), KeyboardKey.Null),
                // The keypad's digits are keys of their own (player two's fight buttons by default).
                { Length: 1 } when name[0] is >= '0' and <= '9' => (KeyboardKey.Zero + (name[0] - '0'), KeyboardKey.Null),
                { Length: 3 } when name.StartsWith("kp", StringComparison.Ordinal) && name[2] is >= '0' and <= '9' => (KeyboardKey.Kp0 + (name[2] - '0'), KeyboardKey.Null),
                "space" => (KeyboardKey.Space, KeyboardKey.Null),
                "escape" => (KeyboardKey.Escape, KeyboardKey.Null),
                "enter" => (KeyboardKey.Enter, KeyboardKey.KpEnter),
                "left" => (KeyboardKey.Left, KeyboardKey.Null),
                "right" => (KeyboardKey.Right, KeyboardKey.Null),
                "up" => (KeyboardKey.Up, KeyboardKey.Null),
                "down" => (KeyboardKey.Down, KeyboardKey.Null),
                "tab" => (KeyboardKey.Tab, KeyboardKey.Null),
                "backspace" => (KeyboardKey.Backspace, KeyboardKey.Null),
                "shift" => (KeyboardKey.LeftShift, KeyboardKey.RightShift),
                "ctrl" => (KeyboardKey.LeftControl, KeyboardKey.RightControl),
                "alt" => (KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
                "minus" => (KeyboardKey.Minus, KeyboardKey.KpSubtract),
                "equal" => (KeyboardKey.Equal, KeyboardKey.Null),
                "comma" => (KeyboardKey.Comma, KeyboardKey.Null),
                "period" => (KeyboardKey.Period, KeyboardKey.Null),
                "slash" => (KeyboardKey.Slash, KeyboardKey.Null),
                "semicolon" => (KeyboardKey.Semicolon, KeyboardKey.Null),
                { Length: >= 2 } when name[0] == 'f' && int.TryParse(name.AsSpan(1), out int f) && f is >= 1 and <= 12 => (KeyboardKey.F1 + (f - 1), KeyboardKey.Null),
                _ => (KeyboardKey.Null, KeyboardKey.Null),
            };
            if (key != KeyboardKey.Null) list.Add(new Entry(name, key, also));
        }
        return list.ToArray();
    }
}
