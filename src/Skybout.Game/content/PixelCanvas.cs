/*
 * Rasterises simple shapes into an array of colours with straight (not premultiplied) alpha. The
 * shape methods limit their loops to the canvas, work out a coverage for each pixel, and end in
 * Blend, which lays the colour over what is already there, so call order is layer order. Edges are
 * smoothed by measuring the distance from the pixel's centre to the outline. The noise functions
 * are static and depend only on their arguments.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>
/// A small software painter for generated sprites: anti-aliased shapes blended over a row-major pixel array
/// (top row first, y down). Used once per picture when a sprite's pixels are first asked for.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height, Color fill = default)
    {
        W = width;
        H = height;
        // Backdrop-sized canvases reuse the arrays of pictures already on the GPU.
        Px = PixelBuffers.Rent(width * height);
        // With the default fill nothing is written, so the canvas keeps what Rent hands over.
        if (fill != default) Array.Fill(Px, fill);
    }

    public int W { get; }
    public int H { get; }
    /// <summary>
    /// The live array, not a copy: pixel (x, y) is at y * W + x, and painters both edit it in place
    /// and return it as their result.
    /// </summary>
    public Color[] Px { get; }

    /// <summary>
    /// Source-over blending, and the bounds check the shapes rely on. Coverage may be passed above
    /// 1, as the distance formulas do, because it is clamped here.
    /// </summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison rejects both sides.
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        float a = c.A / 255f * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var d = ref Px[y * W + x];
        // Combined opacity: 0.5 over 0.5 gives 0.75. Dividing by it below restores straight
        // colour, so here the new colour weighs 0.5 / 0.75, two thirds.
        float da = d.A / 255f, oa = a + da * (1 - a);
        if (oa <= 0f) return;
        d = new Color(
            (byte)((c.R * a + d.R * da * (1 - a)) / oa),
            (byte)((c.G * a + d.G * da * (1 - a)) / oa),
            (byte)((c.B * a + d.B * da * (1 - a)) / oa),
            (byte)(oa * 255));
    }

    /// <summary>
    /// Rows run from y0 up to but not including y1; a negative y1 means the bottom of the canvas.
    /// </summary>
    public void VerticalGradient(Color top, Color bottom, int y0 = 0, int y1 = -1)
    {
        if (y1 < 0) y1 = H;
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
        {
            // Dividing by one less than the row count makes the last row exactly the bottom
            // colour. The Max avoids dividing by zero for a single row.
            var c = Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < W; x++) Blend(x, y, c);
        }
    }

    /// <summary>
    /// No smoothing: pixels the rectangle touches get full coverage, so fractional edges grow
    /// outwards. From 2.7 to 5.2 fills columns 2 to 5.
    /// </summary>
    public void FillRect(float x0, float y0, float x1, float y1, Color c)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(H, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(W, (int)MathF.Ceiling(x1)); x++)
                Blend(x, y, c);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        float edge = Math.Min(rx, ry);
        for (int y = Math.Max(0, (int)(cy - ry - 1)); y <= Math.Min(H - 1, (int)(cy + ry + 1)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - rx - 1)); x <= Math.Min(W - 1, (int)(cx + rx + 1)); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Turns the normalised distance into approximate pixels from the rim, exact for
                // circles. With radius 10, a centre 10.25 away gets -0.25 + 0.5 = 0.25. On an
                // ellipse the shorter radius is used, so the edge is softer along the long axis.
                float cov = (1 - d) * edge + 0.5f;
                if (cov > 0) Blend(x, y, c, cov);
            }
        }
    }

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A soft radial glow: full colour at the centre fading to nothing at radius r.</summary>
    public void Glow(float cx, float cy, float r, Color c)
    {
        for (int y = Math.Max(0, (int)(cy - r)); y <= Math.Min(H - 1, (int)(cy + r)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - r)); x <= Math.Min(W - 1, (int)(cx + r)); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float t = 1 - MathF.Sqrt(dx * dx + dy * dy) / r;
                // Squaring makes the fade steep near the centre and gentle at the rim: halfway
                // out, coverage is 0.25. With r = 0 the division gives infinity or NaN, the test
                // fails and nothing is drawn.
                if (t > 0) Blend(x, y, c, t * t);
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Stroke(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float r = thickness / 2;
        int x0 = Math.Max(0, (int)(Math.Min(a.X, b.X) - r - 1)), x1 = Math.Min(W - 1, (int)(Math.Max(a.X, b.X) + r + 1));
        int y0 = Math.Max(0, (int)(Math.Min(a.Y, b.Y) - r - 1)), y1 = Math.Min(H - 1, (int)(Math.Max(a.Y, b.Y) + r + 1));
        var ab = b - a;
        // Keeps the division valid when both ends coincide; the line then becomes a round dot.
        float len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point along the segment. Clamping it to the ends is what
                // makes them round.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cov = r - d + 0.5f;
                if (cov > 0) Blend(x, y, c, cov);
            }
        }
    }

    /// <summary>
    /// Fewer than two points draw nothing. Segments blend separately, so a translucent colour is
    /// denser where they overlap at the joints.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> pts, float thickness, Color c)
    {
        for (int i = 1; i < pts.Length; i++) Stroke(pts[i - 1], pts[i], thickness, c);
    }

    /// <summary>A filled polygon (even-odd), edges anti-aliased.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        for (int y = Math.Max(0, (int)minY - 1); y <= Math.Min(H - 1, (int)maxY + 1); y++)
        {
            for (int x = Math.Max(0, (int)minX - 1); x <= Math.Min(W - 1, (int)maxX + 1); x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                bool inside = false;
                float dist = float.MaxValue;
                // The j index trails i and starts at the last point, so the outline closes itself
                // without repeating the first point.
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[j];
                    var b = pts[i];
                    // Flips for each edge crossed by a ray going right from the pixel. Comparing
                    // with > on both ends counts a shared corner consistently, and a horizontal
                    // edge fails the first test, so the division never meets zero.
                    if ((b.Y > q.Y) != (a.Y > q.Y) && q.X < (a.X - b.X) * (q.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
                    var ab = b - a;
                    float t = Math.Clamp(Vector2.Dot(q - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    dist = Math.Min(dist, Vector2.Distance(q, a + ab * t));
                }
                // Coverage is 0.5 on the outline and reaches 1 half a pixel inside and 0 half a
                // pixel outside.
                float cov = inside ? dist + 0.5f : 0.5f - dist;
                if (cov > 0) Blend(x, y, c, cov);
            }
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) => Polygon([a, b, c], colour);

    /// <summary>Smooth value noise in 0..1, the same for the same inputs.</summary>
    public static float Noise(float x, float y, int seed)
    {
        // Floor rather than a plain cast, which would round negatives towards zero: -0.3 belongs
        // to cell -1 with fraction 0.7.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothstep flattens the slope at cell borders, so the grid does not show as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Noise summed over octaves, 0..1.</summary>
    public static float Fractal(float x, float y, int seed, int octaves = 4)
    {
        // Needs at least one octave, since norm would otherwise be zero. Four octaves sum to a
        // norm of 0.9375, and dividing by it brings the result back to 0..1.
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(x, y, seed + o * 31) * amp;
            norm += amp;
            x *= 2;
            y *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    public static float Hash(int x, int y, int seed)
    {
        // The products are meant to wrap around on overflow, which C# does by default outside a
        // checked context.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly; the result can be both 0 and 1.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
