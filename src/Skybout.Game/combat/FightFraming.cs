using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Combat;

/// <summary>
/// The fight camera of the arenas and trials: it frames the player's fighter and the opponents near it (every one
/// in an arena), close enough that a standing fighter fills over a third of the view while the two are within
/// <see cref="CloseDistance"/> of each other, inside the room. Before anyone stands in the room (a scene's very
/// start) it frames the start places; after everyone is gone it stays where it was.
/// </summary>
public sealed class FightFraming : Framing
{
    /// <summary>Within this distance of each other two standing fighters are seen close.</summary>
    public const float CloseDistance = 8f;

    /// <summary>The share of the view's height a standing fighter fills at the closest, and at least while close.</summary>
    public const float ClosestShare = 0.42f, CloseShare = 0.36f;

    /// <summary>How far from the player a trial's foe is framed too.</summary>
    public const float TrialReach = 14f;

    readonly Vector2[] starts;
    readonly float reach;
    bool framed;

    FightFraming(float reach, params Vector2[] starts)
    {
        this.reach = reach;
        this.starts = starts;
    }

    public static FightFraming Arena() => Make(float.PositiveInfinity, ArenaKit.FighterStart, ArenaKit.OpponentStart);

    public static FightFraming Trial() => Make(TrialReach, ArenaKit.FighterStart);

    static FightFraming Make(float reach, params Vector2[] starts) => new(reach, starts)
    {
        Bounds = ArenaKit.RoomBounds,
        ClosestHeight = ArenaKit.BodyHeight / ClosestShare,
        Ground = ArenaKit.FloorTop,
        CloseSpan = CloseDistance + ArenaKit.BodySize.X * ArenaKit.FigureScale,
        CloseHeight = ArenaKit.BodyHeight / CloseShare,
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
        if (player != null && BodyOf(player) is { } body) boxes.Add(body);
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene || o.Tag != "enemy") continue;
            if (player != null && Vector2.Distance(o.Position, player.Position) > reach) continue;
            if (BodyOf(o) is { } foe) boxes.Add(foe);
        }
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
}
