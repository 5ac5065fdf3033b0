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

    /// <summary>The ad unit setting this fighter shares with its opponent.</summary>
    private protected abstract string InterstitialUnit { get; }

    /// <summary>Whether a failure of the aura or its sound is shrugged off (the flag changes anyway).</summary>
    private protected virtual bool ForgivesChargeFailure => true;

    private protected override void BeforeCreation()
    {
        Ads.Initialize(static () => { });
        interstitial = AdUnits.RequestInterstitial(this, InterstitialUnit, HandleOnAdClosed);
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
