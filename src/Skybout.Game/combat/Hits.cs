using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>
/// How a fight's hits are told apart and taken, in one place for every side that takes them (the player's fighters,
/// the computer's opponents, a trial's foes): a contact with an attack's hit box is a melee hit, one with a shot of
/// the tag the side is struck by is a shot hit. A hit that lands is cued for whoever shows it (<see cref="FightCues.Landed"/>)
/// and costs health, which the side's bar shows; a side knocked or pushed back moves one step along its own x.
/// </summary>
public static class Hits
{
    /// <summary>The name of every attack's hit box object.</summary>
    public const string HitBoxName = "HitBox";

    /// <summary>A knock-back or push-back step: nine times the frame's time.</summary>
    const float StepSpeed = 9f;

    public static bool IsHitBox(GameObject o) => o.Name == HitBoxName;

    /// <summary>A shot of the side that <paramref name="shotTag"/> names.</summary>
    public static bool IsShot(GameObject o, string shotTag) => o.Tag == shotTag;

    /// <summary>Health after a hit of <paramref name="damage"/>, shown on the side's bar.</summary>
    public static int Cost(int health, int damage, health_bar? bar)
    {
        health -= damage;
        bar?.SetHealth(health);
        return health;
    }

    /// <summary>One step along the side's own +x (its facing for a fighter; away from the player for an opponent).</summary>
    public static Vector2 Step(Component side) => side.Owner.Right * (StepSpeed * side.Time.DeltaTime);
}
