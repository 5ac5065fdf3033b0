using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Skybout.Engine;

/// <summary>
/// A scene's physics: solid colliders and rigid bodies mirrored into an Aether world, whose contacts reach the
/// objects after each step; triggers are our own overlap tests (<see cref="TriggerOverlaps"/>).
/// </summary>
[Snapshotted]
public sealed class PhysicsWorld
{
    readonly Scene scene;
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> live = new();
    RayCastReportFixtureDelegate? rayCallback;
    readonly TriggerOverlaps triggers = new();
    readonly List<(Collider A, Collider B, bool Begin)> contactEvents = new();
    // Colliders with a static body of their own, in the order a dictionary would give them: a freed place is
    // taken by the next one (last freed first), since the order they are moved in reaches the contacts.
    readonly List<Collider?> ownBodies = new();
    readonly Stack<int> freeOwnSlots = new();
    int nextId;
    World? world;
    // A line cast's scratch room.
    [NotState] float rayBest;
    [NotState] Fixture? rayHit;
    [NotState] AVec rayPoint;
    [NotState] uint rayMask;

    // Fighters move at tens of units per second and triggers are ours: continuous collision buys nothing and
    // allocates on every dynamic-versus-static contact. The library's settings are process-wide: set once.
    static PhysicsWorld()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        SnapshotTables.RegisterKind(typeof(FixtureProxy[]), static () => new ProxiesKind());
    }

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

    public int ActiveColliderCount => triggers.Active.Count;

    /// <summary>Managed bytes the physics library allocated inside its steps (the benchmark tells them apart).</summary>
    [field: NotState] public long AllocatedBytes { get; private set; }

    PhysicsLayers Layers => scene.Engine.Layers;

    internal void Build()
    {
        world = new World(new SplitBroadPhase()) { Gravity = new AVec(Gravity.X, Gravity.Y) };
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
            if (o.ActiveInScene) triggers.Add(col);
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
        FixtureShapes.Attach(col, body, offset);
    }

    /// <summary>
    /// Solid colliders carried by a body follow their object: a mirror (rotation -180), a moved child or a new size
    /// rebuilds the shape on the body. Nothing is rebuilt while nothing changes.
    /// </summary>
    void Reshape()
    {
        var active = triggers.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var col = active[i];
            if (col.Fixture is not { } f || col.HasOwnBody) continue;
            var ownerObj = col.BodyOwner;
            if (ownerObj == null || f.Body is not { } body) continue;
            var want = col.WorldCentre - ownerObj.Position;
            if (Vector2.DistanceSquared(want, col.FixtureOffset) < 1e-8f && col.ShapeKey == col.FixtureShape) continue;
            body.Remove(f);
            FixtureShapes.Attach(col, body, want);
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
                triggers.Remove(col);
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
                else if (col.Fixture is { Body: { Tag: GameObject { IsDestroyed: false } } b } && world != null) FixtureShapes.Detach(world, b, col.Fixture);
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
                    if (isActive) triggers.Add(col); else triggers.Remove(col);
                    if (col.OwnBody is { } own) own.Enabled = isActive;
                    else if (col.Fixture != null) FixtureShapes.Refilter(col.Fixture);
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
            if (c is Collider { Fixture: { } f }) FixtureShapes.Refilter(f);
        }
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
        triggers.Update(Layers);
        DispatchContacts();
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

    /// <summary>After a snapshot was written back: what the library keeps where a snapshot cannot reach.</summary>
    internal static void AfterRestore(Snapshot s) { }

    internal void Dispose()
    {
        world?.Clear();
        world = null;
        contactEvents.Clear();
        ownBodies.Clear();
        freeOwnSlots.Clear();
        triggers.Clear();
        bodies.Clear();
    }
}
