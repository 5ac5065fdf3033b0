/*
 * Checks the two tournament video scenes one step at a time: which clip plays, when the arena
 * starts loading, what is written to the preferences, and how ads, Escape and the skip button
 * change the course. Tests choose a step by setting storyscene before the scene starts, mostly
 * through At, which also runs the first frame. Delays are measured in simulated time up to the
 * moment the loading panel shows, and FinishLoad then completes the background load.
 */
using Skybout.Engine;
using Skybout.Game.Story;
using static Skybout.Game.Tests.Story.StoryFixture;

namespace Skybout.Game.Tests.Story;

public class VideoTests
{
    static List<VideoPlayer> Players(GameEngine engine) => engine.Scene.FindComponents<VideoPlayer>();

    /// <summary>
    /// Steps count from 1 and the list from 0, so step 3 expects players[2] to run and the others
    /// to be still. This relies on FindComponents returning the players in step order.
    /// </summary>
    static void AssertOnlyPlaying(GameEngine engine, int step)
    {
        var players = Players(engine);
        for (int i = 0; i < players.Count; i++) Assert.Equal(i == step - 1, players[i].IsPlaying);
    }

    [Theory]
    [InlineData(1, 26.5)]
    [InlineData(2, 18.5)]
    [InlineData(3, 13.5)]
    [InlineData(4, 22.5)]
    public void Tournament_one_plays_the_steps_video_then_loads_its_arena(int step, double delay)
    {
        var engine = At("Video_tournament", p => p.SetInt("storyscene", step));
        AssertOnlyPlaying(engine, step);
        var video = engine.Scene.FindComponent<manager_video>()!;
        // Ties the list order to the component's own fields for steps 1 to 4, the order that
        // AssertOnlyPlaying depends on.
        Assert.Same(Players(engine)[step - 1], step switch { 1 => video.video1, 2 => video.video2, 3 => video.video3, _ => video.video4 });
        // Kept from before the wait, because FinishLoad needs the scene that began the load to
        // tell whether it has been replaced.
        var scene = engine.Scene;
        AssertTime(delay, UntilLoading(engine, delay + 1));
        Assert.Equal("battle_arena8", FinishLoad(engine, scene));
        // Reaching the arena does not advance the story; storyscene still names the step being
        // fought.
        Assert.Equal(step, Pref(engine, "storyscene"));
    }

    [Fact]
    public void Tournament_one_ends_at_the_title_after_the_last_video()
    {
        var engine = At("Video_tournament", p => p.SetInt("storyscene", 5));
        AssertOnlyPlaying(engine, 5);
        AssertTime(60.5, UntilSceneLeaves(engine, 62));
        Assert.Equal(0, engine.Scene.Number);
    }

    [Theory]
    [InlineData("Video_tournament", 0)]
    [InlineData("Video_tournament", 13)]
    [InlineData("Video_tournament2", 0)]
    [InlineData("Video_tournament2", 13)]
    public void A_step_outside_the_table_plays_nothing_and_writes_nothing(string scene, int step)
    {
        // Case 0 leaves storyscene unset instead of storing a zero, while 13 lies past the last
        // step. The 77 is a marker that would be lost if the scene wrote a pair.
        var engine = At(scene, p => { if (step != 0) p.SetInt("storyscene", step); p.SetInt("player_index", 77); });
        // Longer than the longest delay, 60.5 s, so a video or scene change started by mistake
        // would have shown by now.
        Seconds(engine, 65);
        Assert.Equal(scene, engine.Scene.Name);
        Assert.DoesNotContain(Players(engine), v => v.IsPlaying);
        Assert.Equal(77, Pref(engine, "player_index"));
        Assert.False(engine.Prefs.HasKey("enemy_index"));
        // A way back is still offered: the Back button, and Escape.
        Script(engine, "tap escape", "wait 0.6");
        Assert.Equal(0, engine.Scene.Number);
    }

    [Theory]
    [InlineData(1, 0, 2, 17)]
    [InlineData(2, 1, 2, 19.5)]
    [InlineData(3, 0, 3, 15.3)]
    [InlineData(4, 3, 4, 10.3)]
    [InlineData(5, 12, 4, 23.6)]
    [InlineData(6, 7, 8, 15.5)]
    [InlineData(7, 12, 8, 8.5)]
    [InlineData(8, 5, 8, 11.5)]
    [InlineData(9, 6, 8, 25.5)]
    [InlineData(10, 9, 10, 13.5)]
    [InlineData(11, 12, 11, 14.5)]
    [InlineData(12, 13, 11, 10.5)]
    public void Tournament_two_writes_the_pair_before_the_video_then_loads_its_arena(int step, int player, int enemy, double delay)
    {
        var engine = At("Video_tournament2", p => p.SetInt("storyscene", step));
        // Only one frame has run, so finding the pair here shows that it is stored at the start of
        // the video and not when the arena loads.
        Assert.Equal(player, Pref(engine, "player_index"));
        Assert.Equal(enemy, Pref(engine, "enemy_index"));
        AssertOnlyPlaying(engine, step);
        var scene = engine.Scene;
        AssertTime(delay, UntilLoading(engine, delay + 1));
        // One ad has been shown by the time the panel appears; AutoClose, set by NewEngine, closes
        // it so that the run can go on unattended.
        Assert.Equal(1, engine.Ads.InterstitialsShown);
        Assert.Equal("battle_arena8_2", FinishLoad(engine, scene));
    }

    [Fact]
    public void Leaving_tournament_two_during_the_video_keeps_the_new_pair()
    {
        var engine = At("Video_tournament2", p => { p.SetInt("storyscene", 6); p.SetInt("player_index", 40); });
        // Three seconds is well inside step 6's 15.5 s video, and the last second outlasts the
        // half-second return. Step 6's pair, 7 and 8, must replace the old 40 and survive the
        // exit.
        Script(engine, "wait 3", "tap escape", "wait 1");
        Assert.Equal(0, engine.Scene.Number);
        Assert.Equal(7, Pref(engine, "player_index"));
        Assert.Equal(8, Pref(engine, "enemy_index"));
    }

    [Fact]
    public void Several_Escapes_in_tournament_two_each_ask_for_a_return_and_the_first_one_leaves()
    {
        var engine = At("Video_tournament2", p => p.SetInt("storyscene", 3));
        Seconds(engine, 1);
        var scene = engine.Scene;
        // The frames add up to 10 + 10 + 1 = 21, too few for the first return to fire, so all
        // three are still pending.
        Script(engine, "tap escape", "frames 10", "tap escape", "frames 10", "tap escape", "frames 1");
        Assert.Equal(3, scene.Scheduler.CountPending("reset"));
        // The first return fires half a second after the first Escape (its frame and 20 more have run).
        Script(engine, "frames 9");
        Assert.Same(scene, engine.Scene);
        // This is frame 31, which is 30 frames after the one that saw the first Escape. The other
        // two returns go with the scene, so only one ad is counted.
        Script(engine, "frames 1");
        Assert.Equal(0, engine.Scene.Number);
        Assert.Equal(1, engine.Ads.InterstitialsShown);
    }

    [Fact]
    public void Tournament_two_loads_an_interstitial_on_arrival_and_drops_it_once_closed()
    {
        var engine = At("Video_tournament2", p => p.SetInt("storyscene", 7));
        // With automatic closing off, the ad stays up after the press until CloseShowing is
        // called, which lets the test look at it while it shows.
        engine.Ads.AutoClose = false;
        var video = engine.Scene.FindComponent<manager_video2>()!;
        Assert.NotNull(video.interstitial);
        Assert.Equal(engine.Ads.UnitId("tournament2_interstitial"), video.interstitial!.UnitId);
        Assert.Equal(1, engine.Ads.Initialisations);
        // Gives the ad time to load; the next test covers one that never does.
        Seconds(engine, 1);
        Assert.True(video.interstitial.IsLoaded());

        Press(engine, "load_battle");
        Assert.True(video.interstitial.IsShowing);
        engine.Ads.CloseShowing();
        Assert.True(video.interstitial.IsDestroyed);
    }

    [Fact]
    public void An_interstitial_still_loading_is_skipped_without_waiting()
    {
        var engine = NewEngine();
        // Must be set before Start because the scene requests its ad on arrival; At would leave no
        // room for it, so the engine is started by hand.
        engine.Ads.Fill = AdFill.Never;
        engine.Prefs.SetInt("storyscene", 7);
        engine.Start(engine.SceneList.Find("Video_tournament2"));
        engine.Step();
        var scene = engine.Scene;
        // 8.5 s is step 7's ordinary delay, so a missing ad adds no time.
        AssertTime(8.5, UntilLoading(engine, 10));
        Assert.Equal(0, engine.Ads.InterstitialsShown);
        Assert.Equal("battle_arena8_2", FinishLoad(engine, scene));
    }

    [Theory]
    [InlineData("Video_tournament", 2, "load_battle", "battle_arena8")]
    [InlineData("Video_tournament", 5, "reset", "title")]
    [InlineData("Video_tournament2", 12, "load_battle", "battle_arena8_2")]
    public void The_skip_button_goes_on_at_once(string sceneName, int step, string op, string next)
    {
        var engine = At(sceneName, p => p.SetInt("storyscene", step));
        var scene = engine.Scene;
        // One second is far short of each step's own delay (18.5, 60.5 and 10.5 s), so the change
        // of scene comes from the button.
        Script(engine, "wait 1", "press " + op);
        Assert.Equal(next, FinishLoad(engine, scene));
    }

    [Fact]
    public void Every_clip_lasts_as_long_as_its_scene_waits()
    {
        // Clip length and table delay are separate values, compared here to three decimals;
        // changing one calls for changing the other.
        for (int step = 1; step <= 5; step++)
            Assert.Equal(StoryTables.TournamentOne[step - 1].Delay, Skybout.Game.Content.StoryClips.TournamentOne(step).Duration, 3);
        for (int step = 1; step <= 12; step++)
            Assert.Equal(StoryTables.TournamentTwo[step - 1].Delay, Skybout.Game.Content.StoryClips.TournamentTwo(step).Duration, 3);
    }
}
