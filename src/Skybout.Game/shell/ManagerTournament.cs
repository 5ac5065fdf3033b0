using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>The first tournament's mode menu: story, survival run, battle mode, quit.</summary>
public sealed class ManagerTournament : Component
{
    public override void OnFrame() => SceneRules.EscapeRule(this, static c => ClearBanner(c));

    public void Story()
    {
        ModeKeys.WriteStory(Prefs);
        Prefs.SetInt(SavedKeys.StoryScene, 1);
        // The tournament's four fights all use opponent 18; the fighter moves on from 18 after each win.
        Prefs.SetInt(SavedKeys.EnemyIndex, 18);
        Prefs.SetInt(SavedKeys.PlayerIndex, 18);
        Scenes.Load("Video_tournament");
    }

    public void Survival()
    {
        Prefs.SetInt(SavedKeys.AdCount, 0);
        ModeKeys.WriteSurvival(Prefs);
        Scenes.Load("Menu_battle8");
    }

    public void Battle_mode()
    {
        ModeKeys.WriteBattleMode(Prefs);
        Scenes.Load("Menu_battle8");
    }

    public void QuitGame()
    {
        ClearBanner(this);
        Engine.Quit();
    }

    // The next run's first alternating banner then loads its banner.
    static void ClearBanner(Component c) => c.Prefs.SetInt(SavedKeys.Banner, 0);
}
