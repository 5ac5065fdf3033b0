using System.Collections.Concurrent;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Skybout.Engine;

/// <summary>A solid collider's shape on an Aether body: made, moved off and refiltered.</summary>
static class FixtureShapes
{
    /// <summary>Box shapes by size, density and offset: working out a polygon's mass and normals costs more than copying it.</summary>
    static readonly ConcurrentDictionary<(Vector2 Size, float Density, Vector2 At), PolygonShape> BoxShapes = new();
    const int BoxShapeLimit = 4096;

    public static void Attach(Collider col, Body body, Vector2 offset)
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

    /// <summary>The library removes fixtures only from bodies in its world: a waiting body steps in for the moment.</summary>
    public static void Detach(World w, Body b, Fixture f)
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

    /// <summary>Makes the library look at the fixture's contacts again after its object's layer or activation changed.</summary>
    public static void Refilter(Fixture f)
    {
        var keep = f.CollidesWith;
        f.CollidesWith = Category.None;
        f.CollidesWith = keep;
    }
}
