using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>
/// The fight camera of the arenas and trials, inside the room. In an arena it frames the player's fighter and the
/// opponent, close enough that a standing fighter's body (its collider) fills over a third of the view's height
/// while the two are within <see cref="CloseDistance"/> of each other. In a trial it frames the hero and the foes
/// within the close-up's span across of it, high or low. Before anyone stands in the room (a scene's very
/// start) it frames the start places; after everyone is gone it stays where it was.
/// </summary>
public sealed class FightFraming : Framing
{
    /// <summary>Within this distance of each other two standing fighters are seen close.</summary>
    public const float CloseDistance = 8f;

    /// <summary>
    /// The share of the view's height a standing fighter's body fills at the closest, and at least while close. Two
    /// bodies 8 apart with the margin at each side take a view 35.4% of whose height a body is: the held close-up
    /// lets that be, down to just over 35%, and no further.
    /// </summary>
    public const float ClosestShare = 0.4f, CloseShare = 0.352f;

    /// <summary>
    /// Every body stays at least this share of the view's width or height clear of its edges; the camera keeps a
    /// little more (<see cref="KeptMargin"/>), so that rounding never takes a body under it.
    /// </summary>
    public const float EdgeShare = 0.05f, KeptMargin = 0.052f;

    /// <summary>The share of the picture's height the health bars, names and captions take at the top.</summary>
    public const float HudShare = 0.2f;

    readonly Vector2[] starts;
    readonly bool trial;

    /// <summary>A trial's camera (the hero and its foes), not an arena's.</summary>
    public bool IsTrial => trial;
    bool framed;

    FightFraming(bool trial, params Vector2[] starts)
    {
        this.trial = trial;
        this.starts = starts;
    }

    public static FightFraming Arena() => Arena(ArenaKit.StandardRoom);

    /// <summary>The camera of an arena with this room (see the arena's layout).</summary>
    public static FightFraming Arena(ArenaRoom room) => Make(trial: false, room, ArenaKit.FighterStart, ArenaKit.OpponentStart);

    public static FightFraming Trial() => Make(trial: true, ArenaKit.StandardRoom, ArenaKit.HeroStart);

    static FightFraming Make(bool trial, ArenaRoom room, params Vector2[] starts) => new(trial, starts)
    {
        Bounds = room.Bounds,
        Margin = KeptMargin,
        // The health bars, names and captions across the top of the picture: nobody fights under them.
        TopMargin = HudShare,
        ClosestHeight = ArenaKit.BodyHeight / ClosestShare,
        Ground = room.FloorTop,
        // A hair over the span of two bodies 8 apart, so that rounding never leaves such a pair out.
        CloseSpan = CloseDistance + ArenaKit.BodyWidth + 0.05f,
        CloseHeight = ArenaKit.BodyHeight / CloseShare,
        // Two fighters running at each other close 28 units a second: from 20 apart the view comes in with them.
        CloseLead = 12f,
        BackdropGround = Backdrops.Ground / (float)Backdrops.Height,
    };

    /// <summary>
    /// An object's body: its box collider's rectangle around its position, as the state line gives it (x, y, the
    /// BoxCollider's Width and Height). Null without a box collider.
    /// </summary>
    public static WorldBox? BodyOf(GameObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        if (box == null) return null;
        var (centre, half) = box.Bounds;
        return new WorldBox(centre - half, centre + half);
    }

    protected override void Collect(Scene scene, List<WorldBox> boxes)
    {
        var player = scene.FindWithTag(Tags.Player);
        WorldBox? hero = player != null ? BodyOf(player) : null;
        if (hero is { } h) boxes.Add(h);
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene || o.Tag != Tags.Enemy || BodyOf(o) is not { } body) continue;
            // A trial's foes hover at heights of their own: those within the close-up's span across of the hero are
            // framed however high or low, so a hero flying above the foe it fights still sees it.
            if (!trial || hero == null || hero.Value.Union(body).Width <= CloseSpan) boxes.Add(body);
        }
        if (boxes.Count > 0)
        {
            framed = true;
            return;
        }
        // Once both sides are gone the view stays where the fight ended.
        if (framed) return;
        for (int i = 0; i < starts.Length; i++) boxes.Add(WorldBox.Around(starts[i], ArenaKit.BodySize));
    }
}
