using Skybout.Engine;

namespace Skybout.Desktop.Input;

/// <summary>The game's key names that keyboard keys have (<see cref="InputState.KeyNames"/> but player two's "p2:" names).</summary>
public static class KeyMap
{
    public static readonly string[] Names = InputState.KeyNames.Where(n => !n.StartsWith("p2:", StringComparison.Ordinal)).ToArray();

    static readonly Dictionary<string, int> Index = Names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);

    /// <summary>Where a key name stands in <see cref="Names"/>, or -1.</summary>
    public static int IndexOf(string name) => Index.TryGetValue(name, out int i) ? i : -1;
}
