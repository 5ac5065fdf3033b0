using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// What the three chapter menus share: new game, continue, the level buttons, battle mode, quit, and inside a
/// level restart / die / next level. The classes differ only in the level a new game starts at and in whether they
/// reach chapter two (<see cref="TwoChapterMenu"/>); the level operations are real methods because the level buttons
/// ask for them by name after 2 seconds.
/// </summary>
public abstract class ChapterMenu : Component, INamesDelayedCalls
{
    [MayBeEmpty("carried for the scene; nothing reads it")] public Animator? transition;

    /// <summary>The level a level button took (0: none yet): the choice stands until the scene changes.</summary>
    public int levelTaken;

    /// <summary>The "level" a new campaign starts at (its pre-scene opens).</summary>
    protected abstract int NewGameLevel { get; }

    /// <summary><c>carregar01</c> records level 1 before opening the first campaign scene: the menu whose new game starts past it does.</summary>
    bool RecordsLevelOne => NewGameLevel != 1;

    /// <summary>The class-wide live menu of this class (each class keeps its own).</summary>
    protected abstract ChapterMenu? Registered { get; set; }

    public override void OnCreate()
    {
        if (SceneRules.KeepSingle(this, Registered)) Registered = this;
    }

    public override void OnFrame() => SceneRules.EscapeRule(this);

    public void newgame()
    {
        // A level already taken is what the player chose; a second choice in its 2 s changes nothing.
        if (levelTaken != 0) return;
        ModeKeys.WriteCampaign(Prefs);
        Prefs.SetInt(SavedKeys.Level, NewGameLevel);
        Scenes.Load(StoryTables.PreScene(NewGameLevel));
    }

    public void Continue()
    {
        int level = Prefs.GetInt(SavedKeys.Level);
        if (level == 1)
        {
            newgame();
            return;
        }
        // The class's own level operations decide its range: a level it has no operation for does nothing.
        if (level < 2 || level >= StoryTables.LevelOps.Length) return;
        var open = Scheduler.Resolve(GetType(), StoryTables.LevelOps[level]!);
        if (open == null) return;
        ModeKeys.WriteCampaign(Prefs);
        open.Invoke(this);
    }

    public void carregar01()
    {
        if (levelTaken != 0) return;
        ModeKeys.WriteCampaign(Prefs);
        if (RecordsLevelOne) Prefs.SetInt(SavedKeys.Level, 1);
        Scenes.Load("scene_01");
    }

    public void carregar02() => LevelButton(2);
    public void carregar03() => LevelButton(3);
    public void carregar04() => LevelButton(4);
    public void carregar05() => LevelButton(5);
    public void carregar06() => LevelButton(6);
    public void carregar07() => LevelButton(7);
    public void carregar08() => LevelButton(8);
    public void carregar09() => LevelButton(9);
    public void carregar10() => LevelButton(10);
    public void carregar11() => LevelButton(11);
    public void carregar12() => LevelButton(12);
    public void carregar13() => LevelButton(13);
    public void carregar14() => LevelButton(14);

    /// <summary>
    /// The key is written at the press; the scene changes 2 s later, and the menu stays usable meanwhile (Battle mode,
    /// Quit and Back still leave), but another level or New game changes nothing that was chosen.
    /// </summary>
    void LevelButton(int level)
    {
        if (levelTaken != 0) return;
        levelTaken = level;
        ModeKeys.WriteCampaign(Prefs);
        Prefs.SetInt(SavedKeys.Level, level);
        Invoke(StoryTables.LevelOps[level]!, 2f);
    }

    /// <summary>What the level buttons ask for 2 s after their press.</summary>
    IEnumerable<string> INamesDelayedCalls.DelayedCallNames() =>
        Enumerable.Range(FirstLevelButton, LastLevelButton - FirstLevelButton + 1).Select(level => StoryTables.LevelOps[level]!);

    const int FirstLevelButton = 2, LastLevelButton = 14;

    public void battle_mode()
    {
        ModeKeys.WriteBattleMode(Prefs);
        Scenes.Load("Menu_battle");
    }

    public void restart() => SceneRules.RestartByName(this);

    public void die() => Invoke(nameof(restart), 2f);

    public void nextlevel() => SceneRules.NextByNumber(this);

    public void QuitGame() => Engine.Quit();

    protected void OpenLevel(int level) => Scenes.Load(StoryTables.PreScene(level));

    void level2() => OpenLevel(2);
    void level3() => OpenLevel(3);
    void level4() => OpenLevel(4);
    void level5() => OpenLevel(5);
    void level6() => OpenLevel(6);
    void level7() => OpenLevel(7);
    void level8() => OpenLevel(8);
    void level9() => OpenLevel(9);
    void level10() => OpenLevel(10);
    void level11() => OpenLevel(11);
    void level12() => OpenLevel(12);
    void level13() => OpenLevel(13);
    void level14() => OpenLevel(14);
    void level15() => OpenLevel(15);
    void level16() => OpenLevel(16);
    void level17() => OpenLevel(17);
}
