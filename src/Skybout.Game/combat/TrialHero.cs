using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>
/// The hero of the campaign trials: it looks its opponent up every frame, attacks in 0.3 s windows, defends without
/// pausing, takes no hurt pause and, when beaten, is destroyed without leading anywhere.
/// </summary>
public abstract class TrialHero : PlayerFighter
{
    private protected TrialHero() : base(10, 1500) { }

    private protected override float AttackWindow => 0.3f;
    private protected override bool LooksUpEveryFrame => true;
    private protected override bool ActsWhenInactive => true;
    private protected override bool IgnoresDefendedHits => true;
    private protected override bool HurtPauses => false;

    public override void defesa()
    {
        isDamage = false;
        animator?.Play("defesa");
    }

    public override void ResetDefesa() => isDamage = true;

    public void hurt()
    {
        audio5?.Play();
        isMoving = false;
    }

    private protected override void Die()
    {
        FightCues.Fell(this);
        LeaveExplosion();
        Destroy(Owner);
    }
}
