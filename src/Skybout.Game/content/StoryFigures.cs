/*
 * Draws two fighters at a chosen spot and size on a flat canvas, outside any scene. The
 * constructor builds both painters once; Paint loads target, origin, scale, clock and shadow flag
 * into the one shared canvas, then hands it to the chosen figure, whose drawing calls come back
 * through it and are converted to pixels. Those fields must be set before the figure paints, and
 * because both figures share them, two Paint calls must not overlap.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>
/// The game's own fighter figures inside a video: each figure sits on a loose object (no scene, so it idles) and
/// paints through a world canvas that maps its units onto the clip's picture. A storm shadow is drawn darkened.
/// </summary>
public sealed class StoryFigures
{
    readonly WorldPainter[] figures;
    readonly ClipCanvas canvas = new();

    public StoryFigures(int left, int right)
    {
        figures = [Make(left, false), Make(right, true)];
    }

    static WorldPainter Make(int index, bool opponent)
    {
        var o = new GameObject("StoryFigure");
        return o.AddComponent(Art.Figure(index, opponent));
    }

    /// <summary>Paint one of the two (0 left, 1 right) with its feet at <paramref name="feet"/>, <paramref name="pixelsPerUnit"/> per world unit.</summary>
    public void Paint(int which, ICanvas target, Vector2 feet, float pixelsPerUnit, double time, bool shadow)
    {
        canvas.Target = target;
        // The origin lies one unit above the feet, so local y = -1 is ground level: with feet
        // (100, 300) and 40 pixels per unit the origin is (100, 260), and (0, -1) maps to (100,
        // 300).
        canvas.Origin = feet - new Vector2(0, pixelsPerUnit);
        canvas.Scale = pixelsPerUnit;
        canvas.Clock = time;
        canvas.Shadow = shadow;
        figures[which].Paint(canvas);
    }

    sealed class ClipCanvas : IWorldCanvas
    {
        public ICanvas Target = null!;
        public Vector2 Origin;
        public float Scale;
        public double Clock;
        public bool Shadow;

        public float Facing => 1f;
        public double Time => Clock;

        /// <summary>
        /// World y points up and canvas y down, hence the minus on Y only.
        /// </summary>
        Vector2 P(Vector2 local) => new(Origin.X + local.X * Scale, Origin.Y - local.Y * Scale);

        /// <summary>
        /// Alpha shrinks too: 255 becomes 191.
        /// </summary>
        Color C(Color c) => Shadow ? Color.Lerp(c, new Color(30, 38, 80), 0.7f).WithAlpha((byte)(c.A * 0.75f)) : c;

        public void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0)
        {
            // An upright box needs one rectangle; Abs keeps a negative, mirrored size from giving
            // a negative width.
            if (rotationDegrees == 0)
            {
                var p = P(centre);
                float w = MathF.Abs(size.X) * Scale, h = MathF.Abs(size.Y) * Scale;
                Target.Rect(new Engine.Rect(p.X - w / 2, p.Y - h / 2, w, h), C(c));
                return;
            }
            float a = rotationDegrees * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
            var hx = new Vector2(cos, sin) * (size.X / 2);
            var hy = new Vector2(-sin, cos) * (size.Y / 2);
            var p0 = P(centre - hx - hy);
            var p1 = P(centre + hx - hy);
            var p2 = P(centre + hx + hy);
            var p3 = P(centre - hx + hy);
            // Two triangles sharing the p0-p2 diagonal fill the turned box.
            Target.Triangle(p0, p1, p2, C(c));
            Target.Triangle(p0, p2, p3, C(c));
        }

        public void Circle(Vector2 centre, float radius, Color c) => Target.Circle(P(centre), radius * Scale, C(c));

        /// <summary>
        /// Thin lines stay at least one pixel wide.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Target.Line(P(a), P(b), MathF.Max(1f, thickness * Scale), C(c));

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Target.Triangle(P(a), P(b), P(c), C(color));

        public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint)
        {
            var p = P(centre);
            float w = size.X * Scale, h = size.Y * Scale;
            Target.Sprite(sprite, new Engine.Rect(p.X - w / 2, p.Y - h / 2, w, h), C(tint), false);
        }

        public void Text(string text, Vector2 position, float size, Color c) => Target.Text(text, P(position), size * Scale, C(c));
    }
}
