using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The opponent of most arenas: its death leads on in the story tournament, the survival run, the campaign and battle mode.</summary>
public sealed class enemy_battle : ArenaOpponent
{
    const int LastSurvivalOpponent = 17;
    const int FirstCampaignLevel = 18, LastCampaignLevel = 33;

    private protected override string InterstitialUnit => AdUnits.Fight;

    private protected override EventHandler<AdFailedToLoadEventArgs>? FailedLoadHandler => HandleOnAdFailedToLoad;

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => interstitial?.Destroy();

    private protected override void ChooseOutcome()
    {
        if (Prefs.GetInt(SavedKeys.Survival) != 1)
        {
            Invoke(nameof(reset), 2f);
            return;
        }
        int index = Prefs.GetInt(SavedKeys.EnemyIndex);
        if (index == LastSurvivalOpponent)
        {
            Invoke(nameof(reset2), 2f);
            return;
        }
        Prefs.SetInt(SavedKeys.EnemyIndex, index + 1);
        Invoke(nameof(loadarena), 2f);
    }

    public override void loadarena()
    {
        ShowIfLoaded();
        Scenes.Load("Battle_arena8");
    }

    public void reset2()
    {
        ShowIfLoaded();
        SceneRules.ToTitle(this);
    }

    public override void reset()
    {
        if (Prefs.GetInt(SavedKeys.Story) == 1)
        {
            ShowIfLoaded();
            switch (Prefs.GetInt(SavedKeys.PlayerIndex))
            {
                case 18:
                    Prefs.SetInt(SavedKeys.PlayerIndex, 19);
                    Prefs.SetInt(SavedKeys.StoryScene, 2);
                    break;
                case 19:
                    Prefs.SetInt(SavedKeys.StoryScene, 3);
                    Prefs.SetInt(SavedKeys.PlayerIndex, 20);
                    break;
                case 20:
                    Prefs.SetInt(SavedKeys.StoryScene, 4);
                    Prefs.SetInt(SavedKeys.PlayerIndex, 21);
                    break;
                case 21:
                    Prefs.SetInt(SavedKeys.StoryScene, 5);
                    break;
                default:
                    // A "story" left over from a finished tournament, with a fighter outside it: no tournament
                    // step to take, so the fight ends as in battle mode (the ad was offered above).
                    SceneRules.ToTitle(this);
                    return;
            }
            Scenes.Load("Video_tournament");
            return;
        }
        int level = Prefs.GetInt(SavedKeys.Level);
        if (Prefs.GetInt(SavedKeys.Menu3) == 1 && level >= FirstCampaignLevel && level <= LastCampaignLevel)
        {
            Scenes.Load(NextPreScene(level));
            return;
        }
        // Battle mode, and a "menu3" left over with no campaign step to go on to: the ad, then the title.
        ShowIfLoaded();
        SceneRules.ToTitle(this);
    }

    /// <summary>The pre-scene that opens the level after <paramref name="level"/>: "pre", L + 1, "_", L - 16; "final" after 33.</summary>
    internal static string NextPreScene(int level) => level == LastCampaignLevel ? "final" : $"pre{level + 1}_{level - 16}";
}
