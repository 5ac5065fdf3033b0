/*
 * Paints a 640 x 360 landscape from a theme, a mood and a seed, and separately supplies the
 * storm's flickering bolt. Paint works from back to front: sky, stars, sun or moon, clouds, far
 * shapes, mist, near shapes, ground, then weather and a warm wash. Each step draws over the
 * earlier ones, so their order makes the depth. The helpers draw on the canvas they are given and
 * keep no state; positions come from hashes of the seed. StormPainter stands apart from Paint: it
 * returns a delegate that draws over the finished picture as the scene's time passes.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>The places of Skybout: each arena has a theme, each picture of it a mood (time of day, weather).</summary>
public enum BackdropTheme { CloudHarbour, CinderIsles, GlassSpires, VerdantReach, FrostCrown, SunkenTemple, Skyring, HighCourt }

/// <summary>
/// The numeric value is the row used in Skies, so a new or moved mood needs the same change there.
/// </summary>
public enum Mood { Dawn, Day, Dusk, Night, Storm }

/// <summary>Paints a landscape: sky, far and near silhouettes, clouds and the fighting ground.</summary>
static class Backdrops
{
    /// <summary>
    /// Rows count downwards: far shapes stand on Horizon, near ones 30 below it, and the floor
    /// fills from Ground to the bottom edge.
    /// </summary>
    public const int Width = 640, Height = 360, Horizon = 250, Ground = 300;

    /// <summary>
    /// One row per Mood, in the enum's order. Sun also colours the night's crescent.
    /// </summary>
    static readonly (Color Top, Color Horizon, Color Sun)[] Skies =
    [
        (new(60, 70, 150), new(250, 170, 120), new(255, 220, 160)),
        (new(50, 120, 220), new(170, 215, 250), new(255, 250, 220)),
        (new(70, 40, 110), new(250, 110, 70), new(255, 170, 90)),
        (new(8, 10, 32), new(30, 40, 90), new(220, 230, 255)),
        (new(30, 34, 46), new(90, 96, 112), new(200, 210, 230)),
    ];

    /// <summary>What each theme brings: a tint over the sky, the silhouettes' colour and the ground's.</summary>
    static (Color Tint, Color Land, Color Floor, Color FloorLine) Palette(BackdropTheme t) => t switch
    {
        BackdropTheme.CloudHarbour => (new(120, 160, 220), new(60, 70, 90), new(140, 110, 80), new(90, 70, 50)),
        BackdropTheme.CinderIsles => (new(255, 90, 40), new(50, 30, 30), new(70, 50, 45), new(255, 110, 30)),
        BackdropTheme.GlassSpires => (new(140, 220, 255), new(60, 80, 120), new(170, 190, 210), new(110, 130, 160)),
        BackdropTheme.VerdantReach => (new(140, 230, 140), new(50, 100, 60), new(90, 150, 70), new(60, 110, 50)),
        BackdropTheme.FrostCrown => (new(200, 240, 255), new(150, 180, 210), new(220, 235, 245), new(150, 180, 210)),
        BackdropTheme.SunkenTemple => (new(230, 200, 140), new(110, 90, 70), new(190, 160, 110), new(130, 100, 70)),
        BackdropTheme.Skyring => (new(255, 220, 150), new(90, 70, 110), new(120, 100, 130), new(240, 200, 90)),
        _ => (new(220, 160, 255), new(80, 50, 100), new(200, 190, 210), new(150, 110, 180)),
    };

    public static Color[] Paint(BackdropTheme theme, Mood mood, int seed)
    {
        var c = new PixelCanvas(Width, Height);
        var (tint, land, floor, floorLine) = Palette(theme);
        var sky = Skies[(int)mood];
        // The theme's tint weighs about twice as much at the horizon as at the top, so the place
        // shows most in the low sky while the mood still sets the overall colour.
        var top = Tone.Mix(sky.Top, tint, 0.12f);
        var hor = Tone.Mix(sky.Horizon, tint, 0.25f);
        c.VerticalGradient(top, hor, 0, Horizon + 20);
        // The gradient stops at row 270; this carries its last colour on, so gaps between the near
        // shapes show haze and not bare canvas.
        c.FillRect(0, Horizon + 20, Width, Height, hor);
        bool dark = mood is Mood.Night or Mood.Storm;

        if (mood == Mood.Night)
        {
            for (int k = 0; k < 140; k++)
            {
                // The second argument of Hash is a channel: a different number for each property
                // keeps a star's place, size and brightness independent of each other. Reusing one
                // would tie them together.
                float x = PixelCanvas.Hash(k, 1, seed) * Width, y = PixelCanvas.Hash(k, 2, seed) * Horizon;
                c.Circle(x, y, 0.6f + PixelCanvas.Hash(k, 3, seed) * 1.1f, Tone.Alpha(Color.White, 0.5f + 0.5f * PixelCanvas.Hash(k, 4, seed)));
            }
            if (theme == BackdropTheme.FrostCrown) Aurora(c, seed);
        }
        if (mood != Mood.Storm)
        {
            // The centre lies 120 to 520 across, which keeps the whole disc in the picture. At
            // dawn and dusk it sits at row 210, low enough for the silhouettes painted later to
            // cover part of it.
            float sx = 120 + PixelCanvas.Hash(seed, 9, 1) * 400, sy = mood switch { Mood.Day => 60, Mood.Night => 70, _ => Horizon - 40 };
            c.Glow(sx, sy, 120, Tone.Alpha(sky.Sun, 0.45f));
            if (mood == Mood.Night) Crescent(c, sx, sy, 18, sky.Sun);
            else c.Circle(sx, sy, 26, sky.Sun);
        }
        Clouds(c, seed, dark ? new Color(70, 76, 96) : new Color(255, 255, 255), mood == Mood.Storm ? 0.85f : 0.45f, 20, Horizon - 40);

        // Far shapes take more of the horizon's colour than near ones, and near ones are darkened
        // as well; this difference is what separates the two layers.
        var far = Tone.Mix(land, hor, dark ? 0.35f : 0.55f);
        var near = Tone.Shade(Tone.Mix(land, hor, 0.15f), dark ? 0.55f : 0.85f);
        Silhouettes(c, theme, seed, far, Horizon, 0.6f);
        // A thin mist in the horizon's colour, rows 220 to 260, must come between the two
        // silhouette calls so that it veils the far layer only. The shifted seeds stop the layers
        // from repeating each other's outlines.
        Clouds(c, seed + 5, Tone.Alpha(hor, 1f), 0.35f, Horizon - 30, Horizon + 10);
        Silhouettes(c, theme, seed + 17, near, Horizon + 30, 1f);

        // The fighting ground: a band with a bright lip and receding lines for depth.
        var f = dark ? Tone.Shade(floor, 0.55f) : floor;
        // Painted after the silhouettes because ridges reach below row 300; the floor covers their
        // feet.
        c.VerticalGradient(Tone.Shade(f, 1.15f), Tone.Shade(f, 0.6f), Ground, Height);
        c.FillRect(0, Ground - 3, Width, Ground + 2, Tone.Shade(floorLine, dark ? 0.8f : 1.1f));
        for (int k = -8; k <= 8; k++)
        {
            float x = Width / 2f + k * 46;
            // Each line starts at 320 + 30k on the lip and ends at 320 + 86k on the bottom edge,
            // so k = 2 runs from 380 to 492. The outer ones end beyond the picture's sides.
            c.Stroke(new Vector2(Width / 2f + k * 30, Ground + 2), new Vector2(x + k * 40, Height), 1.5f, Tone.Alpha(floorLine, 0.45f));
        }
        for (int k = 0; k < 4; k++)
        {
            // The quadratic term widens the gaps towards the viewer: rows 308, 320 and 344 for k =
            // 0, 1 and 2.
            float y = Ground + 8 + k * k * 6 + k * 6;
            c.Stroke(new Vector2(0, y), new Vector2(Width, y), 1.2f, Tone.Alpha(floorLine, 0.35f));
        }
        if (theme == BackdropTheme.CinderIsles) Embers(c, seed);
        if (mood == Mood.Storm) Storm(c, seed);
        // The wash grows from nothing at the top to 18% at Ground and ends there, so it warms sky
        // and silhouettes but leaves the floor's colour alone.
        if (mood == Mood.Dusk || mood == Mood.Dawn) c.VerticalGradient(Tone.Alpha(sky.Horizon, 0f), Tone.Alpha(sky.Horizon, 0.18f), 0, Ground);
        return c.Px;
    }

    static void Crescent(PixelCanvas c, float x, float y, float r, Color colour)
    {
        // A pixel is lit when it is inside the disc and outside a second circle of 0.85 r, moved
        // right and up. For r = 18 that circle has radius 15.3, centred 8.1 right and 4.5 up,
        // which leaves a sickle at the lower left. The added 0.5 softens both edges over about one
        // pixel.
        for (int py = (int)(y - r - 1); py <= (int)(y + r + 1); py++)
        {
            for (int px = (int)(x - r - 1); px <= (int)(x + r + 1); px++)
            {
                float dx = px + 0.5f - x, dy = py + 0.5f - y;
                float outer = r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f;
                float ex = dx - r * 0.45f, ey = dy + r * 0.25f;
                float inner = MathF.Sqrt(ex * ex + ey * ey) - r * 0.85f + 0.5f;
                float cov = Math.Min(outer, inner);
                if (cov > 0) c.Blend(px, py, colour, cov);
            }
        }
    }

    static void Clouds(PixelCanvas c, int seed, Color colour, float amount, int y0, int y1)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            // Cloud fades from full strength in the middle row to none at y0 and y1. It is
            // measured on the unclipped range, so clipping the loop does not shift the fade.
            float band = 1 - MathF.Abs((y - (y0 + y1) / 2f) / ((y1 - y0) / 2f));
            for (int x = 0; x < Width; x++)
            {
                float n = PixelCanvas.Fractal(x / 90f, y / 28f, seed, 4);
                // A larger amount lowers the noise level at which cloud begins: 0.45 gives a
                // threshold of about 0.51, the storm's 0.85 about 0.30, so more of the sky closes
                // over.
                float a = (n - (1 - amount * 0.7f) * 0.75f) * 2.2f * band;
                if (a > 0) c.Blend(x, y, colour, Math.Min(0.85f, a));
            }
        }
    }

    /// <summary>
    /// Shapes stand on baseY and rise by subtracting their height. Sizes mostly follow scale but
    /// positions across mostly do not, so the far layer at 0.6 has as many shapes as the near one,
    /// only smaller.
    /// </summary>
    static void Silhouettes(PixelCanvas c, BackdropTheme theme, int seed, Color colour, int baseY, float scale)
    {
        switch (theme)
        {
            case BackdropTheme.CloudHarbour:
                Ridge(c, seed, colour, baseY, 30 * scale, 160);
                for (int k = 0; k < 5; k++)
                {
                    float x = 40 + PixelCanvas.Hash(k, 5, seed) * 560, h = (40 + 50 * PixelCanvas.Hash(k, 6, seed)) * scale;
                    c.Stroke(new Vector2(x, baseY), new Vector2(x, baseY - h), 3 * scale, colour);
                    c.Stroke(new Vector2(x - 18 * scale, baseY - h * 0.7f), new Vector2(x + 18 * scale, baseY - h * 0.7f), 2, colour);
                    c.Triangle(new(x + 2, baseY - h * 0.95f), new(x + 2, baseY - h * 0.45f), new(x + 26 * scale, baseY - h * 0.5f), colour);
                }
                break;
            case BackdropTheme.CinderIsles:
                for (int k = 0; k < 3; k++)
                {
                    // The cut-off top stays 40 pixels wide at either scale, while the foot shrinks
                    // from 220 to 132 in the far layer.
                    float x = 80 + k * 220 + PixelCanvas.Hash(k, 7, seed) * 80, h = (90 + 60 * PixelCanvas.Hash(k, 8, seed)) * scale;
                    c.Polygon([new(x - 110 * scale, baseY), new(x - 20, baseY - h), new(x + 20, baseY - h), new(x + 110 * scale, baseY)], colour);
                    c.Glow(x, baseY - h, 30 * scale, Tone.Alpha(new Color(255, 120, 40), 0.7f));
                }
                Ridge(c, seed, colour, baseY, 14 * scale, 80);
                break;
            case BackdropTheme.GlassSpires:
                for (int k = 0; k < 14; k++)
                {
                    float x = k * 48 + PixelCanvas.Hash(k, 9, seed) * 30, h = (50 + 120 * PixelCanvas.Hash(k, 10, seed)) * scale, w = (8 + 10 * PixelCanvas.Hash(k, 11, seed)) * scale;
                    c.Polygon([new(x - w, baseY), new(x - w, baseY - h), new(x, baseY - h - 24 * scale), new(x + w, baseY - h), new(x + w, baseY)], colour);
                    c.Stroke(new Vector2(x - w * 0.4f, baseY - h), new Vector2(x - w * 0.4f, baseY - 4), 1.5f, Tone.Alpha(new Color(200, 240, 255), 0.35f));
                }
                break;
            case BackdropTheme.VerdantReach:
                Ridge(c, seed, colour, baseY, 24 * scale, 120);
                for (int k = 0; k < 4; k++)
                {
                    float x = 60 + k * 160 + PixelCanvas.Hash(k, 12, seed) * 60, y = baseY - (70 + 50 * PixelCanvas.Hash(k, 13, seed)) * scale, w = 50 * scale;
                    c.Ellipse(x, y, w, 12 * scale, colour);
                    // The triangle points down from the ellipse's widest row, which makes an
                    // island hanging above the ridge; the pale stroke falls from its right half to
                    // the base.
                    c.Triangle(new(x - w, y), new(x + w, y), new(x, y + 45 * scale), colour);
                    c.Stroke(new Vector2(x + w * 0.5f, y + 5), new Vector2(x + w * 0.5f, baseY), 3 * scale, Tone.Alpha(new Color(200, 230, 255), 0.45f));
                }
                break;
            case BackdropTheme.FrostCrown:
                for (int k = 0; k < 5; k++)
                {
                    float x = k * 150 + PixelCanvas.Hash(k, 14, seed) * 60, h = (80 + 70 * PixelCanvas.Hash(k, 15, seed)) * scale;
                    c.Triangle(new(x - 100 * scale, baseY), new(x + 100 * scale, baseY), new(x, baseY - h), colour);
                    // The cap fits the slopes because at 78% of the height the mountain's
                    // half-width is 100 * (1 - 0.78) = 22. Change 0.78, 22 or 100 together, or the
                    // cap sticks out or falls short.
                    c.Triangle(new(x - 22 * scale, baseY - h * 0.78f), new(x + 22 * scale, baseY - h * 0.78f), new(x, baseY - h), Tone.Shade(colour, 1.5f));
                }
                break;
            case BackdropTheme.SunkenTemple:
                Ridge(c, seed, colour, baseY, 10 * scale, 60);
                for (int k = 0; k < 7; k++)
                {
                    float x = 30 + k * 95, h = (60 + 70 * PixelCanvas.Hash(k, 16, seed)) * scale, w = 9 * scale;
                    c.FillRect(x - w, baseY - h, x + w, baseY, colour);
                    c.FillRect(x - w * 1.6f, baseY - h - 6 * scale, x + w * 1.6f, baseY - h, colour);
                }
                break;
            case BackdropTheme.Skyring:
                // The tournament stands: tiers rising at both sides, banners on poles.
                for (int side = 0; side < 2; side++)
                {
                    // dx mirrors every offset, so one set of numbers draws both stands.
                    float x0 = side == 0 ? 0 : Width, dx = side == 0 ? 1 : -1;
                    c.Polygon([new(x0, baseY), new(x0, baseY - 110 * scale), new(x0 + dx * 200 * scale, baseY - 40 * scale), new(x0 + dx * 260 * scale, baseY)], colour);
                    for (int k = 0; k < 3; k++)
                    {
                        float x = x0 + dx * (40 + k * 70) * scale, h = (130 - k * 25) * scale;
                        c.Stroke(new Vector2(x, baseY - h + 40 * scale), new Vector2(x, baseY - h - 30 * scale), 2, colour);
                        // The hue depends on the seed and k but not on the side, so facing banners
                        // match.
                        c.Polygon([new(x, baseY - h - 30 * scale), new(x + dx * 26, baseY - h - 22 * scale), new(x, baseY - h - 12 * scale)], Cast.Hsv(seed * 40 + k * 90, 0.7f, 0.9f));
                    }
                }
                break;
            default:
                // The high court: a palace with domes.
                float cx = Width / 2f;
                c.FillRect(cx - 200 * scale, baseY - 70 * scale, cx + 200 * scale, baseY, colour);
                c.Ellipse(cx, baseY - 70 * scale, 60 * scale, 60 * scale, colour);
                c.Stroke(new Vector2(cx, baseY - 130 * scale), new Vector2(cx, baseY - 160 * scale), 3, colour);
                for (int k = -1; k <= 1; k += 2)
                {
                    c.FillRect(cx + k * 170 * scale - 16 * scale, baseY - 130 * scale, cx + k * 170 * scale + 16 * scale, baseY, colour);
                    c.Triangle(new(cx + k * 170 * scale - 22 * scale, baseY - 130 * scale), new(cx + k * 170 * scale + 22 * scale, baseY - 130 * scale), new(cx + k * 170 * scale, baseY - 170 * scale), colour);
                }
                // The windows come after the towers because the outermost ones lie on them: the
                // first spans 180 to 170 left of centre, within the tower's 186 to 154.
                for (int k = 0; k < 8; k++)
                    c.FillRect(cx - 180 * scale + k * 48 * scale, baseY - 50 * scale, cx - 170 * scale + k * 48 * scale, baseY - 20 * scale, Tone.Alpha(new Color(255, 220, 140), 0.6f));
                break;
        }
    }

    static void Ridge(PixelCanvas c, int seed, Color colour, int baseY, float height, float period)
    {
        for (int x = 0; x < Width; x++)
        {
            float h = PixelCanvas.Fractal(x / period, 0.5f, seed, 3) * height * 2;
            // Columns run 60 rows below the base, to 310 or 340, so no sky shows between a ridge
            // and the floor at 300. A larger period gives longer, smoother hills.
            for (int y = (int)(baseY - h); y < Math.Min(Height, baseY + 60); y++) c.Blend(x, y, colour);
        }
    }

    static void Aurora(PixelCanvas c, int seed)
    {
        for (int x = 0; x < Width; x++)
        {
            float y = 70 + 30 * MathF.Sin(x / 80f + seed) + 20 * PixelCanvas.Noise(x / 60f, 0, seed);
            // Each column hangs a 60-pixel curtain from the wave, fading from 25% to almost
            // nothing at its lower end.
            for (int k = 0; k < 60; k++) c.Blend(x, (int)(y + k), new Color(90, 255, 180), 0.25f * (1 - k / 60f));
        }
    }

    static void Embers(PixelCanvas c, int seed)
    {
        // Heights stop at Ground, which keeps the sparks' centres off the floor.
        for (int k = 0; k < 60; k++)
            c.Circle(PixelCanvas.Hash(k, 20, seed) * Width, PixelCanvas.Hash(k, 21, seed) * Ground, 1.2f, Tone.Alpha(new Color(255, 160, 60), 0.8f));
    }

    static void Storm(PixelCanvas c, int seed)
    {
        for (int k = 0; k < 260; k++)
        {
            // Drops start up to 60 pixels past the right edge because each streak slants left as
            // it falls.
            float x = PixelCanvas.Hash(k, 30, seed) * (Width + 60), y = PixelCanvas.Hash(k, 31, seed) * Height;
            c.Stroke(new Vector2(x, y), new Vector2(x - 6, y + 16), 1, Tone.Alpha(new Color(200, 210, 230), 0.35f));
        }
    }

    /// <summary>The storm's bolt: its points in the picture's pixels, from the seed.</summary>
    static Vector2[] Bolt(int seed)
    {
        // Eight points 30 rows apart reach down to row 210, still above the horizon; each step
        // moves at most 25 pixels sideways.
        var points = new Vector2[8];
        float lx = 100 + PixelCanvas.Hash(seed, 32, 0) * 440, ly = 0;
        points[0] = new Vector2(lx, ly);
        for (int k = 1; k < points.Length; k++)
        {
            lx += (PixelCanvas.Hash(k - 1, 33, seed) - 0.5f) * 50;
            ly += 30;
            points[k] = new Vector2(lx, ly);
        }
        return points;
    }

    /// <summary>Seconds between two strikes of the storm, and when within that it flickers (on, off, on).</summary>
    public const float StrikeEvery = 4.5f;
    /// <summary>
    /// Times count from the start of a strike and must stay below StrikeEvery, since Lightning
    /// wraps time into that span. Light scales the opacity of the whole effect.
    /// </summary>
    static readonly (float From, float To, float Light)[] Flicker = [(0f, 0.07f, 1f), (0.13f, 0.3f, 0.8f)];

    /// <summary>How bright the storm's bolt is at <paramref name="seconds"/> of the scene: mostly dark, now and then a flicker.</summary>
    public static float Lightning(float seconds, int seed)
    {
        // The seed shifts the cycle so that storms need not strike together. Seed 108 adds 3 * 0.6
        // = 1.8 s: at 2.75 s the sum 4.55 wraps to 0.05, inside the first flicker, so the light is
        // 1.
        float t = seconds + (seed % 7) * 0.6f;
        t -= MathF.Floor(t / StrikeEvery) * StrikeEvery;
        foreach (var (from, to, light) in Flicker)
            if (t >= from && t < to) return light;
        return 0f;
    }

    /// <summary>Draws the storm's bolt over its picture, in the box the picture is drawn into, while it flickers.</summary>
    public static Action<ICanvas, Rect, float> StormPainter(int seed)
    {
        // Worked out once and captured, so the bolt keeps its shape from frame to frame.
        var bolt = Bolt(seed);
        return (canvas, box, seconds) =>
        {
            float light = Lightning(seconds, seed);
            if (light <= 0) return;
            float sx = box.W / Width, sy = box.H / Height;
            // The pale veil goes first so the bolt stays bright on top of it. At light 0.8 its
            // opacity is 36 of 255.
            canvas.Rect(box, new Color(200, 210, 255, (byte)(46 * light)));
            for (int k = 1; k < bolt.Length; k++)
            {
                var a = new Vector2(box.X + bolt[k - 1].X * sx, box.Y + bolt[k - 1].Y * sy);
                var b = new Vector2(box.X + bolt[k].X * sx, box.Y + bolt[k].Y * sy);
                // The wide faint line lies under the narrow bright one and forms its glow. Both
                // widths follow the horizontal scale only.
                canvas.Line(a, b, 8 * sx, new Color(170, 190, 255, (byte)(90 * light)));
                canvas.Line(a, b, 3 * sx, new Color(245, 248, 255, (byte)(255 * light)));
            }
        };
    }
}
