using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Skybout.Engine;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>A rigid body on an object; its colliders and those of its children without a body of their own move with it.</summary>
public sealed class Rigidbody : Component
{
    Vector2 velocity;
    BodyKind kind = BodyKind.Dynamic;
    float gravityScale = 1f;
    float linearDamping;
    bool fixedRotation = true;
    float mass = 1f;
    internal Body? Body;
    // The body of an earlier life of a reused copy, outside the world, taken up again instead of a new one.
    [KeptOnReuse] internal Body? SpareBody;

    /// <summary>Dynamic bodies fall and are pushed; kinematic ones move only by their velocity or their position.</summary>
    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (Body != null) Body.BodyType = ToAether(value);
        }
    }

    /// <summary>How much of the scene's gravity pulls this body (0: none).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (Body != null) Body.IgnoreGravity = value != 1f;
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (Body != null) Body.LinearDamping = value;
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body != null) Body.FixedRotation = value;
        }
    }

    /// <summary>Mass of a dynamic body; 0 or less keeps the mass its colliders' density gives.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            if (Body != null && value > 0 && Body.BodyType == BodyType.Dynamic) Body.Mass = value;
        }
    }

    /// <summary>Units per second; setting it on a kinematic body moves it at that speed.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) : velocity;
        set
        {
            velocity = value;
            if (Body != null) Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>
    /// Stand still where it is, in the air too: no velocity, and gravity held off for the coming physics step only.
    /// </summary>
    public void Hover()
    {
        Velocity = Vector2.Zero;
        HoldsThisStep = true;
    }

    /// <summary>Set by <see cref="Hover"/>; the physics step honours it once and clears it.</summary>
    internal bool HoldsThisStep { get; set; }

    internal Vector2 StoredVelocity => velocity;

    internal static BodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal override void OnCloned()
    {
        if (Body != null) velocity = new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        Body = null;
    }
}
