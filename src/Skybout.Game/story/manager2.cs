using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// The chapter-two pre-scenes: marks the campaign's fights, records the level, and after the scene's time writes
/// the level's pair and loads the arena behind the loading panel.
/// </summary>
public sealed class manager2 : Component, INamesDelayedCalls
{
    const string Arena = "battle_arena3";

    public GameObject? panel;
    public Slider? slider;

    public override void OnFirstFrame()
    {
        Prefs.SetInt(SavedKeys.Menu3, 1);
        string scene = Scenes.ActiveSceneName;
        foreach (var row in StoryTables.ChapterTwo)
        {
            if (row.Scene != scene) continue;
            Prefs.SetInt(SavedKeys.Level, row.Level);
            Invoke(row.Operation, StoryTables.ChapterTwoDelay);
            return;
        }
    }

    IEnumerable<string> INamesDelayedCalls.DelayedCallNames() =>
        StoryTables.ChapterTwo.Where(r => r.Scene == Scene.Name).Select(r => r.Operation);

    /// <summary>For a button of the scene: the arena with the keys as they are.</summary>
    public void load_battle() => StartSequence(Loadlevel());

    IEnumerator<Wait> Loadlevel() => SceneRules.Loadlevel(this, Arena, panel, slider);

    void Fight(int level)
    {
        var row = StoryTables.ChapterTwo[StoryTables.ChapterTwoRowOf(level)];
        Prefs.SetInt(SavedKeys.PlayerIndex, row.Player);
        Prefs.SetInt(SavedKeys.EnemyIndex, row.Enemy);
        StartSequence(Loadlevel());
    }

    void iniciarlevel18() => Fight(18);
    void iniciarlevel19() => Fight(19);
    void iniciarlevel20() => Fight(20);
    void iniciarlevel21() => Fight(21);
    void iniciarlevel22() => Fight(22);
    void iniciarlevel23() => Fight(23);
    void iniciarlevel24() => Fight(24);
    void iniciarlevel25() => Fight(25);
    void iniciarlevel26() => Fight(26);
    void iniciarlevel27() => Fight(27);
    void iniciarlevel28() => Fight(28);
    void iniciarlevel29() => Fight(29);
    void iniciarlevel30() => Fight(30);
    void iniciarlevel31() => Fight(31);
    void iniciarlevel32() => Fight(32);
    void iniciarlevel33() => Fight(33);
}
