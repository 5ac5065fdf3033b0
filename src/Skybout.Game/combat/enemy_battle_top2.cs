using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The opponent of the second tournament: twelve story fights, a survival run of twenty, interstitials on alternate wins.</summary>
public sealed class enemy_battle_top2 : ArenaOpponent
{
    const int LastSurvivalOpponent = 19;
    const int LastStoryScene = 12;

    private protected override string InterstitialUnit => AdUnits.Tournament2;

    private protected override float ChaseRange => 70f;

    private protected override void ChooseOutcome()
    {
        int index = Prefs.GetInt(SavedKeys.EnemyIndex);
        if (Prefs.GetInt(SavedKeys.Survival) != 1 || index == LastSurvivalOpponent)
        {
            Invoke(nameof(reset), 2f);
            return;
        }
        Prefs.SetInt(SavedKeys.EnemyIndex, index + 1);
        Invoke(nameof(loadarena), 2f);
    }

    public override void reset()
    {
        if (Prefs.GetInt(SavedKeys.Story) != 1)
        {
            ShowIfLoaded();
            SceneRules.ToTitle(this);
            return;
        }
        int n = Prefs.GetInt(SavedKeys.StoryScene);
        if (n >= 1 && n < LastStoryScene)
        {
            Prefs.SetInt(SavedKeys.StoryScene, n + 1);
            Scenes.Load("Video_tournament2");
            return;
        }
        // The last step, and a "storyscene" outside the tournament (a left-over "story"): the ad, then the title.
        ShowIfLoaded();
        SceneRules.ToTitle(this);
    }

    public override void loadarena()
    {
        // Every second survival win offers the interstitial; "inter" carries the alternation between runs.
        if (Prefs.GetInt(SavedKeys.Inter) == 1) Prefs.SetInt(SavedKeys.Inter, 0);
        else
        {
            Prefs.SetInt(SavedKeys.Inter, 1);
            ShowIfLoaded();
        }
        Scenes.Load("Battle_arena8_2");
    }
}
