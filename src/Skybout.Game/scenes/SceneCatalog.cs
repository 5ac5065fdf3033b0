using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Scenes;

/// <summary>What kind of place a scene of the list is; what each kind allows is said here once (<see cref="SceneKinds"/>).</summary>
public enum SceneKind
{
    /// <summary>Mode and chapter menus, the battle hub, the end of the stages.</summary>
    Menu,
    /// <summary>The rosters to pick a fighter or an opponent from.</summary>
    Selection,
    /// <summary>The side-scrolling stages.</summary>
    Stage,
    Arena,
    /// <summary>Chapter one's campaign fights against waves of foes.</summary>
    Trial,
    /// <summary>Videos, pre-scenes, the end of the campaign and the epilogue: the story told.</summary>
    Story,
    /// <summary>A round of an online match: a fight that two machines step together, so nothing pauses it.</summary>
    OnlineFight,
}

public static class SceneKinds
{
    /// <summary>Fights, trials and stages can be paused; menus and the story cannot.</summary>
    public static bool CanPause(this SceneKind kind) => kind is SceneKind.Arena or SceneKind.Trial or SceneKind.Stage;

    /// <summary>Screens made of buttons to choose from.</summary>
    public static bool IsMenu(this SceneKind kind) => kind is SceneKind.Menu or SceneKind.Selection;
}

/// <summary>
/// The scene list. A scene's number is its position here: chapter menus' "next level" goes to number + 1 and the
/// stage chain advances by number up to 9, then to "endgame", so the order is part of the game.
/// </summary>
public static class SceneCatalog
{
    public static SceneList Create()
    {
        var list = new SceneList();
        foreach (var (name, kind, build) in Entries)
            list.Add(name, kind.CanPause() ? s => { s.CanPause = true; build(s); } : build);
        return list;
    }

    /// <summary>The kind of scene <paramref name="number"/> of the list.</summary>
    public static SceneKind KindOf(int number) => Entries[number].Kind;

    static (string, SceneKind, Action<Scene>)[] Describe()
    {
        var list = new List<(string, SceneKind, Action<Scene>)>();
        void Add(string name, SceneKind kind, Action<Scene> build) => list.Add((name, kind, build));
        Add("title", SceneKind.Menu, ShellScenes.Title);                    // 0
        Add("tournament2", SceneKind.Menu, ShellScenes.Tournament2);        // 1
        Add("campaign", SceneKind.Menu, StoryScenes.Campaign);              // 2
        Add("chapter_one", SceneKind.Menu, StoryScenes.ChapterOne);         // 3
        Add("chapter_two", SceneKind.Menu, StoryScenes.ChapterTwo);         // 4
        foreach (var stage in StageNames) Add(stage, SceneKind.Stage, s => StageScenes.Stage(s, stage)); // 5-9
        Add("endgame", SceneKind.Menu, StageScenes.EndGame);                // 10
        Add("free_battle", SceneKind.Menu, ShellScenes.FreeBattle);         // 11
        foreach (var (player, opponent) in SelectionPairs)                  // 12-25
        {
            Add(player, SceneKind.Selection, s => SelectionScenes.Selection(s, player));
            Add(opponent, SceneKind.Selection, s => SelectionScenes.Selection(s, opponent));
        }
        foreach (var arena in Arenas.All) Add(arena.Scene, SceneKind.Arena, s => ArenaScenes.Arena(s, arena)); // 26-33
        Add("Video_tournament", SceneKind.Story, StoryScenes.VideoTournament);   // 34
        Add("Video_tournament2", SceneKind.Story, StoryScenes.VideoTournament2); // 35
        for (int level = 1; level <= 17; level++)                               // 36-69
        {
            int l = level;
            Add("pre" + l, SceneKind.Story, s => StoryScenes.PreScene(s, l));
            Add($"scene_{l:00}", SceneKind.Trial, s => TrialScenes.Trial(s, l));
        }
        for (int level = 18; level <= 33; level++)                              // 70-85
        {
            int l = level;
            Add($"pre{l}_{l - 17}", SceneKind.Story, s => StoryScenes.PreScene(s, l));
        }
        Add("final", SceneKind.Story, StoryScenes.Final);                       // 86
        Add("pre34_17", SceneKind.Story, s => StoryScenes.PreScene(s, 34));     // 87
        // Modes of our own, after the list the game was made with.
        Add(VersusScenes.PickOne, SceneKind.Selection, s => VersusScenes.Pick(s, "Player one: choose your fighter", SavedKeys.PlayerIndex, "", VersusScenes.PickTwo, player: 1)); // 88
        Add(VersusScenes.PickTwo, SceneKind.Selection, s => VersusScenes.Pick(s, "Player two: choose your fighter", SavedKeys.PlayerTwoIndex, VersusScenes.PickOne, VersusScenes.VersusPlace, player: 2)); // 89
        Add(VersusScenes.VersusPlace, SceneKind.Selection, s => VersusScenes.Place(s, VersusScenes.PickTwo, VersusScenes.Fight, startsMatch: true)); // 90
        Add(VersusScenes.Fight, SceneKind.Arena, s => VersusScenes.Versus(s));          // 91
        Add(VersusScenes.Result, SceneKind.Menu, VersusScenes.ResultScreen);             // 92
        Add(VersusScenes.PracticePick, SceneKind.Selection, s => VersusScenes.Pick(s, "Practice: choose your fighter", SavedKeys.PlayerIndex, "", VersusScenes.DummyPick, player: 0)); // 93
        Add(VersusScenes.DummyPick, SceneKind.Selection, s => VersusScenes.Pick(s, "Practice: choose the dummy", SavedKeys.DummyIndex, VersusScenes.PracticePick, VersusScenes.PracticePlace, player: 0)); // 94
        Add(VersusScenes.PracticePlace, SceneKind.Selection, s => VersusScenes.Place(s, VersusScenes.DummyPick, VersusScenes.Practice, startsMatch: false)); // 95
        Add(VersusScenes.Practice, SceneKind.Arena, VersusScenes.Room);                 // 96
        Add(OnlineScenes.Menu, SceneKind.Menu, OnlineScenes.OnlineMenuScreen);
        Add(OnlineScenes.Host, SceneKind.Menu, OnlineScenes.HostScreen);
        Add(OnlineScenes.Join, SceneKind.Menu, OnlineScenes.JoinScreen);
        Add(OnlineScenes.Pick, SceneKind.Selection, OnlineScenes.PickScreen);
        Add(OnlineScenes.PlaceScene, SceneKind.Selection, OnlineScenes.PlaceScreen);
        Add(OnlineScenes.Fight, SceneKind.OnlineFight, OnlineScenes.FightScreen);
        Add(OnlineScenes.Result, SceneKind.Menu, OnlineScenes.ResultScreen);
        return list.ToArray();
    }

    public static readonly string[] StageNames = ["start2", "level_02", "level_03_vorn", "level_04", "level_final"];

    public static readonly (string Player, string Opponent)[] SelectionPairs =
    [
        ("Menu_battle", "Menu_battle_enemy"),
        ("Menu_battle2", "Menu_battle_enemy2"),
        ("Menu_battle5", "Menu_battle_enemy5"),
        ("Menu_battle6", "Menu_battle_enemy6"),
        ("Menu_battle7", "Menu_battle_enemy7"),
        ("Menu_battle8", "Menu_battle_enemy8"),
        ("Menu_battle8_2", "Menu_battle8_2_enemy"),
    ];

    // After the names it is made from: static fields start in the order they are written.
    static readonly (string Name, SceneKind Kind, Action<Scene> Build)[] Entries = Describe();
}
