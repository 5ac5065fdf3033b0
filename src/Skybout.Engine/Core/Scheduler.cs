using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Skybout.Engine;

/// <summary>
/// Delayed calls by method name and timed sequences of one scene. Several may be pending; none cancels another;
/// a call still runs when its object was deactivated, is dropped when its object is destroyed, and all end with
/// the scene.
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
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();
    static readonly Comparison<Entry> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    const double DueSlack = 1e-5;

    readonly Scene scene;
    readonly List<Entry> pending = new();
    readonly List<Entry> due = new();
    long order;

    internal Scheduler(Scene scene) => this.scene = scene;

    public int PendingCount => pending.Count;

    /// <summary>Pending delayed calls of a method name (sequences excluded); handy for tests and the state.</summary>
    public int CountPending(string method)
    {
        int n = 0;
        foreach (var e in pending)
            if (e.Call != null && ReferenceEquals(e.Call, Resolve(e.Owner.GetType(), method))) n++;
        return n;
    }

    public void Invoke(Component owner, string method, double seconds)
    {
        if (scene.IsDisposed) return;
        var call = Resolve(owner.GetType(), method);
        if (call == null)
        {
            if (scene.HasEngine) scene.Engine.Log.Write($"Invoke: {owner.GetType().Name} has no method named \"{method}\"");
            return;
        }
        // A NaN delay (a game's arithmetic gone wrong) would wait for ever: it runs at once instead.
        if (double.IsNaN(seconds)) seconds = 0;
        pending.Add(new Entry { Due = scene.Clock.Now + seconds, Order = order++, Owner = owner, Call = call });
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
        pending.Add(new Entry
        {
            Due = w.NextFrame || double.IsNaN(w.Seconds) ? scene.Clock.Now : scene.Clock.Now + w.Seconds,
            Order = order++,
            Owner = owner,
            Sequence = sequence,
            NextFrame = w.NextFrame,
            ScheduledFrame = scene.Clock.Frame,
        });
    }

    /// <summary>Runs what is due at the scene's current time. Work scheduled while running waits for a later frame.</summary>
    internal void RunDue()
    {
        // A little slack so that a float number of seconds (0.2f is a hair above 0.2) lands on its frame.
        double now = scene.Clock.Now + DueSlack;
        long frame = scene.Clock.Frame;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
            bool ready = e.NextFrame ? e.ScheduledFrame < frame : e.Due <= now;
            if (!ready) continue;
            due.Add(e);
            pending.RemoveAt(i);
        }
        if (due.Count == 0) return;
        due.Sort(ByDue);
        for (int i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (scene.IsDisposed) break;
            if (e.Owner.Owner.IsDestroyed)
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
        foreach (var e in pending) e.Sequence?.Dispose();
        pending.Clear();
    }

    /// <summary>A method without parameters, public or not, of the type or a base type; null when there is none.</summary>
    public static Action<Component>? Resolve(Type type, string method) =>
        MethodCache.GetOrAdd((type, method), static key => Compile(key.Item1, key.Item2));

    static Action<Component>? Compile(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m == null) continue;
            var p = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(p, type), m);
            if (m.ReturnType == typeof(IEnumerator<Wait>))
            {
                // A timed sequence named as text: start it.
                call = Expression.Call(p, typeof(Component).GetMethod(nameof(Component.StartSequence))!, call);
            }
            return Expression.Lambda<Action<Component>>(call, p).Compile();
        }
        return null;
    }
}
