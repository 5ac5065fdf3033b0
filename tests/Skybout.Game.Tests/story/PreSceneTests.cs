/*
 * Checks the scenes shown before each level: what they store on entry, how long they last, and
 * what skipping or leaving them does. Chapter one's lead to a campaign scene by name. Chapter
 * two's store their level and menu3 on entry and, when their time is up, a pair of fighters, then
 * load the arena behind a loading panel. For those, UntilLoading has to come before FinishLoad,
 * which takes the pre-scene that was left and gives the name of the scene reached.
 */
using Skybout.Engine;
using Skybout.Game.Story;
using static Skybout.Game.Tests.Story.StoryFixture;

namespace Skybout.Game.Tests.Story;

public class PreSceneTests
{

    /// <summary>
    /// The second column is the level stored on entry, with 0 for none: only pre14 to pre17 write
    /// the key. The third is the scene's length in seconds.
    /// </summary>
    [Theory]
    [InlineData("pre1", 0, 5f, "scene_01")]
    [InlineData("pre2", 0, 9.5f, "scene_02")]
    [InlineData("pre3", 0, 9f, "scene_03")]
    [InlineData("pre4", 0, 10f, "scene_04")]
    [InlineData("pre5", 0, 10.5f, "scene_05")]
    [InlineData("pre6", 0, 9.5f, "scene_06")]
    [InlineData("pre7", 0, 10.5f, "scene_07")]
    [InlineData("pre8", 0, 6.5f, "scene_08")]
    [InlineData("pre9", 0, 9.5f, "scene_09")]
    [InlineData("pre10", 0, 10.5f, "scene_10")]
    [InlineData("pre11", 0, 10.5f, "scene_11")]
    [InlineData("pre12", 0, 11.5f, "scene_12")]
    [InlineData("pre13", 0, 11.5f, "scene_13")]
    [InlineData("pre14", 14, 11.5f, "scene_14")]
    [InlineData("pre15", 15, 10.5f, "scene_15")]
    [InlineData("pre16", 16, 12.5f, "scene_16")]
    [InlineData("pre17", 17, 20.5f, "scene_17")]
    public void A_chapter_one_pre_scene_lasts_its_time_then_opens_its_campaign_scene(string scene, int levelWritten, float delay, string next)
    {
        // No row uses 99, so finding it unchanged proves that the scene did not write the key.
        var engine = At(scene, p => p.SetInt("level", 99));
        Assert.Equal(levelWritten == 0 ? 99 : levelWritten, Pref(engine, "level"));
        // The limit is a second past the expected time, so a scene that never ends fails instead
        // of hanging.
        AssertTime(delay, UntilSceneLeaves(engine, delay + 1));
        Assert.Equal(next, engine.Scene.Name);
    }

    [Theory]
    [InlineData("pre18_1", 18, 35, 39)]
    [InlineData("pre19_2", 19, 25, 32)]
    [InlineData("pre20_3", 20, 25, 33)]
    [InlineData("pre21_4", 21, 1, 33)]
    [InlineData("pre22_5", 22, 25, 31)]
    [InlineData("pre23_6", 23, 35, 31)]
    [InlineData("pre24_7", 24, 23, 36)]
    [InlineData("pre25_8", 25, 1, 30)]
    [InlineData("pre26_9", 26, 29, 36)]
    [InlineData("pre27_10", 27, 26, 37)]
    [InlineData("pre28_11", 28, 25, 37)]
    [InlineData("pre29_12", 29, 25, 38)]
    [InlineData("pre30_13", 30, 40, 38)]
    [InlineData("pre31_14", 31, 41, 38)]
    [InlineData("pre32_15", 32, 24, 38)]
    [InlineData("pre33_16", 33, 42, 38)]
    public void A_chapter_two_pre_scene_marks_the_campaign_then_writes_its_pair_and_loads_the_arena(string scene, int level, int player, int enemy)
    {
        // No row holds -5, so the check below can tell that the pair is still unwritten while the
        // scene plays.
        var engine = At(scene, p => { p.SetInt("player_index", -5); p.SetInt("enemy_index", -5); });
        Assert.Equal(1, Pref(engine, "menu3"));
        Assert.Equal(level, Pref(engine, "level"));
        Assert.Equal(-5, Pref(engine, "player_index"));

        var pre = engine.Scene;
        // The pair is checked only once loading has begun, as it is stored at the end of the scene
        // and not on entry.
        AssertTime(10.5, UntilLoading(engine, 12));
        Assert.Equal(player, Pref(engine, "player_index"));
        Assert.Equal(enemy, Pref(engine, "enemy_index"));
        Assert.Equal("battle_arena3", FinishLoad(engine, pre));
    }

    [Fact]
    public void manager2_off_its_table_only_marks_the_campaign()
    {
        // A hand-made list with a scene that has no row in the table. The title comes first
        // because number 0 is the scene the game returns to.
        var list = new SceneList();
        list.Add("title", _ => { });
        list.Add("pre99_x", s => s.Add("manager2", new manager2()));
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(1);
        // Longer than the 10.5 s after which a pre-scene with a row starts loading.
        Seconds(engine, 12);
        Assert.Equal("pre99_x", engine.Scene.Name);
        // Compares every stored key, so a stray level or fighter index would fail it too.
        Assert.Equal(new Dictionary<string, int> { ["menu3"] = 1 }, engine.Prefs.All);
        // With nothing left in the scheduler, no later step can follow either.
        Assert.Equal(0, engine.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void The_epilogue_records_level_34_asks_for_a_missing_operation_and_stays()
    {
        var engine = At("pre34_17");
        Assert.Equal(34, Pref(engine, "level"));
        Assert.Equal(1, Pref(engine, "menu3"));
        // The missing operation leaves its name in the log, and Single requires that it was asked
        // for just once.
        var missing = engine.Log.Drain().FindAll(l => l.Contains("iniciarlevel34", StringComparison.Ordinal));
        Assert.Single(missing);
        Seconds(engine, 30);
        Assert.Equal("pre34_17", engine.Scene.Name);
        Assert.False(engine.Scene.FindByName("LoadingPanel")!.ActiveSelf);
    }

    [Fact]
    public void load_battle_of_a_pre_scene_loads_the_arena_with_the_keys_as_they_are()
    {
        // 3 and 4 differ from this level's own pair, 25 and 33, so any write by load_battle would
        // show.
        var engine = At("pre20_3", p => { p.SetInt("player_index", 3); p.SetInt("enemy_index", 4); });
        var pre = engine.Scene;
        engine.Scene.FindComponent<manager2>()!.load_battle();
        Assert.True(engine.Scene.FindByName("LoadingPanel")!.ActiveSelf);
        Assert.Equal("battle_arena3", FinishLoad(engine, pre));
        Assert.Equal(3, Pref(engine, "player_index"));
        Assert.Equal(4, Pref(engine, "enemy_index"));
    }

    [Fact]
    public void The_Skip_button_fights_the_levels_own_pair_at_once()
    {
        var engine = At("pre20_3", p => { p.SetInt("player_index", 3); p.SetInt("enemy_index", 4); });
        var pre = engine.Scene;
        // The same name as the method called directly in the test above, but the button stores the
        // level's pair first, which replaces 3 and 4.
        Press(engine, "load_battle");
        Assert.Equal(25, Pref(engine, "player_index"));
        Assert.Equal(33, Pref(engine, "enemy_index"));
        Assert.Equal("battle_arena3", FinishLoad(engine, pre));
    }

    [Theory]
    [InlineData("pre3", "skip", "scene_03")]
    [InlineData("pre14", "skip", "scene_14")]
    [InlineData("pre17", "skip", "scene_17")]
    [InlineData("pre19_2", "load_battle", "battle_arena3")]
    public void Skipping_a_pre_scene_saves_and_loads_what_waiting_would(string pre, string skip, string next)
    {
        // Plays the scene through once, with or without skipping, and returns the scene reached
        // with every stored key as text. Keys are sorted by ordinal, so the order in which they
        // were written cannot make two equal results differ.
        string Run(bool skipping)
        {
            var engine = At(pre, p => { p.SetInt("level", 2); p.SetInt("player_index", 8); p.SetInt("enemy_index", 9); });
            if (skipping)
            {
                Seconds(engine, 0.5);
                Press(engine, skip);
                // A second press in the same wait does nothing more.
                Press(engine, skip);
            }
            // The limit of 30 s covers the longest of these scenes, pre17 with its 20.5 s.
            Until(engine, () => engine.Scene.Name == next, 30);
            return engine.Scene.Name + " " + string.Join(",", engine.Prefs.All.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Leaving_a_pre_scene_early_drops_its_pending_step()
    {
        var engine = At("pre19_2", p => p.SetInt("player_index", 8));
        Script(engine, "wait 2", "tap escape", "frames 1");
        Assert.Equal(0, engine.Scene.Number);
        // Twelve seconds in all since the start, past the 10.5 at which the pair would have been
        // stored.
        Seconds(engine, 10);
        Assert.Equal(0, engine.Scene.Number);
        Assert.Equal(8, Pref(engine, "player_index"));
        // The level was stored on entry, so leaving early does not undo it.
        Assert.Equal(19, Pref(engine, "level"));
    }

    [Fact]
    public void The_captions_follow_the_scene_time_from_first_to_last()
    {
        var engine = At("pre17");
        var caption = engine.Scene.FindByName("Caption")!.GetComponent<UIText>()!;
        var seen = new List<string> { caption.Text };
        // Stops 0.1 s short of the 20.5 at which pre17 ends, while its caption is still on screen.
        for (int i = 0; i < GameClock.FramesFor(20.4); i++)
        {
            engine.Step();
            if (caption.Text != seen[^1]) seen.Add(caption.Text);
        }
        Assert.Equal(Skybout.Game.Content.StoryText.PreScene(17).Captions.Length, seen.Count);
        // A brace left in a caption would be a name that was never filled in.
        Assert.DoesNotContain(seen, s => s.Length == 0 || s.Contains('{', StringComparison.Ordinal));
    }
}
