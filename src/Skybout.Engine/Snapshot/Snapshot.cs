namespace Skybout.Engine;

/// <summary>
/// The whole state of a game at the end of a frame: every object that decides the next frame (the engine, its
/// random draws, input, preferences, the scene with its objects and components, delayed calls and sequences, the
/// copy pool, triggers and the physics world down to the library's bodies, contacts and trees), each with a shadow
/// that holds its fields. Restoring writes the shadows back into the same objects, so every reference the game
/// holds stays good; objects made after the save are simply no longer reached. A snapshot saved again reuses its
/// shadows: in a steady match a save allocates nothing.
/// </summary>
public sealed class Snapshot
{
    internal readonly List<object> Live = new();
    internal readonly List<object> Shadows = new();
    internal readonly List<SnapshotKind> Kinds = new();
    readonly Dictionary<object, object> shadowOf = new(ReferenceEqualityComparer.Instance);
    int count;

    /// <summary>The engine frame the state is that of (the end of it).</summary>
    public long Frame { get; internal set; } = -1;

    /// <summary>Objects held.</summary>
    public int Count => count;

    public bool IsEmpty => Frame < 0;

    internal void Begin() => count = 0;

    internal void Add(object live, SnapshotKind kind)
    {
        int i = count++;
        if (i < Live.Count)
        {
            var old = Live[i];
            if (!ReferenceEquals(old, live))
            {
                Live[i] = live;
                Shadows[i] = ShadowOf(live, kind);
            }
            Kinds[i] = kind;
            return;
        }
        Live.Add(live);
        Shadows.Add(ShadowOf(live, kind));
        Kinds.Add(kind);
    }

    object ShadowOf(object live, SnapshotKind kind)
    {
        if (shadowOf.TryGetValue(live, out var shadow)) return shadow;
        shadow = kind.NewShadow(live);
        shadowOf[live] = shadow;
        return shadow;
    }

    internal void End()
    {
        // Shadows of objects gone for good are let go now and then, not on every save.
        if (shadowOf.Count > 2 * count + 256)
        {
            shadowOf.Clear();
            for (int i = 0; i < count; i++) shadowOf[Live[i]] = Shadows[i];
        }
        if (Live.Count > count)
        {
            int extra = Live.Count - count;
            Live.RemoveRange(count, extra);
            Shadows.RemoveRange(count, extra);
            Kinds.RemoveRange(count, extra);
        }
    }

    internal void SaveAt(int i, SnapshotWalker walker) => Kinds[i].Save(Live[i], Shadows[i], walker);

    internal void RestoreAll()
    {
        for (int i = 0; i < count; i++) Kinds[i].Restore(Shadows[i], Live[i]);
    }
}
