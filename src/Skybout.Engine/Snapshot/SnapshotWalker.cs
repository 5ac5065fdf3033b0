namespace Skybout.Engine;

/// <summary>
/// Finds every object of a game's state from the engine down, each once, in an order that only the state decides
/// (so two equal states are walked alike), and saves each into its snapshot's shadow as it goes.
/// </summary>
public sealed class SnapshotWalker
{
    readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    Snapshot? into;
    object? current;

    /// <summary>Objects of a class that no table covers are an error (tests); otherwise they are kept by reference only.</summary>
    public bool Strict { get; set; }

    /// <summary>Saves what a comparison of two snapshots needs beside what a restore needs (the sync test).</summary>
    public bool Comparable { get; set; }

    /// <summary>Classes met that no table covers, with where each was first met (for a report).</summary>
    public Dictionary<Type, string> Unknown { get; } = new();

    /// <summary>Objects left out of every save: only for a test of the sync test (the random draws left out must be caught).</summary>
    public Func<object, bool>? LeaveOut { get; set; }

    public void Visit(object? o)
    {
        if (o is null || into == null || !seen.Add(o)) return;
        var kind = SnapshotTables.KindOf(o.GetType());
        if (kind == null)
        {
            // A timed sequence the compiler wrote: the scheduler moves a copy of it on, so the one held stays as it was.
            if (o is IEnumerator<Wait>) return;
            var t = o.GetType();
            if (Strict) throw new InvalidOperationException($"a snapshot cannot save a {t.FullName} (reached from a {current?.GetType().Name})");
            Unknown.TryAdd(t, current?.GetType().FullName ?? "?");
            return;
        }
        if (ReferenceEquals(kind, SnapshotKind.Immutable)) return;
        if (LeaveOut != null && LeaveOut(o)) return;
        into.Add(o, kind);
    }

    /// <summary>Saves everything reachable from <paramref name="root"/> into <paramref name="snapshot"/>.</summary>
    public void Save(Snapshot snapshot, object root)
    {
        seen.Clear();
        into = snapshot;
        snapshot.Begin();
        try
        {
            Visit(root);
            for (int i = 0; i < snapshot.Count; i++)
            {
                snapshot.SaveAt(i, this);
                current = snapshot.Live[i];
                snapshot.Kinds[i].Visit(current, this);
            }
        }
        finally
        {
            into = null;
            current = null;
            snapshot.End();
        }
    }
}
