using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>
/// The story's pictures, painted in code: skies with drifting clouds and floating isles, and fighters drawn on the
/// canvas for the videos. Painters allocate nothing while they paint.
/// </summary>
public static class StoryArt
{
    /// <summary>A sky's colours: top, horizon, sun, clouds, isle rock, isle grass.</summary>
    public sealed record Sky(Color Top, Color Horizon, Color Sun, Color Cloud, Color Rock, Color Grass);

    public static readonly Sky Dawn = new(new(40, 60, 130), new(250, 170, 150), new(255, 230, 170), new(255, 240, 235, 200), new(90, 70, 90), new(110, 170, 110));
    public static readonly Sky Noon = new(new(40, 110, 200), new(170, 215, 250), new(255, 250, 220), new(255, 255, 255, 210), new(110, 90, 80), new(90, 170, 90));
    public static readonly Sky Dusk = new(new(30, 20, 70), new(230, 110, 90), new(255, 190, 120), new(250, 200, 210, 190), new(70, 50, 70), new(90, 130, 90));
    public static readonly Sky Storm = new(new(20, 24, 50), new(90, 110, 140), new(210, 230, 255), new(150, 160, 190, 210), new(60, 60, 75), new(70, 120, 100));
    /// <summary>The first tournament's isle: rain-washed blues.</summary>
    public static readonly Sky Vey = new(new(30, 70, 120), new(190, 235, 245), new(240, 255, 255), new(230, 250, 255, 180), new(100, 110, 140), new(150, 210, 220));

    /// <summary>The sky of a campaign level: the road climbs from dawn to dusk, the Circuit is fought in storms.</summary>
    public static Sky ForLevel(int level) => level switch
    {
        <= 5 => Dawn,
        <= 12 => Noon,
        <= 17 => Dusk,
        <= 28 => Storm,
        <= 33 => Dusk,
        _ => Dawn,
    };

    static readonly Dictionary<Sky, Sprite> Backdrops = new();
    static readonly Lock Gate = new();

    /// <summary>A full-canvas backdrop sprite that paints the sky, cached per sky (scene builders may run off the frame thread).</summary>
    public static Sprite Backdrop(Sky sky)
    {
        lock (Gate)
        {
            if (Backdrops.TryGetValue(sky, out var s)) return s;
            s = new Sprite("story_sky_" + Backdrops.Count, 1, 1, () => [Color.Clear])
            {
                Painter = (c, r, t) => PaintSky(c, r, t, sky, true),
            };
            Backdrops[sky] = s;
            return s;
        }
    }

    const int Bands = 14;

    /// <summary>Sky bands, the sun, clouds drifting with time and (optionally) the far isles.</summary>
    public static void PaintSky(ICanvas c, Rect r, double time, Sky sky, bool isles)
    {
        float bandH = r.H / Bands;
        for (int i = 0; i < Bands; i++)
            c.Rect(new Rect(r.X, r.Y + i * bandH, r.W, bandH + 1), Color.Lerp(sky.Top, sky.Horizon, i / (float)(Bands - 1)));
        float s = r.W / 1280f;
        c.Circle(new Vector2(r.X + r.W * 0.78f, r.Y + r.H * 0.24f), 54 * s, sky.Sun);
        for (int k = 0; k < 7; k++)
        {
            float speed = 8 + 5 * k;
            float span = r.W + 400 * s;
            float x = r.X - 200 * s + (float)((k * 233 * s + time * speed * s) % span);
            float y = r.Y + r.H * (0.12f + 0.09f * (k % 5));
            Cloud(c, new Vector2(x, y), (0.7f + 0.12f * (k % 3)) * s, sky.Cloud);
        }
        if (!isles) return;
        Isle(c, new Vector2(r.X + r.W * 0.14f, r.Y + r.H * 0.42f + 6 * MathF.Sin((float)time * 0.7f) * s), 0.45f * s, sky);
        Isle(c, new Vector2(r.X + r.W * 0.88f, r.Y + r.H * 0.55f + 6 * MathF.Sin((float)time * 0.5f + 1) * s), 0.35f * s, sky);
    }

    public static void Cloud(ICanvas c, Vector2 at, float scale, Color colour)
    {
        c.Circle(at, 40 * scale, colour);
        c.Circle(at + new Vector2(45 * scale, 8 * scale), 32 * scale, colour);
        c.Circle(at + new Vector2(-42 * scale, 10 * scale), 28 * scale, colour);
        c.Rect(new Rect(at.X - 60 * scale, at.Y + 8 * scale, 130 * scale, 28 * scale), colour);
    }

    /// <summary>A floating isle whose flat top is at <paramref name="top"/>, <paramref name="scale"/> 1 = 520 px wide.</summary>
    public static void Isle(ICanvas c, Vector2 top, float scale, Sky sky)
    {
        float w = 520 * scale;
        c.Triangle(new Vector2(top.X - w / 2, top.Y + 10 * scale), new Vector2(top.X + w / 2, top.Y + 10 * scale),
            new Vector2(top.X + 30 * scale, top.Y + 230 * scale), sky.Rock);
        c.Triangle(new Vector2(top.X - w / 3, top.Y + 10 * scale), new Vector2(top.X, top.Y + 10 * scale),
            new Vector2(top.X - 90 * scale, top.Y + 150 * scale), Color.Lerp(sky.Rock, Color.Black, 0.25f));
        c.Rect(new Rect(top.X - w / 2, top.Y - 6 * scale, w, 18 * scale), sky.Grass);
    }
}
