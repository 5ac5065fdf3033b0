using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>
/// The scene list. A scene's number is its position here: chapter menus' "next level" goes to number + 1 and the
/// stage chain advances by number up to 9, then to "endgame", so the order is part of the game.
/// </summary>
public static class SceneCatalog
{
    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add("title", ShellScenes.Title);                    // 0
        list.Add("tournament2", ShellScenes.Tournament2);        // 1
        list.Add("campaign", StoryScenes.Campaign);              // 2
        list.Add("chapter_one", StoryScenes.ChapterOne);         // 3
        list.Add("chapter_two", StoryScenes.ChapterTwo);         // 4
        foreach (var stage in StageNames) list.Add(stage, s => StageScenes.Stage(s, stage)); // 5-9
        list.Add("endgame", StageScenes.EndGame);                // 10
        list.Add("free_battle", ShellScenes.FreeBattle);         // 11
        foreach (var (player, opponent) in SelectionPairs)       // 12-25
        {
            list.Add(player, s => SelectionScenes.Selection(s, player));
            list.Add(opponent, s => SelectionScenes.Selection(s, opponent));
        }
        foreach (var arena in ArenaNames) list.Add(arena, s => ArenaScenes.Arena(s, arena)); // 26-33
        list.Add("Video_tournament", StoryScenes.VideoTournament);   // 34
        list.Add("Video_tournament2", StoryScenes.VideoTournament2); // 35
        for (int level = 1; level <= 17; level++)                    // 36-69
        {
            int l = level;
            list.Add("pre" + l, s => StoryScenes.PreScene(s, l));
            list.Add($"scene_{l:00}", s => TrialScenes.Trial(s, l));
        }
        for (int level = 18; level <= 33; level++)                   // 70-85
        {
            int l = level;
            list.Add($"pre{l}_{l - 17}", s => StoryScenes.PreScene(s, l));
        }
        list.Add("final", StoryScenes.Final);                        // 86
        list.Add("pre34_17", s => StoryScenes.PreScene(s, 34));      // 87
        return list;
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

    public static readonly string[] ArenaNames =
        ["battle_arena", "battle_arena2", "battle_arena3", "battle_arena5", "battle_arena6", "battle_arena7", "battle_arena8", "battle_arena8_2"];
}
