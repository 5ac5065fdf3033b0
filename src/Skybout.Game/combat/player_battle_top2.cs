using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The fighter of the second tournament: a defeat in its story fights the same arena again.</summary>
public sealed class player_battle_top2 : ChargingFighter
{
    private protected override string InterstitialUnit => AdUnits.Tournament2;

    // A missing aura or charge sound stops the operation where it fails, so the flag changes only when both work.
    private protected override bool ForgivesChargeFailure => false;

    public override void reset()
    {
        SceneRules.ShowIfLoaded(interstitial);
        if (Prefs.GetInt(SavedKeys.Story) == 1) SceneRules.RestartByNumber(this);
        else SceneRules.ToTitle(this);
    }
}
