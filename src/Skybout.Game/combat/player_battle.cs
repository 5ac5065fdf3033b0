using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The fighter of most arenas: a defeat reloads the arena in the campaign, otherwise goes to the title.</summary>
public sealed class player_battle : ChargingFighter
{
    private protected override string InterstitialUnit => AdUnits.Fight;

    public override void reset()
    {
        if (Prefs.GetInt(SavedKeys.Menu3) == 1)
        {
            SceneRules.RestartByNumber(this);
            return;
        }
        SceneRules.ShowIfLoaded(interstitial);
        SceneRules.ToTitle(this);
    }
}
