namespace Skybout.Engine;

/// <summary>
/// A scene's destroyed copies by template, oldest first, each with the frame it left the scene: shots and
/// explosions come and go all fight long, and a copy destroyed a while ago serves again, made new from the
/// template exactly as a fresh copy would be.
/// </summary>
[Snapshotted]
sealed class CopyPool : ISnapshotExtra
{
    // Saved by hand (below): a table of queues of pairs.
    [NotState] readonly Dictionary<GameObject, Queue<(GameObject Copy, long Frame)>> spares = new();
    [NotState] readonly Dictionary<object, object> reuseMap = new(ReferenceEqualityComparer.Instance);
    [NotState] readonly List<object?> reuseKept = new();
    // A shadow's room: every spare with its template, queue by queue.
    [NotState] List<(GameObject Template, GameObject Copy, long Frame)>? saved;

    /// <summary>A spare copy of the template made new, or null when none is ready.</summary>
    public GameObject? Take(GameObject template, long frame)
    {
        if (!spares.TryGetValue(template, out var queue)) return null;
        // Held back for a full frame after it left, so that whoever still looks at the old one sees it gone.
        while (queue.Count > 0 && queue.Peek().Frame + 1 < frame)
        {
            var copy = queue.Dequeue().Copy;
            if (ObjectCloner.TryReset(copy, template, reuseMap, reuseKept))
            {
                reuseMap.Clear();
                return copy;
            }
        }
        return null;
    }

    public void Put(GameObject template, GameObject copy, long frame)
    {
        if (!spares.TryGetValue(template, out var queue)) spares[template] = queue = new Queue<(GameObject, long)>();
        queue.Enqueue((copy, frame));
    }

    public void Clear() => spares.Clear();

    public void SaveExtra(object shadow, SnapshotWalker walker)
    {
        var into = ((CopyPool)shadow).saved ??= new();
        into.Clear();
        foreach (var (template, queue) in spares)
            foreach (var (copy, frame) in queue) into.Add((template, copy, frame));
    }

    public void RestoreExtra(object shadow)
    {
        foreach (var queue in spares.Values) queue.Clear();
        var from = ((CopyPool)shadow).saved!;
        for (int i = 0; i < from.Count; i++) Put(from[i].Template, from[i].Copy, from[i].Frame);
    }

    public void VisitExtra(SnapshotWalker walker)
    {
        // As saved: a template whose queue ran empty (a restore leaves such queues behind) is not met here.
        foreach (var (template, queue) in spares)
            foreach (var (copy, _) in queue)
            {
                walker.Visit(template);
                walker.Visit(copy);
            }
    }

    public string? DiffExtra(object a, object b, SnapshotDiff diff)
    {
        var x = ((CopyPool)a).saved!;
        var y = ((CopyPool)b).saved!;
        if (x.Count != y.Count) return $"spares (count {x.Count} / {y.Count})";
        for (int i = 0; i < x.Count; i++)
        {
            if (!diff.SameRef(x[i].Template, y[i].Template)) return $"spares[{i}] (template {x[i].Template.Name} / {y[i].Template.Name})";
            if (!diff.SameRef(x[i].Copy, y[i].Copy)) return $"spares[{i}] (copy of {x[i].Template.Name})";
            if (x[i].Frame != y[i].Frame) return $"spares[{i}] (left on frame {x[i].Frame} / {y[i].Frame})";
        }
        return null;
    }
}
