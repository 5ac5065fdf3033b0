/*
 * Paints the word mark and the square icon in software and returns their pixels. Both painters
 * work from back to front on a PixelCanvas: backdrop shapes, an offset shadow, a dark rim, then
 * the letter faces. A face gets its colour gradient through a second canvas, where Letters draws
 * in white and the resulting alpha serves as coverage for a fill chosen per row. Letters turns the
 * glyph polylines into strokes and is shared by both painters, which differ in the unit they pass.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>The word mark: the game's name in heavy strokes over a swept wing.</summary>
static class LogoPainter
{
    public const int Width = 800, Height = 230;
    /// <summary>
    /// In grid units except Unit, which is pixels per grid unit. A letter is 1 wide, so Advance
    /// leaves 0.34 between neighbours.
    /// </summary>
    const float Unit = 82f, Advance = 1.34f, Stroke = 0.27f;

    // Letters as polylines on a 1 x 1.4 grid, y down.
    static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['S'] = [[1, 0.18f, 0.8f, 0, 0.2f, 0, 0, 0.2f, 0, 0.5f, 0.2f, 0.7f, 0.8f, 0.7f, 1, 0.9f, 1, 1.2f, 0.8f, 1.4f, 0.2f, 1.4f, 0, 1.22f]],
        ['K'] = [[0, 0, 0, 1.4f], [1, 0, 0.05f, 0.78f], [0.35f, 0.55f, 1, 1.4f]],
        ['Y'] = [[0, 0, 0.5f, 0.7f], [1, 0, 0.5f, 0.7f, 0.5f, 1.4f]],
        ['B'] = [[0, 0, 0, 1.4f], [0, 0, 0.7f, 0, 0.92f, 0.16f, 0.92f, 0.5f, 0.7f, 0.68f, 0, 0.68f], [0.7f, 0.68f, 1, 0.86f, 1, 1.2f, 0.8f, 1.4f, 0, 1.4f]],
        ['O'] = [[0.25f, 0, 0.75f, 0, 1, 0.25f, 1, 1.15f, 0.75f, 1.4f, 0.25f, 1.4f, 0, 1.15f, 0, 0.25f, 0.25f, 0]],
        ['U'] = [[0, 0, 0, 1.15f, 0.25f, 1.4f, 0.75f, 1.4f, 1, 1.15f, 1, 0]],
        ['T'] = [[0, 0, 1, 0], [0.5f, 0, 0.5f, 1.4f]],
    };

    public static Color[] Paint(string word)
    {
        var c = new PixelCanvas(Width, Height);
        // The last letter adds its width of 1 rather than a full advance. Seven letters give 6 *
        // 1.34 + 1 = 9.04 units, about 741 pixels, so the word starts near x = 29. Eight need
        // about 851, more than Width, and the ends are clipped.
        float total = (word.Length - 1) * Advance + 1;
        var origin = new Vector2((Width - total * Unit) / 2, 30);

        // The wing: two swept blades under the letters.
        c.Polygon([new(40, 190), new(400, 150), new(760, 190), new(400, 172)], new Color(70, 170, 255, 200));
        c.Polygon([new(90, 210), new(400, 176), new(710, 210), new(400, 194)], new Color(255, 190, 60, 200));

        // Shadow and rim are drawn for the whole word before any face. Rims are 0.39 thick and
        // overlap in the 0.34 gap, so going letter by letter would put one letter's rim over its
        // neighbour's face.
        Letters(c, word, origin + new Vector2(6, 8), Stroke + 0.12f, new Color(10, 14, 40, 200));
        Letters(c, word, origin, Stroke + 0.12f, new Color(16, 24, 70));
        var mask = new PixelCanvas(Width, Height);
        Letters(mask, word, origin, Stroke, Color.White);
        for (int y = 0; y < Height; y++)
        {
            // Runs from 0 at the top of the glyph grid (y = 30) to 1 at its foot (about 145).
            // Strokes reach half their thickness past both, hence the clamp.
            float t = Math.Clamp((y - origin.Y) / (1.4f * Unit), 0f, 1f);
            var fill = t < 0.5f ? Color.Lerp(new Color(255, 250, 200), new Color(255, 200, 60), t * 2) : Color.Lerp(new Color(255, 200, 60), new Color(240, 110, 30), (t - 0.5f) * 2);
            for (int x = 0; x < Width; x++)
            {
                var m = mask.Px[y * Width + x];
                // Mask alpha is the letter's smoothed coverage, so the gradient keeps the soft
                // edges. This needs a mask that starts transparent.
                if (m.A > 0) c.Blend(x, y, fill, m.A / 255f);
            }
        }
        // Only the scratch mask goes back to the pool, and it must not be read afterwards. The
        // canvas array belongs to the caller.
        PixelBuffers.Return(mask.Px);
        return c.Px;
    }

    /// <summary>
    /// The game's icon at <paramref name="size"/> pixels square: the word mark's first letter over the wing, in a
    /// rounded square of dusk sky (the desktop file and the window use it).
    /// </summary>
    public static Color[] Icon(int size)
    {
        // Positions below are fractions of the size, so the picture scales as a whole.
        var c = new PixelCanvas(size, size);
        float s = size;
        c.VerticalGradient(new Color(24, 46, 130), new Color(250, 150, 70));
        c.Glow(0.8f * s, 0.2f * s, 0.22f * s, new Color(255, 236, 190, 140));
        c.Circle(0.8f * s, 0.2f * s, 0.07f * s, new Color(255, 246, 214));
        c.Polygon([new(0.04f * s, 0.8f * s), new(0.5f * s, 0.66f * s), new(0.96f * s, 0.8f * s), new(0.5f * s, 0.73f * s)], new Color(70, 170, 255, 230));
        c.Polygon([new(0.12f * s, 0.9f * s), new(0.5f * s, 0.76f * s), new(0.88f * s, 0.9f * s), new(0.5f * s, 0.83f * s)], new Color(255, 190, 60, 240));

        float unit = 0.34f * s;
        var origin = new Vector2((s - unit) / 2, 0.13f * s);
        Letters(c, "S", origin + new Vector2(0.03f * s, 0.03f * s), Stroke + 0.12f, new Color(10, 14, 40, 200), unit);
        Letters(c, "S", origin, Stroke + 0.12f, new Color(16, 24, 70), unit);
        var mask = new PixelCanvas(size, size);
        Letters(mask, "S", origin, Stroke, Color.White, unit);
        for (int y = 0; y < size; y++)
        {
            var fill = Color.Lerp(new Color(255, 250, 200), new Color(245, 130, 40), Math.Clamp((y - origin.Y) / (1.4f * unit), 0f, 1f));
            for (int x = 0; x < size; x++)
            {
                var m = mask.Px[y * size + x];
                if (m.A > 0) c.Blend(x, y, fill, m.A / 255f);
            }
        }

        // The rounded square: everything outside it clear, its edge smoothed over a pixel.
        float r = 0.2f * s, inset = 0.03f * s;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance beyond an inner box whose half side is s / 2 - inset - r, zero within
                // it. At size 100 that half side is 50 - 3 - 20 = 27.
                float qx = MathF.Max(MathF.Abs(px - s / 2) - (s / 2 - inset - r), 0), qy = MathF.Max(MathF.Abs(py - s / 2) - (s / 2 - inset - r), 0);
                // Coverage is 1 inside and 0 outside. At size 100, a pixel centre at x = 96.5
                // halfway down is 19.5 past the box and stays full, while 97.5 is 20.5 past and
                // clears.
                float inside = Math.Clamp(r - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0f, 1f);
                ref var d = ref c.Px[y * size + x];
                // Written directly because Blend can only add coverage, never remove it. It comes
                // last so that no later shape paints over the cleared corners.
                d = new Color(d.R, d.G, d.B, (byte)(d.A * inside));
            }
        return c.Px;
    }

    static void Letters(PixelCanvas c, string word, Vector2 origin, float thickness, Color colour, float unit = Unit)
    {
        // Room for 16 points per polyline; the longest here, S, has 12. A glyph stroke with more
        // points than 16 would throw. Allocated outside the loop so the stack does not grow with
        // the word.
        Span<Vector2> pts = stackalloc Vector2[16];
        for (int i = 0; i < word.Length; i++)
        {
            // Lower case uses the capital's strokes. A character without a glyph is skipped but
            // still takes up its advance, leaving a gap.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(word[i]), out var strokes)) continue;
            var o = origin + new Vector2(i * Advance * unit, 0);
            foreach (var s in strokes)
            {
                int n = s.Length / 2;
                for (int k = 0; k < n; k++) pts[k] = o + new Vector2(s[2 * k], s[2 * k + 1]) * unit;
                c.Polyline(pts[..n], thickness * unit, colour);
                for (int k = 0; k < n; k++) c.Circle(pts[k].X, pts[k].Y, thickness * unit / 2, colour);
            }
        }
    }
}
