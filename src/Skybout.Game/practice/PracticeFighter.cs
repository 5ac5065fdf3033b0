using Skybout.Game.Combat;

namespace Skybout.Game.Practice;

/// <summary>
/// A fighter of the practice room, the player's or the dummy: the player's fighter with no full-screen ad, which
/// cannot be beaten. Its health stops at 1 and the room fills it again 2 s after the last hit.
/// </summary>
public sealed class PracticeFighter : ChargingFighter
{
    private protected override void Die()
    {
        health = 1;
        healthBar?.SetHealth(health);
    }

    /// <summary>Hits in its hurt window lower its health past the fall's test: it stays at 1 all the same.</summary>
    internal void KeepStanding()
    {
        if (health >= 1) return;
        health = 1;
        healthBar?.SetHealth(health);
    }

    // Never beaten, so never called; the room has no way out but its own.
    public override void reset() { }
}
