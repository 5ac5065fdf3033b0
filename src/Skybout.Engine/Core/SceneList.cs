namespace Skybout.Engine;

/// <summary>The ordered list of the game's scenes; a scene's number is its position. Look-up by name is exact, then ignoring case.</summary>
[NotState]
public sealed class SceneList
{
    readonly List<(string Name, Action<Scene> Build)> entries = new();

    public int Count => entries.Count;

    public void Add(string name, Action<Scene> build) => entries.Add((name, build));

    public string NameOf(int number) => entries[number].Name;

    public IEnumerable<string> Names => entries.Select(e => e.Name);

    /// <summary>The scene number of a name, or -1.</summary>
    public int Find(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        for (int i = 0; i < entries.Count; i++) if (string.Equals(entries[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>A name or a number as text; -1 when neither names a scene.</summary>
    public int Resolve(string nameOrNumber)
    {
        int byName = Find(nameOrNumber);
        if (byName >= 0) return byName;
        return int.TryParse(nameOrNumber, out int n) && n >= 0 && n < Count ? n : -1;
    }

    /// <summary>Build scene <paramref name="number"/> (on any thread): objects only, nothing live yet.</summary>
    public Scene Build(int number)
    {
        var scene = new Scene(entries[number].Name, number);
        Build(number, scene);
        return scene;
    }

    internal void Build(int number, Scene scene)
    {
        entries[number].Build(scene);
        scene.BuildProgress = 1f;
    }
}
