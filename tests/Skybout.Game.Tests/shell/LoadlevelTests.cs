/*
 * Checks how a selection screen loads its battle arena in the background while a slider shows the
 * progress. Each test drives a headless game through Play and replaces, paces or keeps the
 * loader's background load, then reads slider, scene name and saved keys between frames. The
 * setting of BackgroundFactory or PacedLoads has to come before the press that starts the load.
 */
using Skybout.Engine;
using Skybout.Game.Setup;

namespace Skybout.Game.Tests.Shell;

public class LoadlevelTests
{
    /// <summary>A background load that reports the given fractions, one per poll, then done; done hands over the arena.</summary>
    sealed class ScriptedLoad(GameEngine engine, int scene, float[] steps) : ILoadProgress
    {
        /// <summary>
        /// Starts at -1 so that the first IsDone moves it to 0, the index of the first step.
        /// Progress clamps the index, so a read before the first poll or after the last still lands
        /// inside the array.
        /// </summary>
        int polls = -1;

        public float Progress => steps[Math.Clamp(polls, 0, steps.Length - 1)];

        // Each poll of the sequence asks IsDone first, then the progress of that same poll.
        public bool IsDone
        {
            get
            {
                // With three steps, polls 0, 1 and 2 answer false and the fourth answers true, so
                // reading this property has a side effect and sets the pace.
                bool done = ++polls >= steps.Length;
                if (done) engine.Loader.Load(scene); // what the engine does when its own load finishes
                return done;
            }
        }
    }

    [Fact]
    public void The_slider_shows_progress_over_0_9_each_frame_until_the_arena_replaces_the_scene()
    {
        var play = new Play().Do("load Menu_battle_enemy6", "frames 1");
        play.Engine.Loader.BackgroundFactory = n => new ScriptedLoad(play.Engine, n, [0f, 0.45f, 0.9f]);
        var manager = play.Find<GameManager_battle6>();
        Assert.False(manager.panel!.ActiveSelf);

        play.Do("press player12");
        Assert.True(manager.panel.ActiveSelf);
        // The press itself already makes the first poll, so the value 0 is read here before a
        // further frame runs.
        var shown = new List<float> { manager.slider!.Value };
        for (int i = 0; i < 2; i++)
        {
            play.Do("frames 1");
            shown.Add(manager.slider.Value);
        }
        // The raw steps 0, 0.45 and 0.9 divided by 0.9 give 0, 0.5 and 1.
        Assert.Equal([0f, 0.5f, 1f], shown, (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal("Menu_battle_enemy6", play.Scene);

        play.Do("frames 1");
        Assert.Equal("battle_arena6", play.Scene);
        Assert.Equal(12, play.Pref("enemy_index"));
    }

    [Fact]
    public void The_games_paced_load_shows_the_same_steps_in_the_same_frames_on_any_machine()
    {
        var play = new Play().Do("load Menu_battle_enemy8", "frames 1");
        play.Engine.Loader.PacedLoads = true;
        // Held from the menu scene, so its last value can still be read after the arena has
        // replaced that scene.
        var slider = play.Find<GameManager_battle8>().slider!;
        play.Do("press player3");
        var seen = new List<(float, string)> { (slider.Value, play.Scene) };
        for (int i = 0; i < 2; i++)
        {
            play.Do("frames 1");
            seen.Add((slider.Value, play.Scene));
        }
        Assert.Equal([(0f, "Menu_battle_enemy8"), (0.5f, "Menu_battle_enemy8"), (1f, "battle_arena8")], seen);
    }

    [Fact]
    public void A_real_background_load_keeps_frames_coming_and_ends_in_the_arena()
    {
        var play = new Play().Do("load Menu_battle_enemy8", "frames 1");
        var slider = play.Find<GameManager_battle8>().slider!;
        play.Do("press player4");
        float last = 0;
        for (int i = 0; i < 30 && play.Scene != "battle_arena8"; i++)
        {
            Assert.InRange(slider.Value, last, 1f); // never goes back
            last = slider.Value;
            // Three frames run freely first; from then on each pass waits for the load, so 30
            // passes suffice without timing.
            if (i >= 3) play.Engine.Loader.WaitForBackground(); // however slow the machine, without a wall clock
            play.Engine.Step();
        }
        Assert.Equal("battle_arena8", play.Scene);
    }

    [Theory]
    [InlineData("Menu_battle_enemy5", 0)]
    [InlineData("Menu_battle5", 0)] // load_battle too: the sequence itself clears it
    [InlineData("Menu_battle_enemy6", 1)]
    [InlineData("Menu_battle8_2_enemy", 1)]
    public void Only_the_fifth_managers_loading_clears_menu3(string scene, int menu3After)
    {
        var play = new Play().Do("pref menu3 1", "load " + scene, "frames 1");
        // The recorded loads do not finish, so the manager and its panel stay in the scene for the
        // checks below.
        var asked = play.RecordBackgroundLoads();
        var manager = play.Engine.Scene.FindComponents<SelectionManager>().First();
        manager.load_battle();
        Assert.Equal(menu3After, play.Pref("menu3"));
        Assert.Single(asked);
        Assert.True(manager.panel!.ActiveSelf);
    }
}
