using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>The game's pictures, generated in code once and cached.</summary>
public static class Art
{
    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly Lock Gate = new();

    static Sprite Solid(string name, Color c, int w = 64, int h = 64)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = new Sprite(name, w, h, () => Enumerable.Repeat(c, w * h).ToArray());
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>The portrait of fighter <paramref name="index"/>, for selection buttons and health bars.</summary>
    public static Sprite Portrait(int index) => Solid("portrait_" + index, Cast.Get(index).Look.Outfit);

    /// <summary>The background pictures of an arena, in order (at least five).</summary>
    public static IReadOnlyList<Sprite> Backgrounds(string arena) =>
        Enumerable.Range(0, 5).Select(k => Solid($"bg_{arena}_{k}", new Color((byte)(30 + 40 * k), 60, 120), 320, 180)).ToList();

    /// <summary>The sprite of a fighter's energy shot.</summary>
    public static Sprite Shot(int index) => Solid("shot_" + index, Cast.Get(index).Look.Shot, 16, 16);

    /// <summary>The figure of a fighter, drawn for the state its sibling animator plays.</summary>
    public static WorldPainter Figure(int index, bool opponent) => new StandInFigure(index);

    sealed class StandInFigure(int index) : WorldPainter
    {
        public override void Paint(IWorldCanvas canvas)
        {
            var look = Cast.Get(index).Look;
            canvas.Rect(new Vector2(0, 0), new Vector2(1f, 2f), look.Outfit);
            canvas.Circle(new Vector2(0, 1.4f), 0.4f, look.Skin);
        }
    }
}
