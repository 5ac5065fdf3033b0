using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Combat;

/// <summary>
/// The fight camera of the arenas and trials, inside the room. In an arena it frames the player's fighter and the
/// opponent, close enough that a standing fighter fills over a third of the view while the two are within
/// <see cref="CloseDistance"/> of each other. In a trial it frames the hero and, nearest first, the foes that fit
/// with it in a view the hero still fills a third of. Before anyone stands in the room (a scene's very start) it
/// frames the start places; after everyone is gone it stays where it was.
/// </summary>
public sealed class FightFraming : Framing
{
    /// <summary>Within this distance of each other two standing fighters are seen close.</summary>
    public const float CloseDistance = 8f;

    /// <summary>The share of the view's height a standing fighter fills at the closest, and at least while close.</summary>
    public const float ClosestShare = 0.42f, CloseShare = 0.36f;

    /// <summary>The share of the picture's height the health bars, names and captions take at the top.</summary>
    public const float HudShare = 0.2f;

    readonly Vector2[] starts;
    readonly bool trial;

    /// <summary>A trial's camera (the hero and its foes), not an arena's.</summary>
    public bool IsTrial => trial;
    readonly List<(float Distance, WorldBox Box)> foes = new();
    bool framed;

    FightFraming(bool trial, params Vector2[] starts)
    {
        this.trial = trial;
        this.starts = starts;
    }

    public static FightFraming Arena() => Arena(ArenaKit.StandardRoom);

    /// <summary>The camera of an arena with this room (see the arena's layout).</summary>
    public static FightFraming Arena(ArenaRoom room) => Make(trial: false, room, ArenaKit.FighterStart, ArenaKit.OpponentStart);

    public static FightFraming Trial() => Make(trial: true, ArenaKit.StandardRoom, ArenaKit.FighterStart);

    static FightFraming Make(bool trial, ArenaRoom room, params Vector2[] starts) => new(trial, starts)
    {
        Bounds = room.Bounds,
        // The health bars, names and captions across the top of the picture: nobody fights under them.
        TopMargin = HudShare,
        ClosestHeight = ArenaKit.BodyHeight / ClosestShare,
        Ground = room.FloorTop,
        CloseSpan = CloseDistance + ArenaKit.BodySize.X * ArenaKit.FigureScale,
        CloseHeight = ArenaKit.BodyHeight / CloseShare,
        BackdropGround = Backdrops.Ground / (float)Backdrops.Height,
    };

    /// <summary>
    /// A fighter's body: its collider's size times <see cref="ArenaKit.FigureScale"/>, standing on the collider's
    /// bottom edge (what its figure fills); anything else: its collider. Null without a box collider.
    /// </summary>
    public static WorldBox? BodyOf(GameObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        if (box == null) return null;
        var (centre, half) = box.Bounds;
        if (o.GetComponent<FighterFigure>() is not { } figure) return new WorldBox(centre - half, centre + half);
        float s = figure.Scale;
        float feet = centre.Y - half.Y;
        return new WorldBox(new Vector2(centre.X - half.X * s, feet), new Vector2(centre.X + half.X * s, feet + 2 * half.Y * s));
    }

    protected override void Collect(Scene scene, List<WorldBox> boxes)
    {
        var player = scene.FindWithTag("Player");
        WorldBox? hero = player != null ? BodyOf(player) : null;
        if (hero is { } h) boxes.Add(h);
        foes.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene || o.Tag != "enemy" || BodyOf(o) is not { } body) continue;
            if (!trial || hero == null) boxes.Add(body);
            else foes.Add((Vector2.DistanceSquared(body.Centre, hero.Value.Centre), body));
        }
        if (foes.Count > 0) AddNearest(hero!.Value, boxes);
        if (boxes.Count > 0)
        {
            framed = true;
            return;
        }
        // Once both sides are gone the view stays where the fight ended.
        if (framed) return;
        var size = ArenaKit.BodySize * ArenaKit.FigureScale;
        for (int i = 0; i < starts.Length; i++)
        {
            var feet = starts[i].Y - ArenaKit.BodySize.Y / 2;
            boxes.Add(new WorldBox(new Vector2(starts[i].X - size.X / 2, feet), new Vector2(starts[i].X + size.X / 2, feet + size.Y)));
        }
    }

    /// <summary>A trial's foes, nearest first, for as long as they fit with the hero in a view <see cref="Framing.CloseHeight"/> tall.</summary>
    void AddNearest(WorldBox hero, List<WorldBox> boxes)
    {
        // Insertion sort: a handful of foes, and no allocation per frame.
        for (int i = 1; i < foes.Count; i++)
        {
            var f = foes[i];
            int j = i - 1;
            for (; j >= 0 && foes[j].Distance > f.Distance; j--) foes[j + 1] = foes[j];
            foes[j + 1] = f;
        }
        var union = hero;
        for (int i = 0; i < foes.Count; i++)
        {
            var u = union.Union(foes[i].Box);
            if (MathF.Max(u.Height / (1 - Margin - TopMargin), u.Width / (1 - 2 * Margin) / ViewRect.Aspect) > CloseHeight) break;
            union = u;
            boxes.Add(foes[i].Box);
        }
    }
}
