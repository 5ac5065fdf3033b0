using System.Collections.Concurrent;
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>
/// The game's pictures, generated in code. Every sprite is made once per name and its pixels on first use; both
/// steps are safe from the background threads that build arenas.
/// </summary>
public static class Art
{
    static readonly ConcurrentDictionary<string, Sprite> Sprites = new();
    static readonly ConcurrentDictionary<string, IReadOnlyList<Sprite>> Lists = new();

    /// <summary>
    /// A sprite by name, made once. Its pixels start painting on a pool thread as soon as it is named (a scene
    /// that names 71 portraits would otherwise stall its first drawn frame), and again when it is named after the
    /// window let its copy go; whoever needs them first waits for that one picture only.
    /// </summary>
    static Sprite Cached(string name, int w, int h, Func<Color[]> paint, Action<ICanvas, Rect, float>? painter = null)
    {
        var sprite = Sprites.GetOrAdd(name, n => new Sprite(n, w, h, paint) { Painter = painter });
        if (PaintAhead && !Quiet.Value) sprite.PaintAhead();
        return sprite;
    }

    /// <summary>Whether pictures paint ahead on pool threads (on by default; the headless host, which draws nothing, turns it off).</summary>
    public static bool PaintAhead { get; set; } = true;

    // Flows into the tasks the caller starts: an arena is built on a pool thread, and its backdrops are the
    // biggest pictures there are.
    static readonly AsyncLocal<bool> Quiet = new();

    /// <summary>
    /// Scenes built from here on, on this thread and in the tasks it starts, name their pictures without painting
    /// them (a game played ahead that shows nothing).
    /// </summary>
    public static void PaintNothingAheadFromHere() => Quiet.Value = true;

    /// <summary>The portrait of fighter <paramref name="index"/> (128 x 128), for selection buttons and health bars.</summary>
    public static Sprite Portrait(int index)
    {
        index = Math.Clamp(index, 0, Cast.Count - 1);
        return Cached("portrait_" + index, PortraitPainter.Size, PortraitPainter.Size, () => PortraitPainter.Paint(index));
    }

    /// <summary>Portraits 0 .. count - 1, in order: the sprite list of a portrait picker.</summary>
    public static IReadOnlyList<Sprite> Portraits(int count = Cast.Count) =>
        Lists.GetOrAdd("portraits_" + count, _ => Enumerable.Range(0, count).Select(Portrait).ToArray());

    /// <summary>The background pictures of an arena's place, in order: five moods of it (dawn, day, dusk, night, storm).</summary>
    public static IReadOnlyList<Sprite> Backgrounds(BackdropTheme theme) =>
        Lists.GetOrAdd("bg_" + theme, _ =>
        {
            int seed = (int)theme * 101 + 7;
            return Enum.GetValues<Mood>()
                .Select(m => Backdrop(theme, m, seed))
                .ToArray();
        });

    /// <summary>One mood of one place (640 x 360, drawn stretched over the whole canvas).</summary>
    public static Sprite Backdrop(BackdropTheme theme, Mood mood, int seed = -1)
    {
        if (seed < 0) seed = (int)theme * 101 + 7;
        return Cached($"bg_{theme}_{mood}_{seed}".ToLowerInvariant(), Backdrops.Width, Backdrops.Height, () => Backdrops.Paint(theme, mood, seed),
            mood == Mood.Storm ? Backdrops.StormPainter(seed) : null);
    }

    /// <summary>Menu backdrops: the places of the game seen from afar, chosen by a number.</summary>
    public static Sprite MenuBackdrop(int variant = 0)
    {
        var theme = (BackdropTheme)((uint)variant % 8);
        var mood = (uint)variant / 8 % 2 == 0 ? Mood.Dawn : Mood.Dusk;
        return Backdrop(theme, mood, 500 + variant);
    }

    /// <summary>The title hub's picture: the tournament ring at dawn.</summary>
    public static Sprite TitleBackdrop => Backdrop(BackdropTheme.Skyring, Mood.Dawn, 900);

    /// <summary>What the loading panel shows behind its slider.</summary>
    public static Sprite LoadingBackdrop => Backdrop(BackdropTheme.CloudHarbour, Mood.Night, 901);

    /// <summary>The game's name as title art (800 x 230, transparent).</summary>
    public static Sprite Logo => Cached("logo", LogoPainter.Width, LogoPainter.Height, () => LogoPainter.Paint("SKYBOUT"));

    /// <summary>The game's icon, <paramref name="size"/> pixels square (transparent corners), top row first.</summary>
    public static Color[] Icon(int size) => LogoPainter.Icon(size);

    /// <summary>The sprite of a fighter's energy shot (32 x 32).</summary>
    public static Sprite Shot(int index)
    {
        index = Math.Clamp(index, 0, Cast.Count - 1);
        return Cached("shot_" + index, 32, 32, () =>
        {
            var look = Cast.Get(index).Look;
            var c = new PixelCanvas(32, 32);
            c.Glow(16, 16, 16, Tone.Alpha(look.Aura, 0.9f));
            c.Circle(16, 16, 9, look.Shot);
            c.Circle(14, 14, 5, Tone.Mix(look.Shot, Color.White, 0.7f));
            c.Circle(13, 13, 2, Color.White);
            return c.Px;
        });
    }

    /// <summary>An explosion frame (96 x 96) in a fighter's colours, for blast objects drawn as sprites.</summary>
    public static Sprite Explosion(int index = 0)
    {
        index = Math.Clamp(index, 0, Cast.Count - 1);
        return Cached("explosion_" + index, 96, 96, () =>
        {
            var look = Cast.Get(index).Look;
            var c = new PixelCanvas(96, 96);
            c.Glow(48, 48, 48, new Color(255, 120, 30, 200));
            for (int k = 0; k < 14; k++)
            {
                float a = k * MathF.Tau / 14 + 0.2f, r = 30 + 14 * PixelCanvas.Hash(k, index, 3);
                c.Stroke(new Vector2(48, 48) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 14, new Vector2(48, 48) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 4, look.Shot);
            }
            c.Circle(48, 48, 26, new Color(255, 200, 60, 230));
            c.Circle(48, 48, 15, new Color(255, 250, 230));
            return c.Px;
        });
    }

    /// <summary>
    /// The figure of a fighter, drawn for the state its sibling animator plays; opponents face -x. At scale 1 it is
    /// the size of its 1 x 2 body; a larger one grows up from the feet.
    /// </summary>
    public static WorldPainter Figure(int index, bool opponent, float scale = 1f) => new FighterFigure(index, opponent) { Scale = scale };

}
