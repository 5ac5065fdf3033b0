using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Skybout.Engine;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>A rigid body on an object; its colliders and those of its children without a body of their own move with it.</summary>
public sealed class Rigidbody : Component
{
    Vector2 velocity;
    internal Body? Body;

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float GravityScale { get; set; } = 1f;
    public float LinearDamping { get; set; }
    public bool FixedRotation { get; set; } = true;
    public float Mass { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => Body != null ? new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) : velocity;
        set
        {
            velocity = value;
            if (Body != null) Body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
        }
    }

    internal Vector2 StoredVelocity => velocity;

    internal override void OnCloned()
    {
        Body = null;
    }
}
