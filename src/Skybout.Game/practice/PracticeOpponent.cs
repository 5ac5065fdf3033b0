using Skybout.Game.Combat;

namespace Skybout.Game.Practice;

/// <summary>
/// The computer's fighter as a practice dummy: it chases, attacks and fires as every opponent does, shows no ad,
/// and cannot be beaten (its health stops at 1 until the room fills it again).
/// </summary>
public sealed class PracticeOpponent : ArenaOpponent
{
    int max_health;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        max_health = health;
    }

    private protected override void Beaten()
    {
        health = 1;
        healthBar?.SetHealth(health);
    }

    /// <summary>Health back to what it started with.</summary>
    internal void Refill()
    {
        if (max_health <= 0 || health == max_health) return;
        health = max_health;
        healthBar?.SetHealth(health);
    }

    private protected override void ChooseOutcome() { }

    public override void reset() { }

    public override void loadarena() { }
}
