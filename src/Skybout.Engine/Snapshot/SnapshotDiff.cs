namespace Skybout.Engine;

/// <summary>
/// Compares two snapshots object by object in walk order: values by value, references by where they point in their
/// own snapshot (a copy made anew on a second run is the same as the first run's copy if it sits in the same place).
/// </summary>
public sealed class SnapshotDiff
{
    readonly Dictionary<object, int> indexA = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> indexB = new(ReferenceEqualityComparer.Instance);
    // Content outside the snapshots, numbered as the comparison meets it: a scene built again makes its content anew.
    readonly Dictionary<object, int> metA = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> metB = new(ReferenceEqualityComparer.Instance);

    /// <summary>The first difference, or null when the two are the same.</summary>
    public static SnapshotDifference? First(Snapshot a, Snapshot b) => All(a, b, 1).FirstOrDefault();

    /// <summary>Up to <paramref name="most"/> differences, in walk order.</summary>
    public static List<SnapshotDifference> All(Snapshot a, Snapshot b, int most) => new SnapshotDiff().Compare(a, b, most);

    List<SnapshotDifference> Compare(Snapshot a, Snapshot b, int most)
    {
        var found = new List<SnapshotDifference>();
        for (int i = 0; i < a.Count; i++) indexA[a.Live[i]] = i;
        for (int i = 0; i < b.Count; i++) indexB[b.Live[i]] = i;
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            if (found.Count >= most) return found;
            if (a.Kinds[i] != b.Kinds[i] && a.Live[i].GetType() != b.Live[i].GetType())
            {
                found.Add(new(i, Describe(a, i), "class", a.Live[i].GetType().Name + " / " + b.Live[i].GetType().Name));
                return found;
            }
            if (a.Kinds[i].Diff(a.Shadows[i], b.Shadows[i], this) is { } field)
                found.Add(new(i, Describe(a, i), field, null));
        }
        if (a.Count != b.Count && found.Count < most)
            found.Add(new(n, n < a.Count ? Describe(a, n) : Describe(b, n), "(objects held)", $"{a.Count} / {b.Count}"));
        return found;
    }

    /// <summary>What an object is, in the words of the game: an object by name, a component with its object's name.</summary>
    static string Describe(Snapshot s, int i) => s.Live[i] switch
    {
        GameObject o => $"object \"{o.Name}\"",
        Component c => $"{c.GetType().Name} of \"{(c.HasOwner ? c.Owner.Name : "?")}\"",
        var o => o.GetType().Name,
    };

    public bool Same<T>(T a, T b)
    {
        if (typeof(T).IsValueType) return EqualityComparer<T>.Default.Equals(a, b);
        return SameRef(a, b);
    }

    public bool SameRef(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is string sa) return b is string sb && sa == sb;
        bool ia = indexA.TryGetValue(a, out int x);
        bool ib = indexB.TryGetValue(b, out int y);
        if (ia || ib) return ia && ib && x == y;
        if (ReferenceEquals(a, b)) return true;
        if (a.GetType() != b.GetType()) return false;
        // Pictures and sounds by name; other content by where it is first met, alike in both.
        switch (a)
        {
            case Sprite p: return p.Name == ((Sprite)b).Name;
            case AudioClip c: return c.Name == ((AudioClip)b).Name;
            case VideoClip v: return v.Name == ((VideoClip)b).Name;
        }
        if (!metA.TryGetValue(a, out int m)) metA[a] = m = metA.Count;
        if (!metB.TryGetValue(b, out int n)) metB[b] = n = metB.Count;
        return m == n;
    }

    internal static string? Items<T>(List<T> a, List<T> b, SnapshotDiff diff)
    {
        if (a.Count != b.Count) return "Count";
        for (int i = 0; i < a.Count; i++)
            if (!diff.Same(a[i], b[i])) return $"[{i}]";
        return null;
    }
}

/// <summary>Where two snapshots first differ: the object's place in the walk, what it is, and the field.</summary>
public sealed record SnapshotDifference(int Index, string Object, string Field, string? Detail)
{
    public override string ToString() => $"{Object}, field {Field}" + (Detail == null ? "" : $" ({Detail})");
}
