using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>The word mark: the game's name in heavy strokes over a swept wing.</summary>
static class LogoPainter
{
    public const int Width = 800, Height = 230;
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
        float total = (word.Length - 1) * Advance + 1;
        var origin = new Vector2((Width - total * Unit) / 2, 30);

        // The wing: two swept blades under the letters.
        c.Polygon([new(40, 190), new(400, 150), new(760, 190), new(400, 172)], new Color(70, 170, 255, 200));
        c.Polygon([new(90, 210), new(400, 176), new(710, 210), new(400, 194)], new Color(255, 190, 60, 200));

        Letters(c, word, origin + new Vector2(6, 8), Stroke + 0.12f, new Color(10, 14, 40, 200));
        Letters(c, word, origin, Stroke + 0.12f, new Color(16, 24, 70));
        var mask = new PixelCanvas(Width, Height);
        Letters(mask, word, origin, Stroke, Color.White);
        for (int y = 0; y < Height; y++)
        {
            float t = Math.Clamp((y - origin.Y) / (1.4f * Unit), 0f, 1f);
            var fill = t < 0.5f ? Color.Lerp(new Color(255, 250, 200), new Color(255, 200, 60), t * 2) : Color.Lerp(new Color(255, 200, 60), new Color(240, 110, 30), (t - 0.5f) * 2);
            for (int x = 0; x < Width; x++)
            {
                var m = mask.Px[y * Width + x];
                if (m.A > 0) c.Blend(x, y, fill, m.A / 255f);
            }
        }
        PixelBuffers.Return(mask.Px);
        return c.Px;
    }

    static void Letters(PixelCanvas c, string word, Vector2 origin, float thickness, Color colour)
    {
        Span<Vector2> pts = stackalloc Vector2[16];
        for (int i = 0; i < word.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(word[i]), out var strokes)) continue;
            var o = origin + new Vector2(i * Advance * Unit, 0);
            foreach (var s in strokes)
            {
                int n = s.Length / 2;
                for (int k = 0; k < n; k++) pts[k] = o + new Vector2(s[2 * k], s[2 * k + 1]) * Unit;
                c.Polyline(pts[..n], thickness * Unit, colour);
                for (int k = 0; k < n; k++) c.Circle(pts[k].X, pts[k].Y, thickness * Unit / 2, colour);
            }
        }
    }
}
