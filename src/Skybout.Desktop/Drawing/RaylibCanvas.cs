using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>Procedural drawing on the 1280x720 canvas (y down), for sprite painters, clips and the host's own panels.</summary>
public sealed class RaylibCanvas : ICanvas
{
    readonly TextFont font;
    readonly TextureCache textures;

    public RaylibCanvas(TextFont font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public double Time { get; set; }

    /// <summary>Target pixels per canvas pixel of the target being drawn (the window's size, for a sharp picture).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Where canvas pixel (0,0) lands on the target, in target pixels (the window's bars).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The scissor that is on outside any clip (the canvas's area in a letterboxed window), if any.</summary>
    public Rect? BaseClip { get; set; }

    /// <summary>Clip to a canvas rectangle (scissor works in target pixels).</summary>
    public void BeginClip(Rect r) =>
        Gfx.BeginScissor((int)(Origin.X + r.X * Scale), (int)(Origin.Y + r.Y * Scale), (int)MathF.Ceiling(r.W * Scale), (int)MathF.Ceiling(r.H * Scale));

    /// <summary>Scissor goes off, or back to the canvas's area when the window has bars.</summary>
    public void EndClip()
    {
        Gfx.EndScissor();
        if (BaseClip is { } b) Gfx.BeginScissor((int)b.X, (int)b.Y, (int)b.W, (int)b.H);
    }

    public void Rect(Rect r, Color c) => Gfx.Rect(r.R(), c.R());

    public void RectOutline(Rect r, float thickness, Color c) => Gfx.RectLines(r.R(), thickness, c.R());

    public void RoundedRect(Rect r, float roundness, Color c) => Gfx.Rounded(r.R(), roundness, 8, c.R());

    public void Circle(Vector2 centre, float radius, Color c) => Gfx.Circle(centre, radius, c.R());

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Gfx.Line(a, b, thickness, c.R());

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes.Triangle(a, b, c, color.R());

    public void Text(string text, Vector2 position, float size, Color c) => font.Draw(text, position, size, c.R());

    public float MeasureText(string text, float size) => font.Measure(text, size);

    public void Sprite(Sprite sprite, Rect r, Color tint, bool flipX) => DrawSprite(sprite, r, tint, flipX, 1f);

    /// <summary>A sprite in a box; <paramref name="fill"/> crops it from the right (slider fills).</summary>
    public void DrawSprite(Sprite sprite, Rect r, Color tint, bool flipX, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return;
        var tex = textures.Get(sprite);
        if (tex.Id != 0)
        {
            float sw = tex.Width * fill;
            var src = new Rectangle(flipX ? tex.Width - sw : 0, 0, flipX ? -sw : sw, tex.Height);
            Gfx.Texture(tex, src, new Rectangle(r.X, r.Y, r.W * fill, r.H), tint.R());
        }
        if (sprite.Painter != null)
        {
            if (fill < 1f) BeginClip(new Rect(r.X, r.Y, r.W * fill, r.H));
            sprite.Painter(this, r, (float)Time);
            if (fill < 1f) EndClip();
        }
    }
}

static class Shapes
{
    /// <summary>Raylib draws only counter-clockwise triangles (on screen, y down); either order works here.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Gfx.Triangle(a, b, c, color);
        else Gfx.Triangle(a, c, b, color);
    }
}
