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
public sealed class Scheduler
{
    struct Entry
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

    readonly record struct Key(double Due, long Order) : IComparable<Key>
    {
        public int CompareTo(Key other) => Due != other.Due ? Due.CompareTo(other.Due) : Order.CompareTo(other.Order);
    }

    const double DueSlack = 1e-5;

    readonly Scene scene;
    readonly PriorityQueue<Entry, Key> timed = new();
    /// <summary>One-frame waits in the order asked (so by the frame they were asked in).</summary>
    readonly List<Entry> nextFrame = new();
    readonly List<Entry> due = new();
    readonly Dictionary<(Type, string), Action<Component>?> local = new(new ByReference());
    long order;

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

    void Advance(Component owner, IEnumerator<Wait> sequence)
    {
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
                else if (e.Sequence != null) Advance(e.Owner, e.Sequence);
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
        foreach (var (e, _) in timed.UnorderedItems) e.Sequence?.Dispose();
        foreach (var e in nextFrame) e.Sequence?.Dispose();
        timed.Clear();
        nextFrame.Clear();
    }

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
