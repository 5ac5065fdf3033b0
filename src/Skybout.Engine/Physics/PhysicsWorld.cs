using System.Collections.Concurrent;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Skybout.Engine;

/// <summary>
/// A scene's physics. Solid colliders and rigid bodies live in an Aether world; triggers are overlap tests of
/// our own, so that kinematic-versus-kinematic overlaps, colliders switched on inside another one and fast
/// sensors all report reliably and deterministically.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> live = new();
    readonly List<long> forget = new();
    RayCastReportFixtureDelegate? rayCallback;
    readonly List<Collider> active = new();
    readonly List<(Collider A, Collider B, bool Begin)> contactEvents = new();
    readonly List<(Collider A, Collider B)> enters = new();
    readonly HashSet<long> delivered = new();
    HashSet<long> overlaps = new();
    HashSet<long> nextOverlaps = new();
    // Colliders with a static body of their own, in the order a dictionary would give them: a freed place is
    // taken by the next one (last freed first), since the order they are moved in reaches the contacts.
    readonly List<Collider?> ownBodies = new();
    readonly Stack<int> freeOwnSlots = new();
    // Per active collider, what the overlap tests of a step read over and over.
    TriggerView[] views = new TriggerView[16];
    int nextId;

    struct TriggerView
    {
        public Vector2 Centre, Half;
        public GameObject? BodyOwner;
        public int Layer;
        public bool IsTrigger;
    }

    /// <summary>Box shapes by size, density and offset: working out a polygon's mass and normals costs more than copying it.</summary>
    static readonly ConcurrentDictionary<(Vector2 Size, float Density, Vector2 At), PolygonShape> BoxShapes = new();
    const int BoxShapeLimit = 4096;
    World? world;
    float rayBest;
    Fixture? rayHit;
    AVec rayPoint;
    uint rayMask;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    Vector2 gravity = new(0, -20);

    /// <summary>Gravity of this scene in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = new AVec(value.X, value.Y);
        }
    }

    public int ActiveColliderCount => active.Count;

    /// <summary>Managed bytes the physics library allocated inside its steps (the benchmark tells them apart).</summary>
    public long AllocatedBytes { get; private set; }

    PhysicsLayers Layers => scene.Engine.Layers;

    internal void Build()
    {
        // Fighters move at tens of units per second and triggers are ours: continuous collision buys nothing and
        // allocates on every dynamic-versus-static contact.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = new World(new AVec(Gravity.X, Gravity.Y));
        world.ContactManager.ContactFilter = Filter;
        world.ContactManager.BeginContact = OnBegin;
        world.ContactManager.EndContact = OnEnd;
        foreach (var o in scene.Objects) Register(o);
    }

    bool Filter(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        return ca.Owner.ActiveInScene && cb.Owner.ActiveInScene && Layers.Collide(ca.Owner.Layer, cb.Owner.Layer);
    }

    bool OnBegin(Contact c)
    {
        if (c.FixtureA.Tag is Collider a && c.FixtureB.Tag is Collider b) contactEvents.Add((a, b, true));
        return true;
    }

    void OnEnd(Contact c)
    {
        if (c.FixtureA?.Tag is Collider a && c.FixtureB?.Tag is Collider b) contactEvents.Add((a, b, false));
    }

    // ---- registration ----

    internal void Register(GameObject o)
    {
        if (world == null || o.IsTemplate) return;
        var rb = o.GetComponent<Rigidbody>();
        if (rb != null && rb.Body == null) CreateBody(rb);
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is not Collider col || col.PhysicsId >= 0) continue;
            col.PhysicsId = nextId++;
            if (!col.IsTrigger) CreateFixture(col);
            if (o.ActiveInScene) AddActive(col);
        }
    }

    void CreateBody(Rigidbody rb)
    {
        var o = rb.Owner;
        var p = o.Position;
        Body body;
        if (rb.SpareBody is { World: null, FixtureList.Count: 0, JointList: null } spare)
        {
            // A reused copy takes up its old body again, set back to what a new one starts as.
            rb.SpareBody = null;
            body = spare;
            world!.Add(body);
            body.BodyType = Rigidbody.ToAether(rb.Kind);
            body.SetTransform(new AVec(p.X, p.Y), 0);
            body.ResetDynamics();
            body.AngularDamping = 0;
            body.IsBullet = false;
            body.IgnoreCCD = false;
            body.Enabled = true;
            body.Awake = true;
            body.ResetMassData();
        }
        else body = world!.CreateBody(new AVec(p.X, p.Y), 0, Rigidbody.ToAether(rb.Kind));
        body.FixedRotation = rb.FixedRotation;
        // A sleeping body is not woken by setting its position: teleports would pass through without contacts.
        body.SleepingAllowed = false;
        // Scaled gravity is ours (see Step); the world's own pull is for scale 1 only.
        body.IgnoreGravity = rb.GravityScale != 1f;
        body.LinearDamping = rb.LinearDamping;
        body.Tag = o;
        var v = rb.StoredVelocity;
        body.LinearVelocity = new AVec(v.X, v.Y);
        rb.Body = body;
        bodies.Add(rb);
        // An inactive object's body waits outside the world, so it costs the step nothing.
        if (o.ActiveInScene) live.Add(rb);
        else world!.Remove(body);
    }

    void SetLive(Rigidbody rb, bool isActive)
    {
        var body = rb.Body!;
        bool inWorld = body.World != null;
        if (isActive && !inWorld)
        {
            world!.Add(body);
            live.Add(rb);
        }
        else if (!isActive && inWorld)
        {
            world!.Remove(body);
            live.Remove(rb);
        }
    }

    void CreateFixture(Collider col)
    {
        var ownerObj = col.BodyOwner;
        Body body;
        Vector2 offset;
        if (ownerObj != null)
        {
            var rb = ownerObj.GetComponent<Rigidbody>()!;
            if (rb.Body == null) CreateBody(rb);
            body = rb.Body!;
            // Bodies never turn: a mirrored object's colliders are placed where the mirror puts them (see Reshape).
            offset = col.WorldCentre - ownerObj.Position;
        }
        else
        {
            var p = col.WorldCentre;
            body = world!.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Static);
            body.Tag = col.Owner;
            body.Enabled = col.Owner.ActiveInScene;
            col.OwnBody = body;
            if (freeOwnSlots.Count > 0) ownBodies[freeOwnSlots.Pop()] = col;
            else ownBodies.Add(col);
            col.HasOwnBody = true;
            offset = Vector2.Zero;
        }
        AttachShape(col, body, offset);
    }

    static void AttachShape(Collider col, Body body, Vector2 offset)
    {
        var at = new AVec(offset.X, offset.Y);
        Fixture f = col switch
        {
            BoxCollider b => body.CreateFixture(BoxShape(b.Size, col.Density, offset)),
            CircleCollider c => body.CreateCircle(c.Radius, col.Density, at),
            _ => throw new NotSupportedException(col.GetType().Name),
        };
        f.Friction = col.Friction;
        f.Restitution = col.Restitution;
        f.Tag = col;
        col.Fixture = f;
        col.FixtureOffset = offset;
        col.FixtureShape = col.ShapeKey;
        if (body.BodyType == BodyType.Dynamic && body.Tag is GameObject o && o.GetComponent<Rigidbody>() is { Mass: > 0 } rb)
            body.Mass = rb.Mass; // our mass setting wins over the fixture density
    }

    /// <summary>The shape <c>CreateRectangle</c> would make, made once per size; the fixture takes a copy of it.</summary>
    static PolygonShape BoxShape(Vector2 size, float density, Vector2 offset)
    {
        var key = (size, density, offset);
        if (BoxShapes.TryGetValue(key, out var shape)) return shape;
        var vertices = PolygonTools.CreateRectangle(size.X / 2, size.Y / 2);
        var at = new AVec(offset.X, offset.Y);
        vertices.Translate(ref at);
        shape = new PolygonShape(vertices, density);
        if (BoxShapes.Count < BoxShapeLimit) BoxShapes.TryAdd(key, shape);
        return shape;
    }

    /// <summary>
    /// Solid colliders carried by a body follow their object: a mirror (rotation -180), a moved child or a new size
    /// rebuilds the shape on the body. Nothing is rebuilt while nothing changes.
    /// </summary>
    void Reshape()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var col = active[i];
            if (col.Fixture is not { } f || col.HasOwnBody) continue;
            var ownerObj = col.BodyOwner;
            if (ownerObj == null || f.Body is not { } body) continue;
            var want = col.WorldCentre - ownerObj.Position;
            if (Vector2.DistanceSquared(want, col.FixtureOffset) < 1e-8f && col.ShapeKey == col.FixtureShape) continue;
            body.Remove(f);
            AttachShape(col, body, want);
        }
    }

    internal void Unregister(GameObject o)
    {
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is Collider col)
            {
                RemoveActive(col);
                col.PhysicsId = -1;
                col.HasOwnBody = false;
                if (col.OwnBody is { } own)
                {
                    col.OwnBody = null;
                    int slot = ownBodies.IndexOf(col);
                    ownBodies[slot] = null;
                    freeOwnSlots.Push(slot);
                    world?.Remove(own);
                }
                // Off the carrying body, even one waiting outside the world, unless that body goes too.
                else if (col.Fixture is { Body: { Tag: GameObject { IsDestroyed: false } } b } && world != null) Detach(world, b, col.Fixture);
                col.Fixture = null;
            }
            else if (c is Rigidbody rb && rb.Body != null)
            {
                if (rb.Body.World != null) world?.Remove(rb.Body);
                // Kept for the object's next life should it be a copy that serves again; bodies with shapes are not.
                if (rb.Body.FixtureList.Count == 0 && rb.Body.World == null) rb.SpareBody = rb.Body;
                rb.Body = null;
                bodies.Remove(rb);
                live.Remove(rb);
            }
        }
    }

    /// <summary>The library removes fixtures only from bodies in its world: a waiting body steps in for the moment.</summary>
    static void Detach(World w, Body b, Fixture f)
    {
        if (b.World != null)
        {
            b.Remove(f);
            return;
        }
        w.Add(b);
        b.Remove(f);
        w.Remove(b);
    }

    internal void OnActivationChanged(GameObject o, bool isActive)
    {
        if (world == null) return;
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            switch (c)
            {
                case Rigidbody { Body: not null } rb:
                    SetLive(rb, isActive);
                    break;
                case Collider col:
                    if (isActive) AddActive(col); else RemoveActive(col);
                    if (col.OwnBody is { } own) own.Enabled = isActive;
                    else if (col.Fixture != null) Refilter(col.Fixture);
                    break;
            }
        }
    }

    internal void OnLayerChanged(GameObject o)
    {
        if (world == null) return;
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is Collider { Fixture: { } f }) Refilter(f);
        }
    }

    static void Refilter(Fixture f)
    {
        var keep = f.CollidesWith;
        f.CollidesWith = Category.None;
        f.CollidesWith = keep;
    }

    void AddActive(Collider c)
    {
        if (c.ActiveIndex >= 0) return;
        c.ActiveIndex = active.Count;
        active.Add(c);
    }

    void RemoveActive(Collider c)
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

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (world == null) return;
        for (int i = 0; i < live.Count; i++)
        {
            var rb = live[i];
            var o = rb.Owner;
            var body = rb.Body!;
            // A position set by the game is a teleport; otherwise the body moves the object.
            if (o.TransformDirty)
            {
                var p = o.Position;
                body.Position = new AVec(p.X, p.Y);
            }
            if (rb.HoldsThisStep) body.IgnoreGravity = true;
            else if (body.BodyType == BodyType.Dynamic && rb.GravityScale != 1f && rb.GravityScale != 0f)
                body.ApplyForce(new AVec(gravity.X, gravity.Y) * (rb.GravityScale * body.Mass));
        }
        for (int i = 0; i < ownBodies.Count; i++)
        {
            var col = ownBodies[i];
            if (col == null || !col.OwnBody!.Enabled || !col.Owner.TransformDirty) continue;
            var p = col.WorldCentre;
            col.OwnBody.Position = new AVec(p.X, p.Y);
        }
        Reshape();
        for (int i = 0; i < live.Count; i++) live[i].Owner.TransformDirty = false;
        for (int i = 0; i < ownBodies.Count; i++)
            if (ownBodies[i] is { } col) col.Owner.TransformDirty = false;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt);
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        for (int i = 0; i < live.Count; i++)
        {
            var rb = live[i];
            var body = rb.Body!;
            if (rb.HoldsThisStep)
            {
                rb.HoldsThisStep = false;
                body.IgnoreGravity = rb.GravityScale != 1f;
            }
            if (body.BodyType != BodyType.Static)
                live[i].Owner.SetPositionFromPhysics(new Vector2(body.Position.X, body.Position.Y));
        }
        UpdateTriggers();
        DispatchContacts();
    }

    void UpdateTriggers()
    {
        nextOverlaps.Clear();
        enters.Clear();
        int n = active.Count;
        if (views.Length < n) views = new TriggerView[Math.Max(n, views.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            var (centre, half) = c.Bounds;
            views[i] = new TriggerView { Centre = centre, Half = half, BodyOwner = c.BodyOwner, Layer = c.Owner.Layer, IsTrigger = c.IsTrigger };
        }
        var layers = Layers;
        for (int i = 0; i < n; i++)
        {
            var a = active[i];
            ref var va = ref views[i];
            var oa = va.BodyOwner;
            for (int j = i + 1; j < n; j++)
            {
                ref var vb = ref views[j];
                if (!va.IsTrigger && !vb.IsTrigger) continue;
                var ob = vb.BodyOwner;
                if (oa == null && ob == null) continue;
                if (oa != null && oa == ob) continue;
                if (!layers.Collide(va.Layer, vb.Layer)) continue;
                var b = active[j];
                if (!Overlap(a, va.Centre, va.Half, b, vb.Centre, vb.Half)) continue;
                int ia = a.PhysicsId, ib = b.PhysicsId;
                long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
                nextOverlaps.Add(key);
                if (!overlaps.Contains(key)) enters.Add((a, b));
            }
        }
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
        delivered.Clear();
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            SendTrigger(a, b.Owner);
            SendTrigger(b, a.Owner);
        }
        enters.Clear();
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

    void DispatchContacts()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var (a, b, begin) = contactEvents[i];
            var oa = a.BodyOwner ?? a.Owner;
            var ob = b.BodyOwner ?? b.Owner;
            SendCollision(oa, ob, begin);
            SendCollision(ob, oa, begin);
        }
        contactEvents.Clear();
    }

    static void SendCollision(GameObject self, GameObject other, bool begin)
    {
        if (!self.ActiveInScene || self.IsDestroyed) return;
        var list = self.Components;
        for (int k = 0; k < list.Count; k++)
        {
            try
            {
                if (begin) list[k].OnCollisionBegin(other);
                else list[k].OnCollisionEnd(other);
            }
            catch (Exception e) when (GameEngine.Contain(list[k], begin ? nameof(Component.OnCollisionBegin) : nameof(Component.OnCollisionEnd), e)) { }
        }
    }

    // ---- queries ----

    /// <summary>Cast a line against solid colliders on the named layer; the closest hit, if any.</summary>
    public bool LineCast(Vector2 from, Vector2 to, string layerName, out Vector2 point)
    {
        point = default;
        if (world == null) return false;
        uint mask = Layers.MaskOf(layerName);
        if (mask == 0 || Vector2.DistanceSquared(from, to) < 1e-12f) return false;
        rayBest = 2f;
        rayHit = null;
        rayMask = mask;
        world.RayCast(rayCallback ??= RayCallback, new AVec(from.X, from.Y), new AVec(to.X, to.Y));
        if (rayHit == null) return false;
        point = new Vector2(rayPoint.X, rayPoint.Y);
        return true;
    }

    float RayCallback(Fixture f, AVec p, AVec n, float fraction)
    {
        if (f.Tag is not Collider c || !c.Owner.ActiveInScene || (rayMask & (1u << c.Owner.Layer)) == 0) return -1;
        if (fraction < rayBest)
        {
            rayBest = fraction;
            rayHit = f;
            rayPoint = p;
        }
        return fraction;
    }

    internal void Dispose()
    {
        world?.Clear();
        world = null;
        contactEvents.Clear();
        ownBodies.Clear();
        freeOwnSlots.Clear();
        active.Clear();
        bodies.Clear();
        overlaps.Clear();
    }
}

public static class Motion
{
    /// <summary>Move from current toward target by at most maxDelta, landing exactly on target rather than passing it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.Length();
        if (dist <= maxDelta || dist == 0f) return target;
        return current + d / dist * maxDelta;
    }
}
