using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>A lighter fighter (1500 health, 10 per hit) without charging or an interstitial; it shrugs off defended hits.</summary>
public sealed class player_battle2 : ArenaFighter
{
    public player_battle2() : base(10, 1500) { }

    private protected override bool IgnoresDefendedHits => true;

    public override void reset()
    {
        if (Prefs.GetInt(SavedKeys.Menu3) == 1) SceneRules.RestartByNumber(this);
        else SceneRules.ToTitle(this);
    }
}
