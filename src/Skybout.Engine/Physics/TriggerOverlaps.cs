using System.Numerics;

namespace Skybout.Engine;

/// <summary>
/// Our own overlap tests over a scene's active colliders, one of each pair a trigger: kinematic-versus-kinematic
/// overlaps, colliders switched on inside another one and fast sensors all report reliably and in a fixed order.
/// A pair is reported on the step it begins to overlap; an object hears of another at most once a step.
/// Pairs are found by sweeping along x (only colliders whose spans on x meet are tested), then reported in the
/// order of the active list, as testing every pair would.
/// </summary>
[Snapshotted]
sealed class TriggerOverlaps
{
    readonly List<Collider> active = new();
    [NotState] readonly List<long> forget = new(Room);
    // Sized for a busy fight from the start: grown in the middle of one, they would allocate on a frame of play.
    const int Room = 64;
    [NotState] readonly List<(int I, int J, Collider A, Collider B)> enters = new(Room);
    static readonly Comparison<(int I, int J, Collider A, Collider B)> ByIndex = static (x, y) => x.I != y.I ? x.I.CompareTo(y.I) : x.J.CompareTo(y.J);
    [NotState] readonly HashSet<long> delivered = new(2 * Room);
    HashSet<long> overlaps = new(Room);
    HashSet<long> nextOverlaps = new(Room);
    // Per active collider, what the overlap tests of a step read over and over.
    [NotState] TriggerView[] views = new TriggerView[16];
    [NotState] Span[] spans = new Span[16];

    /// <summary>A collider's reach along x, for the sweep.</summary>
    readonly struct Span(float min, float max, int index) : IComparable<Span>
    {
        public readonly float Min = min, Max = max;
        public readonly int Index = index;

        public int CompareTo(Span other) => Min.CompareTo(other.Min);
    }

    struct TriggerView
    {
        public Vector2 Centre, Half;
        public GameObject? BodyOwner;
        public int Layer;
        public bool IsTrigger;
    }

    /// <summary>The colliders of active objects, solid ones included (they meet triggers too).</summary>
    public List<Collider> Active => active;

    public void Add(Collider c)
    {
        if (c.ActiveIndex >= 0) return;
        c.ActiveIndex = active.Count;
        active.Add(c);
    }

    public void Remove(Collider c)
    {
        int i = c.ActiveIndex;
        if (i < 0) return;
        int last = active.Count - 1;
        active[i] = active[last];
        active[i].ActiveIndex = i;
        active.RemoveAt(last);
        c.ActiveIndex = -1;
        // Forget its overlaps, so switching it on again inside another collider reports anew.
        if (c.PhysicsId >= 0) ForgetOverlaps(c.PhysicsId);
    }

    void ForgetOverlaps(int id)
    {
        // No closure: this runs whenever a hit box switches off.
        forget.Clear();
        foreach (long k in overlaps)
            if ((int)(k >> 32) == id || (int)(k & 0xffffffff) == id) forget.Add(k);
        for (int i = 0; i < forget.Count; i++) overlaps.Remove(forget[i]);
    }

    /// <summary>Test the pairs after a physics step and tell the objects of the pairs that began to overlap.</summary>
    public void Update(PhysicsLayers layers)
    {
        nextOverlaps.Clear();
        enters.Clear();
        int n = active.Count;
        if (views.Length < n)
        {
            views = new TriggerView[Math.Max(n, views.Length * 2)];
            spans = new Span[views.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            var (centre, half) = c.Bounds;
            views[i] = new TriggerView { Centre = centre, Half = half, BodyOwner = c.BodyOwner, Layer = c.Owner.Layer, IsTrigger = c.IsTrigger };
            // Wide enough for any pair the exact test finds (a negative size still reaches its own width).
            float reach = MathF.Abs(half.X);
            spans[i] = new Span(centre.X - reach, centre.X + reach, i);
        }
        Array.Sort(spans, 0, n);
        for (int s = 0; s < n; s++)
        {
            var a = spans[s];
            float end = a.Max + 1e-3f + MathF.Abs(a.Max) * 1e-5f;
            for (int t = s + 1; t < n && spans[t].Min <= end; t++)
            {
                int i = a.Index, j = spans[t].Index;
                if (i > j) (i, j) = (j, i);
                Test(layers, i, j);
            }
        }
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
        // Reported in the order a test of every pair (i < j, by the active list) meets them.
        // (Their colliders were taken at the test: a hook may switch colliders off, which reorders the list.)
        if (enters.Count > 1) enters.Sort(ByIndex);
        delivered.Clear();
        for (int k = 0; k < enters.Count; k++)
        {
            var (_, _, a, b) = enters[k];
            SendTrigger(a, b.Owner);
            SendTrigger(b, a.Owner);
        }
        enters.Clear();
    }

    void Test(PhysicsLayers layers, int i, int j)
    {
        ref var va = ref views[i];
        ref var vb = ref views[j];
        if (!va.IsTrigger && !vb.IsTrigger) return;
        var oa = va.BodyOwner;
        var ob = vb.BodyOwner;
        if (oa == null && ob == null) return;
        if (oa != null && oa == ob) return;
        if (!layers.Collide(va.Layer, vb.Layer)) return;
        var a = active[i];
        var b = active[j];
        if (!Overlap(a, va.Centre, va.Half, b, vb.Centre, vb.Half)) return;
        int ia = a.PhysicsId, ib = b.PhysicsId;
        long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
        nextOverlaps.Add(key);
        if (!overlaps.Contains(key)) enters.Add((i, j, a, b));
    }

    static bool Overlap(Collider a, Vector2 ca, Vector2 ha, Collider b, Vector2 cb, Vector2 hb)
    {
        if (a is CircleCollider ra && b is CircleCollider rb)
            return Vector2.DistanceSquared(ca, cb) < (ra.Radius + rb.Radius) * (ra.Radius + rb.Radius);
        if (a is CircleCollider c1) return CircleBox(ca, c1.Radius, cb, hb);
        if (b is CircleCollider c2) return CircleBox(cb, c2.Radius, ca, ha);
        return MathF.Abs(ca.X - cb.X) < ha.X + hb.X && MathF.Abs(ca.Y - cb.Y) < ha.Y + hb.Y;
    }

    static bool CircleBox(Vector2 c, float r, Vector2 bc, Vector2 bh)
    {
        var closest = Vector2.Clamp(c, bc - bh, bc + bh);
        return Vector2.DistanceSquared(closest, c) < r * r;
    }

    /// <summary>
    /// The receiving collider's object hears of the entry, and so does the object whose body carries it. An object
    /// hears of one other object at most once a step, however many of their colliders began to overlap: a hit box
    /// crossing a fighter's solid collider and its trigger area together is one hit.
    /// </summary>
    void SendTrigger(Collider receiver, GameObject other)
    {
        var self = receiver.Owner;
        Deliver(self, other);
        var owner = receiver.BodyOwner;
        if (owner != null && owner != self) Deliver(owner, other);
    }

    void Deliver(GameObject self, GameObject other)
    {
        if (!self.ActiveInScene || !delivered.Add(((long)self.Id << 32) | (uint)other.Id)) return;
        var list = self.Components;
        for (int k = 0; k < list.Count && self.ActiveInScene; k++)
        {
            try { list[k].OnTriggerEnter(other); }
            catch (Exception e) when (GameEngine.Contain(list[k], nameof(Component.OnTriggerEnter), e)) { }
        }
    }

    public void Clear()
    {
        active.Clear();
        overlaps.Clear();
    }
}
