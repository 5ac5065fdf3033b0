using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Skybout.Engine;

/// <summary>A collider; a trigger only reports overlaps, a solid one also collides through the physics engine.</summary>
public abstract class Collider : Component
{
    internal Fixture? Fixture;
    internal int ActiveIndex = -1;
    internal bool HasOwnBody;
    internal Vector2 FixtureOffset;
    internal Vector2 FixtureShape;
    // The physics world's number for this collider while registered, -1 otherwise.
    internal int PhysicsId = -1;
    // A solid collider on an object without a body gets a static body of its own.
    internal Body? OwnBody;
    GameObject? bodyOwner;
    bool bodyOwnerKnown;

    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }
    public float Density { get; set; } = 1f;

    /// <summary>The object whose body carries this collider: the nearest one up the hierarchy with a rigid body.</summary>
    public GameObject? BodyOwner
    {
        get
        {
            // Asked for every pair of colliders every step: walked again only after the hierarchy above changed.
            if (bodyOwnerKnown) return bodyOwner;
            GameObject? found = null;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<Rigidbody>() != null)
                {
                    found = o;
                    break;
                }
            bodyOwner = found;
            bodyOwnerKnown = true;
            return found;
        }
    }

    internal void ForgetBodyOwner()
    {
        bodyOwner = null;
        bodyOwnerKnown = false;
    }

    /// <summary>World-space bounds: centre and half extents.</summary>
    public abstract (Vector2 Centre, Vector2 Half) Bounds { get; }

    public Vector2 WorldCentre => Owner.TransformPoint(Offset);

    /// <summary>What the shape's size is made of; a change rebuilds a solid collider's shape.</summary>
    internal abstract Vector2 ShapeKey { get; }

    internal override void OnCloned()
    {
        Fixture = null;
        ActiveIndex = -1;
        HasOwnBody = false;
        PhysicsId = -1;
        OwnBody = null;
        ForgetBodyOwner();
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The size in world units, as the state line shows it.</summary>
    public float Width => Size.X;

    public float Height => Size.Y;

    public BoxCollider() { }

    public BoxCollider(float width, float height, bool trigger = false)
    {
        Size = new Vector2(width, height);
        IsTrigger = trigger;
    }

    public override (Vector2 Centre, Vector2 Half) Bounds => (WorldCentre, Size * 0.5f);

    internal override Vector2 ShapeKey => Size;
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public CircleCollider() { }

    public CircleCollider(float radius, bool trigger = false)
    {
        Radius = radius;
        IsTrigger = trigger;
    }

    public override (Vector2 Centre, Vector2 Half) Bounds => (WorldCentre, new Vector2(Radius, Radius));

    internal override Vector2 ShapeKey => new(Radius, 0);
}
