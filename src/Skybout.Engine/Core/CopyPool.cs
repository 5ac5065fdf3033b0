namespace Skybout.Engine;

/// <summary>
/// A scene's destroyed copies by template, oldest first, each with the frame it left the scene: shots and
/// explosions come and go all fight long, and a copy destroyed a while ago serves again, made new from the
/// template exactly as a fresh copy would be.
/// </summary>
sealed class CopyPool
{
    readonly Dictionary<GameObject, Queue<(GameObject Copy, long Frame)>> spares = new();
    readonly Dictionary<object, object> reuseMap = new(ReferenceEqualityComparer.Instance);
    readonly List<object?> reuseKept = new();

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
}
