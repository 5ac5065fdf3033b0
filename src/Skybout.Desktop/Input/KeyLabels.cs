namespace Skybout.Desktop.Input;

/// <summary>How a key name is shown on a button ("escape" reads "Esc").</summary>
static class KeyLabels
{
    static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);

    public static string Of(string key)
    {
        if (Cache.TryGetValue(key, out var label)) return label;
        label = key switch
        {
            "escape" => "Esc",
            "space" => "Space",
            "enter" => "Enter",
            "left" => "Left",
            "right" => "Right",
            "up" => "Up",
            "down" => "Down",
            // Short enough for the corner of a button.
            "backspace" => "Bksp",
            { Length: 3 } when key.StartsWith("kp", StringComparison.Ordinal) => "Num " + key[2],
            _ => key.Length == 1 ? key.ToUpperInvariant() : char.ToUpperInvariant(key[0]) + key[1..],
        };
        Cache[key] = label;
        return label;
    }
}
