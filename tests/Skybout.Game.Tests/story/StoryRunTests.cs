/*
 * Plays whole stories on a headless engine and checks, stage by stage, which scene is live, which
 * video plays and what the preferences hold. Each test opens a menu, presses a button and then
 * alternates between story scenes and fights; a scripted blow ends a fight and the game itself
 * moves the story on. Expected pairs and scene names for the second tournament and chapter two
 * come from StoryTables, so the order of its rows is the order of play.
 */
using System.Text.Json;
using Skybout.Engine;
using static Skybout.Game.Tests.Story.StoryFixture;

namespace Skybout.Game.Tests.Story;

/// <summary>Whole stories from their menus to their ends, each fight won by script.</summary>
public class StoryRunTests
{
    /// <summary>
    /// Sits through the rest of the story scene first, so the 40 s limit has to exceed the wait
    /// before a fight, such as 26.5 s at step 1 of the first tournament. The blow lands only after
    /// the arena's first frame, and the caller must still wait for the scene change that follows.
    /// </summary>
    static void WinFight(GameEngine engine, string arena, string opponent)
    {
        Until(engine, () => engine.Scene.Name == arena, 40);
        FirstFrame(engine);
        Script(engine, $"call {opponent}.TakeDamage 2000");
    }

    /// <summary>
    /// FindIndex gives -1 when nothing plays, so the result is 0 then, and otherwise the 1-based
    /// place of the first running player, which can be compared with storyscene directly.
    /// </summary>
    static int Playing(GameEngine engine)
    {
        var players = engine.Scene.FindComponents<VideoPlayer>();
        return players.FindIndex(v => v.IsPlaying) + 1;
    }

    [Fact]
    public void The_first_tournament_from_Story_to_the_title()
    {
        var engine = NewEngine();
        engine.Start(0);
        engine.Step();
        Press(engine, "Story");
        // Four of the five steps have a fight. Each win raises storyscene by one and brings the
        // same scene back, so player_index runs from 18 at step 1 to 21 at step 4.
        for (int step = 1; step <= 4; step++)
        {
            Assert.Equal("Video_tournament", engine.Scene.Name);
            FirstFrame(engine);
            Assert.Equal(step, Pref(engine, "storyscene"));
            Assert.Equal(17 + step, Pref(engine, "player_index"));
            Assert.Equal(step, Playing(engine));
            WinFight(engine, "battle_arena8", "enemy_battle");
            Until(engine, () => engine.Scene.Name == "Video_tournament", 5);
        }
        FirstFrame(engine);
        Assert.Equal(5, Pref(engine, "storyscene"));
        // The fifth step has no fight, and player_index stays at step 4's 21 instead of going on
        // to 22.
        Assert.Equal(21, Pref(engine, "player_index"));
        Assert.Equal(18, Pref(engine, "enemy_index"));
        Assert.Equal(5, Playing(engine));
        // The time counts from the scene's own first frame, so the frame already run by FirstFrame
        // is included in the 60.5 s.
        AssertTime(60.5, UntilSceneLeaves(engine, 62));
        Assert.Equal(0, engine.Scene.Number);
    }

    [Fact]
    public void The_first_tournament_as_a_plain_script()
    {
        // The way a scenario drives it from outside: fixed waits, fights won by a call, the state line read back.
        var lines = new List<string> { "load 0", "press Story" };
        // Each wait runs half a second past the step's delay so that the arena is up before the
        // call: step 1 waits 26.5 + 0.5 = 27 s. The 2.5 s after the blow let the story scene
        // return before its state is read.
        foreach (var (delay, _) in Skybout.Game.Story.StoryTables.TournamentOne[..4])
            lines.AddRange([$"wait {delay + 0.5}", "call enemy_battle.TakeDamage 2000", "wait 2.5", "state"]);
        lines.AddRange(["wait 61", "state"]);
        var engine = NewEngine();
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(new ScriptRunner(engine, output).Run(new StringReader(string.Join('\n', lines)), errors) == 0, errors.ToString());
        var states = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Video_tournament", "Video_tournament", "Video_tournament", "Video_tournament", "title"], states.Select(s => s.GetProperty("scene").GetString()));
        // Each of the first four states follows a win, so the first one already shows step 2. The
        // last two agree because the final video leaves the step as it is.
        Assert.Equal([2, 3, 4, 5, 5], states.Select(s => s.GetProperty("prefs").GetProperty("storyscene").GetInt32()));
        Assert.Equal([19, 20, 21, 21, 21], states.Select(s => s.GetProperty("prefs").GetProperty("player_index").GetInt32()));
    }

    [Fact]
    public void The_second_tournament_from_Story_to_the_title_after_step_twelve()
    {
        var engine = NewEngine();
        engine.Start(engine.SceneList.Find("tournament2"));
        engine.Step();
        Press(engine, "Story");
        for (int step = 1; step <= 12; step++)
        {
            Assert.Equal("Video_tournament2", engine.Scene.Name);
            FirstFrame(engine);
            Assert.Equal(step, Pref(engine, "storyscene"));
            var (player, enemy, _) = Skybout.Game.Story.StoryTables.TournamentTwo[step - 1];
            Assert.Equal((player, enemy), (Pref(engine, "player_index"), Pref(engine, "enemy_index")));
            Assert.Equal(step, Playing(engine));
            WinFight(engine, "battle_arena8_2", "enemy_battle_top2");
            // Waits for any other scene, not a named one, because step 12 leads to the title and
            // the earlier steps lead back to the videos.
            Until(engine, () => engine.Scene.Name != "battle_arena8_2", 5);
        }
        Assert.Equal(0, engine.Scene.Number);
        Assert.Equal(12, Pref(engine, "storyscene"));
    }

    [Fact]
    public void Chapter_two_from_its_first_pre_scene_to_final()
    {
        var engine = NewEngine();
        engine.Start(engine.SceneList.Find("chapter_two"));
        engine.Step();
        Press(engine, "newgame");
        foreach (var row in Skybout.Game.Story.StoryTables.ChapterTwo)
        {
            // A negative Player marks the row where the fights end; the scene reached by then must
            // be final.
            if (row.Player < 0) break;
            Assert.Equal(row.Scene, engine.Scene.Name);
            FirstFrame(engine);
            Assert.Equal(row.Level, Pref(engine, "level"));
            Assert.Equal(1, Pref(engine, "menu3"));
            WinFight(engine, "battle_arena3", "enemy_battle");
            Assert.Equal((row.Player, row.Enemy), (Pref(engine, "player_index"), Pref(engine, "enemy_index")));
            Until(engine, () => engine.Scene.Name != "battle_arena3", 5);
        }
        Assert.Equal("final", engine.Scene.Name);
        engine.Step();
        Press(engine, "nextlevel");
        Assert.Equal("pre34_17", engine.Scene.Name);
    }
}

public class CampaignRunTests
{
    /// <summary>In a trial, every foe that shows up is knocked down at once, until the trial is won.</summary>
    static void WinTrial(GameEngine engine)
    {
        var trial = engine.Scene;
        for (int i = 0; i < GameClock.FramesFor(120) && engine.Scene == trial; i++)
        {
            // Foes can turn up at any time, so the search is repeated before each frame, and
            // inactive ones are left alone until they appear.
            foreach (var foe in trial.FindComponents<Skybout.Game.Story.deatheffect>(includeInactive: false)) foe.TakeDamage(100000);
            engine.Step();
        }
        // Turns running out of the 120 simulated seconds into a failure.
        Assert.NotSame(trial, engine.Scene);
    }

    [Fact]
    public void The_whole_campaign_from_newgame_to_final()
    {
        var engine = NewEngine();
        engine.Start(engine.SceneList.Find("campaign"));
        FirstFrame(engine);
        Press(engine, "newgame");
        for (int level = 1; level <= 17; level++)
        {
            Assert.Equal("pre" + level, engine.Scene.Name);
            // The pre scene moves on without a press; level 3, for example, goes from pre3 to
            // scene_03.
            UntilSceneLeaves(engine, 21);
            Assert.Equal($"scene_{level:00}", engine.Scene.Name);
            WinTrial(engine);
        }
        Assert.Equal(17, Pref(engine, "level"));
        // Chapter two follows the last trial directly, with no menu or button in between.
        foreach (var row in Skybout.Game.Story.StoryTables.ChapterTwo)
        {
            if (row.Player < 0) break;
            Assert.Equal(row.Scene, engine.Scene.Name);
            Until(engine, () => engine.Scene.Name == "battle_arena3", 40);
            FirstFrame(engine);
            Script(engine, "call enemy_battle.TakeDamage 2000");
            Until(engine, () => engine.Scene.Name != "battle_arena3", 5);
        }
        Assert.Equal("final", engine.Scene.Name);
        Assert.Equal(33, Pref(engine, "level"));
    }
}
