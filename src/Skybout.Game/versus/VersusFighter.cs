using Skybout.Game.Combat;

namespace Skybout.Game.Versus;

/// <summary>
/// A fighter of a versus fight, on either side: the player's fighter with its defaults (health, damage, speed),
/// no full-screen ad, and a defeat that ends the round (the match decides what follows, 2 s after the fall).
/// </summary>
public sealed class VersusFighter : ChargingFighter
{
    public VersusMatch? match;

    public override void reset() => match?.Fell(this);
}
