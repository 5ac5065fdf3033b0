using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>
/// The fight's cues for whoever shows them (<see cref="Cue"/>): a hit that landed, a fighter or hero down, a trial
/// cleared. They change nothing in the fight.
/// </summary>
public static class FightCues
{
    public const string Hit = "hit", Down = "down", Cleared = "cleared";

    /// <summary>
    /// A hit by <paramref name="from"/> (a hit box or a shot) lands on <paramref name="struck"/>: the cue is at the
    /// point of the struck body nearest the hitter, a little bigger for a harder hit (the health it costs).
    /// </summary>
    public static void Landed(Component struck, GameObject from, int damage)
    {
        var o = struck.Owner;
        var hitter = from.GetComponent<Collider>() is { } c ? c.WorldCentre : from.Position;
        var at = FightFraming.BodyOf(o) is { } body ? Vector2.Clamp(hitter, body.Min, body.Max) : o.Position;
        float strength = Math.Clamp(0.7f + damage / 50f, 0.8f, 1.5f);
        if (!Hits.IsHitBox(from)) strength *= 0.85f;
        struck.Engine.Cue(new Cue(Hit, at, strength, o));
    }

    /// <summary>A fighter, an opponent or a trial's hero is beaten.</summary>
    public static void Fell(Component who) => who.Engine.Cue(new Cue(Down, who.Position, 1f, who.Owner));

    /// <summary>A trial's last wave is down.</summary>
    public static void TrialCleared(Component by) => by.Engine.Cue(new Cue(Cleared, by.Position, 1f, null));
}
