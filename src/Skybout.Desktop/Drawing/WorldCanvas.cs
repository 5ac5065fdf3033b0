using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>The view of the world: world units (y up) to canvas pixels (y down), centred on the camera.</summary>
public struct View
{
    public Vector2 Centre;
    public float PixelsPerUnit;
    /// <summary>Canvas pixels, for the screen shake.</summary>
    public Vector2 Offset;

    public readonly Vector2 ToCanvas(Vector2 world) => new(
        UIElement.CanvasWidth / 2 + (world.X - Centre.X) * PixelsPerUnit + Offset.X,
        UIElement.CanvasHeight / 2 - (world.Y - Centre.Y) * PixelsPerUnit + Offset.Y);

    public readonly Vector2 ToWorld(Vector2 canvas) => new(
        (canvas.X - Offset.X - UIElement.CanvasWidth / 2) / PixelsPerUnit + Centre.X,
        -(canvas.Y - Offset.Y - UIElement.CanvasHeight / 2) / PixelsPerUnit + Centre.Y);
}

/// <summary>World-space drawing for painters: the object's position is the origin, mirrored when it faces left.</summary>
public sealed class WorldCanvas : IWorldCanvas
{
    readonly RaylibCanvas canvas;
    View view;
    Vector2 origin;

    public WorldCanvas(RaylibCanvas canvas) => this.canvas = canvas;

    public float Facing { get; private set; } = 1f;
    public double Time => canvas.Time;

    public float Flash { get; private set; }

    internal void Begin(in View v, Vector2 objectPosition, float facing, float flash = 0f)
    {
        Flash = flash;
        view = v;
        origin = objectPosition;
        Facing = facing;
    }

    Vector2 P(Vector2 local) => view.ToCanvas(origin + new Vector2(local.X * Facing, local.Y));

    float L(float units) => units * view.PixelsPerUnit;

    public void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0)
    {
        var p = P(centre);
        var s = new Vector2(L(MathF.Abs(size.X)), L(MathF.Abs(size.Y)));
        if (rotationDegrees == 0) Gfx.Rect(new Rectangle(p.X - s.X / 2, p.Y - s.Y / 2, s.X, s.Y), c.R());
        // Counter-clockwise in the world is clockwise on a y-down screen; mirroring turns it back.
        else Gfx.RectPro(new Rectangle(p.X, p.Y, s.X, s.Y), s / 2, -rotationDegrees * Facing, c.R());
    }

    public void Circle(Vector2 centre, float radius, Color c)
    {
        float r = L(radius);
        var p = P(centre);
        // Small circles do not need 36 segments; they are the costly shape.
        if (r < 12) Gfx.Poly(p, r < 4 ? 6 : 12, r, 0, c.R());
        else Gfx.Circle(p, r, c.R());
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Gfx.Line(P(a), P(b), MathF.Max(1f, L(thickness)), c.R());

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes.Triangle(P(a), P(b), P(c), color.R());

    public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint)
    {
        var p = P(centre);
        var s = new Vector2(L(size.X), L(size.Y));
        canvas.DrawSprite(sprite, new Engine.Rect(p.X - s.X / 2, p.Y - s.Y / 2, s.X, s.Y), tint, Facing < 0, 1f);
    }

    /// <summary>Text is never mirrored: <paramref name="position"/> is its top-left corner when facing right.</summary>
    public void Text(string text, Vector2 position, float size, Color c)
    {
        var p = P(position);
        float px = L(size);
        if (Facing < 0) p.X -= canvas.MeasureText(text, px);
        canvas.Text(text, p, px, c);
    }
}
