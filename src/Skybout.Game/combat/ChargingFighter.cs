using Skybout.Engine;
using Skybout.Game.Ads;

namespace Skybout.Game.Combat;

/// <summary>An arena fighter that charges its health back up while the charge button is held, and owns an interstitial.</summary>
public abstract class ChargingFighter : ArenaFighter
{
    const int ChargePerFrame = 2;

    protected int max_health;
    public ParticleEffect? aura;
    protected AudioSource? audio6;
    protected bool isCharging;
    protected Interstitial? interstitial;

    private protected ChargingFighter() : base(20, 2000) { }

    /// <summary>The ad unit setting this fighter shares with its opponent; none where no fight ends in an ad.</summary>
    private protected virtual string? InterstitialUnit => null;

    /// <summary>Whether a failure of the aura or its sound is shrugged off (the flag changes anyway).</summary>
    private protected virtual bool ForgivesChargeFailure => true;

    private protected override void BeforeCreation()
    {
        if (InterstitialUnit is not { } unit) return;
        Ads.Initialize(static () => { });
        interstitial = AdUnits.RequestInterstitial(this, unit, HandleOnAdClosed);
    }

    private protected override void TakeCeiling() => max_health = health;

    private protected override void TakeAudio(List<AudioSource> sources)
    {
        base.TakeAudio(sources);
        audio6 = At(sources, 5);
    }

    private protected override void ChargeStep()
    {
        if (!isCharging || isTakingDamage) return;
        if (health < max_health)
        {
            health += ChargePerFrame;
            healthBar?.SetHealth(health);
        }
    }

    private protected override void ChargeButton(bool down)
    {
        if (down) aura_pointerDown();
        else aura_pointerUp();
    }

    /// <summary>Health back to what it started with (the practice room's refill).</summary>
    internal void Refill()
    {
        // Before its first frame it has no ceiling yet, and its health is still the one it starts with.
        if (max_health <= 0 || health == max_health) return;
        health = max_health;
        healthBar?.SetHealth(health);
    }

    public void aura_pointerDown()
    {
        bool ok = aura != null;
        if (ok) aura!.Play();
        ok = ok && audio6 != null;
        if (ok) audio6!.Play();
        if (ok || ForgivesChargeFailure) isCharging = true;
    }

    public void aura_pointerUp()
    {
        bool ok = aura != null;
        if (ok) aura!.Stop();
        ok = ok && audio6 != null;
        if (ok) audio6!.Stop();
        if (ok || ForgivesChargeFailure) isCharging = false;
    }

    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitial?.Destroy();
}
