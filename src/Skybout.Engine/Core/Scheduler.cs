using System.Collections.Concurrent;

namespace Skybout.Engine;

/// <summary>
/// Delayed calls by method name and timed sequences of one scene. Several may be pending; none cancels another;
/// a call still runs when its object was deactivated, is dropped when its object is destroyed, and all end with
/// the scene.
///
/// Timed work waits in a heap by (due time, order asked), so a frame pays for what falls due, not for all that is
/// pending (a crowded arena keeps thousands); one-frame waits wait in a list of their own, oldest first. What
/// falls due in a frame runs by due time, then in the order it was asked for.
/// </summary>
[Snapshotted]
public sealed class Scheduler : ISnapshotExtra
{
    internal struct Entry
    {
        public double Due;
        public long Order;
        public Component Owner;
        public Action<Component>? Call;
        public IEnumerator<Wait>? Sequence;
        public bool NextFrame;
        public long ScheduledFrame;
        public int Life;
    }

    /// <summary>Method names compare by reference first: they are nearly always literals, and hashing text per call shows.</summary>
    sealed class ByReference : IEqualityComparer<(Type, string)>
    {
        public bool Equals((Type, string) a, (Type, string) b) => ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);

        public int GetHashCode((Type, string) k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item2);
    }

    const int LocalCacheLimit = 512;

    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();
    static readonly Comparison<Entry> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    internal readonly record struct Key(double Due, long Order) : IComparable<Key>
    {
        public int CompareTo(Key other) => Due != other.Due ? Due.CompareTo(other.Due) : Order.CompareTo(other.Order);
    }

    const double DueSlack = 1e-5;

    readonly Scene scene;
    // The pending work is saved by hand (below): a heap of entries that hold sequences.
    [NotState] readonly PriorityQueue<Entry, Key> timed = new();
    /// <summary>One-frame waits in the order asked (so by the frame they were asked in).</summary>
    [NotState] readonly List<Entry> nextFrame = new();
    [NotState] readonly List<Entry> due = new();
    [NotState] readonly Dictionary<(Type, string), Action<Component>?> local = new(new ByReference());
    long order;
    // A shadow's room: the heap in its own order, then the one-frame waits.
    [NotState] List<(Entry, Key)>? savedTimed;
    [NotState] List<Entry>? savedNextFrame;

    /// <summary>
    /// While snapshots are taken, a sequence the compiler wrote is copied before each step, so the one a snapshot
    /// holds never moves on (a hand-written one is saved with its fields).
    /// </summary>
    bool CopiesSequences => scene.HasEngine && scene.Engine.TakesSnapshots;

    internal Scheduler(Scene scene) => this.scene = scene;

    public int PendingCount => timed.Count + nextFrame.Count;

    /// <summary>Pending delayed calls of a method name (sequences excluded); handy for tests and the state.</summary>
    public int CountPending(string method)
    {
        int n = 0;
        foreach (var (e, _) in timed.UnorderedItems)
            if (e.Call != null && ReferenceEquals(e.Call, Resolve(e.Owner.GetType(), method))) n++;
        return n;
    }

    public void Invoke(Component owner, string method, double seconds)
    {
        if (scene.IsDisposed) return;
        var call = ResolveHere(owner.GetType(), method);
        if (call == null)
        {
            if (scene.HasEngine) scene.Engine.Log.Write($"Invoke: {owner.GetType().Name} has no method named \"{method}\"");
            return;
        }
        // A NaN delay (a game's arithmetic gone wrong) would wait for ever: it runs at once instead.
        if (double.IsNaN(seconds)) seconds = 0;
        Add(new Entry { Due = scene.Clock.Now + seconds, Order = order++, Owner = owner, Call = call, Life = LifeOf(owner) });
    }

    void Add(in Entry e)
    {
        if (e.NextFrame) nextFrame.Add(e);
        else timed.Enqueue(e, new Key(e.Due, e.Order));
    }

    static int LifeOf(Component c) => c.HasOwner ? c.Owner.Life : 0;

    Action<Component>? ResolveHere(Type type, string method)
    {
        if (local.TryGetValue((type, method), out var call)) return call;
        call = Resolve(type, method);
        // Names built at run time would fill the table for ever; those go to the shared one each time.
        if (local.Count < LocalCacheLimit) local[(type, method)] = call;
        return call;
    }

    /// <summary>Run the sequence's first step now; a sequence of a scene that has ended, or of a destroyed object, never starts.</summary>
    public void Start(Component owner, IEnumerator<Wait> sequence)
    {
        if (scene.IsDisposed || owner.Owner.IsDestroyed)
        {
            sequence.Dispose();
            return;
        }
        Advance(owner, sequence);
    }

    void Advance(Component owner, IEnumerator<Wait> sequence, bool started = false)
    {
        if (started && CopiesSequences && !SnapshotTables.IsRegistered(sequence.GetType()))
            sequence = (IEnumerator<Wait>)SnapshotTables.ShallowCopy(sequence);
        if (!sequence.MoveNext())
        {
            sequence.Dispose();
            return;
        }
        var w = sequence.Current;
        Add(new Entry
        {
            Due = w.NextFrame || double.IsNaN(w.Seconds) ? scene.Clock.Now : scene.Clock.Now + w.Seconds,
            Order = order++,
            Owner = owner,
            Sequence = sequence,
            NextFrame = w.NextFrame,
            ScheduledFrame = scene.Clock.Frame,
            Life = LifeOf(owner),
        });
    }

    /// <summary>Runs what is due at the scene's current time. Work scheduled while running waits for a later frame.</summary>
    internal void RunDue()
    {
        // A little slack so that a float number of seconds (0.2f is a hair above 0.2) lands on its frame.
        double now = scene.Clock.Now + DueSlack;
        long frame = scene.Clock.Frame;
        due.Clear();
        while (timed.TryPeek(out _, out var key) && key.Due <= now) due.Add(timed.Dequeue());
        // Waits asked for during this frame (before its due work) stay for the next; they are the list's tail.
        int ready = 0;
        while (ready < nextFrame.Count && nextFrame[ready].ScheduledFrame < frame) ready++;
        if (ready > 0)
        {
            for (int i = 0; i < ready; i++) due.Add(nextFrame[i]);
            nextFrame.RemoveRange(0, ready);
        }
        if (due.Count == 0) return;
        due.Sort(ByDue);
        for (int i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (scene.IsDisposed) break;
            // A reused copy is a new object: what its earlier life left pending is dropped as if it had gone.
            if (e.Owner.Owner.IsDestroyed || e.Owner.Owner.Life != e.Life)
            {
                e.Sequence?.Dispose();
                continue;
            }
            try
            {
                if (e.Call != null) e.Call(e.Owner);
                else if (e.Sequence != null) Advance(e.Owner, e.Sequence, started: true);
            }
            catch (Exception x) when (GameEngine.Contain(e.Owner, e.Call != null ? "a delayed call" : "a timed sequence", x))
            {
                e.Sequence?.Dispose();
            }
        }
        due.Clear();
    }

    internal void Clear()
    {
        // A snapshot may still hold these sequences as they are: they are left undisposed then.
        if (!CopiesSequences)
        {
            foreach (var (e, _) in timed.UnorderedItems) e.Sequence?.Dispose();
            foreach (var e in nextFrame) e.Sequence?.Dispose();
        }
        timed.Clear();
        nextFrame.Clear();
    }

    public void SaveExtra(object shadow, SnapshotWalker walker)
    {
        var s = (Scheduler)shadow;
        var t = s.savedTimed ??= new();
        t.Clear();
        foreach (var item in timed.UnorderedItems) t.Add(item);
        var n = s.savedNextFrame ??= new();
        n.Clear();
        n.AddRange(nextFrame);
    }

    public void RestoreExtra(object shadow)
    {
        var s = (Scheduler)shadow;
        // Put back in heap order, the heap comes back as it was.
        timed.Clear();
        foreach (var (e, k) in s.savedTimed!) timed.Enqueue(e, k);
        nextFrame.Clear();
        nextFrame.AddRange(s.savedNextFrame!);
    }

    public void VisitExtra(SnapshotWalker walker)
    {
        foreach (var (e, _) in timed.UnorderedItems) Visit(e, walker);
        for (int i = 0; i < nextFrame.Count; i++) Visit(nextFrame[i], walker);
    }

    static void Visit(in Entry e, SnapshotWalker walker)
    {
        walker.Visit(e.Owner);
        walker.Visit(e.Sequence);
    }

    public string? DiffExtra(object a, object b, SnapshotDiff diff)
    {
        var x = (Scheduler)a;
        var y = (Scheduler)b;
        if (x.savedTimed!.Count != y.savedTimed!.Count) return "timed.Count";
        for (int i = 0; i < x.savedTimed.Count; i++)
        {
            var (p, kp) = x.savedTimed[i];
            var (q, kq) = y.savedTimed[i];
            if (kp != kq || !Same(p, q, diff))
                return $"timed[{i}] ({Describe(p)} / {Describe(q)}; {string.Join(", ", x.savedTimed.Select(t => Describe(t.Item1)))} / {string.Join(", ", y.savedTimed.Select(t => Describe(t.Item1)))})";
        }
        if (x.savedNextFrame!.Count != y.savedNextFrame!.Count) return "nextFrame.Count";
        for (int i = 0; i < x.savedNextFrame.Count; i++)
            if (!Same(x.savedNextFrame[i], y.savedNextFrame[i], diff)) return $"nextFrame[{i}]";
        return null;
    }

    static string Describe(in Entry e) =>
        $"{(e.Call != null ? "call" : e.Sequence?.GetType().Name)} of {e.Owner.GetType().Name} on {(e.Owner.HasOwner ? e.Owner.Owner.Name : "?")} due {e.Due:0.###} order {e.Order}";

    static bool Same(in Entry p, in Entry q, SnapshotDiff diff) =>
        p.Due == q.Due && p.Order == q.Order && p.NextFrame == q.NextFrame && p.ScheduledFrame == q.ScheduledFrame && p.Life == q.Life
        && ReferenceEquals(p.Call, q.Call) && diff.SameRef(p.Owner, q.Owner) && diff.SameRef(p.Sequence, q.Sequence);

    /// <summary>A method without parameters, public or not, of the type or a base type; null when there is none.</summary>
    public static Action<Component>? Resolve(Type type, string method) =>
        MethodCache.GetOrAdd((type, method), static key => Find(key.Item1, key.Item2));

    static Action<Component>? Find(Type type, string name)
    {
        foreach (var members in ComponentTables.Chain(type, typeof(Component)))
            if (members.Calls.TryGetValue(name, out var call)) return call;
        return null;
    }
}
