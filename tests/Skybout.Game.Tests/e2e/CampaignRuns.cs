/*
 * Plays the story campaign by script, checking scene, prefs and fighters at each step. Chapter two
 * is driven by a table: ToTheFight takes a run from a pre-scene into its arena, a win leads to the
 * next pre-scene, and the two alternate until "final". Other tests leave that path by skipping a
 * pre-scene or losing a fight, and the last plays chapter one's first trial from its wave plan.
 * Each test has its own run, in which the prefs "menu3" and "level" carry the progress between
 * scenes.
 */
using System.Text;
using Skybout.Game.Scenes;
using static Skybout.Game.Tests.E2e.StoryTournamentRuns;

namespace Skybout.Game.Tests.E2e;

/// <summary>The story campaign from its chapter menus: chapter two's fights to "final", chapter one's first level.</summary>
public class CampaignRuns
{
    /// <summary>
    /// Handed to Video, whose two states must fall on either side of the change from pre-scene to
    /// arena.
    /// </summary>
    const double PreSceneSeconds = 10.5;

    // level -> the pre-scene, the fighter and the opponent of its fight
    static readonly (string Scene, int Player, int Enemy)[] ChapterTwo =
    [
        ("pre18_1", 35, 39), ("pre19_2", 25, 32), ("pre20_3", 25, 33), ("pre21_4", 1, 33),
        ("pre22_5", 25, 31), ("pre23_6", 35, 31), ("pre24_7", 23, 36), ("pre25_8", 1, 30),
        ("pre26_9", 29, 36), ("pre27_10", 26, 37), ("pre28_11", 25, 37), ("pre29_12", 25, 38),
        ("pre30_13", 40, 38), ("pre31_14", 41, 38), ("pre32_15", 24, 38), ("pre33_16", 42, 38),
    ];

    /// <summary>A chapter-two pre-scene to its arena: the pre-scene's state before its time is up, the arena's after.</summary>
    static (State Pre, State Arena) ToTheFight(ScriptedRun run, int level)
    {
        // The table starts at level 18, so level 20 is row 2: "pre20_3", fighter 25 against
        // opponent 33. The run must already stand in that level's pre-scene; a level outside 18 to
        // 33 is out of range.
        var (scene, player, enemy) = ChapterTwo[level - 18];
        var (pre, arena) = Pair(run.Do(Video(PreSceneSeconds)));
        Assert.Equal((scene, 1, level), (pre.Scene, pre.Pref("menu3"), pre.Pref("level")));
        Assert.Equal(("battle_arena3", 28), (arena.Scene, arena.Number));
        Assert.Equal((player, enemy), (arena.Pref("player_index"), arena.Pref("enemy_index")));
        Assert.Equal(($"fighter{player}", $"enemy{enemy}"), arena.Ring);
        return (pre, arena);
    }

    [Fact]
    public void Chapter_two_runs_from_pre18_1_to_final_by_winning_each_fight_and_shows_no_interstitial()
    {
        var run = new ScriptedRun();
        var start = run.One("load chapter_two\npress newgame\nframes 1\nstate");
        Assert.Equal(("pre18_1", 18), (start.Scene, start.Pref("level")));

        // One run carries through all sixteen fights, so each win has to leave it in the pre-scene
        // that the next turn expects.
        for (int level = 18; level <= 33; level++)
        {
            var (_, arena) = ToTheFight(run, level);
            var (dead, next) = Pair(run.Do(Win("enemy_battle")));
            Assert.Equal("battle_arena3", dead.Scene);
            Assert.Empty(dead.Tagged("enemy"));
            // Index level - 17 is the row after the current one: 18 gives row 1, "pre19_2". For 33
            // it would be 16, past the last row, hence "final".
            string after = level < 33 ? ChapterTwo[level - 17].Scene : "final";
            Assert.Equal(after, next.Scene);
            // The next pre-scene has written its own level on its first frame; "final" writes none.
            Assert.Equal(Math.Min(level + 1, 33), next.Pref("level"));
            Assert.Equal(0, next.Shown); // a campaign win shows no interstitial
        }

        // "final" goes on to the epilogue, which stays until the player goes back.
        var (epilogue, still) = Pair(run.Do("press nextlevel\nframes 1\nstate\nwait 30\nstate"));
        Assert.Equal(("pre34_17", 87, 34), (epilogue.Scene, epilogue.Number, epilogue.Pref("level")));
        Assert.Equal("pre34_17", still.Scene);
        var title = run.One("press Back\nstate");
        Assert.Equal(("title", 34), (title.Scene, title.Pref("level")));
        // Level 34 is resumed by no Continue.
        Assert.Equal("campaign", run.One("load campaign\npress Continue\nframes 1\nstate").Scene);
    }

    [Fact]
    public void Skipping_a_pre_scene_fights_that_levels_own_pair()
    {
        var run = new ScriptedRun();
        run.Do("load chapter_two\npress newgame\nframes 1");
        ToTheFight(run, 18);
        Assert.Equal("pre19_2", Pair(run.Do(Win("enemy_battle"))).Item2.Scene);
        // Pressed after 1 s, long before the pre-scene ends by itself; level 19 must still bring
        // its own pair, 25 against 32, and not the one just fought.
        var arena = run.One("wait 1\npress load_battle\nframes 4\nstate");
        Assert.Equal(("battle_arena3", 19), (arena.Scene, arena.Pref("level")));
        Assert.Equal(("fighter25", "enemy32"), arena.Ring);
    }

    [Fact]
    public void A_lost_campaign_fight_is_fought_again_with_the_same_pair_and_then_won()
    {
        var run = new ScriptedRun();
        run.Do("load chapter_two\npress newgame\nframes 1");
        var (_, first) = ToTheFight(run, 18);
        // In this arena the player's component is player_battle2. The states at 1.9 s and 2.1 s
        // lie on either side of the outcome.
        var (dead, again) = Pair(run.Do("call player_battle2.TakeDamage 100000\nwait 1.9\nstate\nwait 0.2\nstate\n"));
        Assert.Empty(dead.Tagged("Player"));
        Assert.Equal(("battle_arena3", "fighter35", "enemy39"), (again.Scene, again.Ring.Player, again.Ring.Enemy));
        // Compared with the health recorded in the first fight, so damage carried over into the
        // second would show.
        Assert.Equal(first.Fields("player_battle2").GetProperty("health").GetInt32(), again.Fields("player_battle2").GetProperty("health").GetInt32());
        // A loss keeps "menu3" and "level" as they were, which is why the win that follows still
        // leads to "pre19_2".
        Assert.Equal((1, 18, 0), (again.Pref("menu3"), again.Pref("level"), again.Shown));

        var (_, next) = Pair(run.Do(Win("enemy_battle")));
        Assert.Equal("pre19_2", next.Scene);
    }

    [Fact]
    public void Chapter_one_starts_with_newgame_then_pre1_for_5_s_then_the_first_trial_to_pre2()
    {
        var run = new ScriptedRun();
        var s = run.One("load campaign\npress newgame\nframes 1\nstate");
        Assert.Equal(("pre1", 1), (s.Scene, s.Pref("level")));
        // The states fall at about 4.9 s and 5.1 s, on either side of the 5 s change.
        var (pre, trial) = Pair(run.Do("wait 4.9\nstate\nwait 0.2\nstate"));
        Assert.Equal("pre1", pre.Scene);
        Assert.Equal(("scene_01", 37), (trial.Scene, trial.Number));
        Assert.Single(trial.Tagged("Player"));
        Assert.True(trial.Fields("battle_tamufeet_player").GetProperty("health").GetInt32() > 0);

        // Every foe of every wave down, as the trial's waves come; then the next pre-scene.
        var plan = TrialScenes.PlanOf(1);
        // The script is written out before it runs, with counts and health taken from the plan, so
        // a change to the trial's waves needs no change here.
        var script = new StringBuilder("wait 3\n");
        foreach (int foes in plan.FoesPerWave)
        {
            // Damage equal to the plan's health fells a foe in one call, so there is one call per
            // foe, with 0.2 s before the next.
            for (int i = 0; i < foes; i++) script.Append($"call deatheffect.TakeDamage {plan.Health}\nwait 0.2\n");
            // The state comes 0.2 s after a wave's last foe falls, still in the trial; the 1.6 s
            // then bring the next wave or, after the last, the change of scene.
            script.Append("state\nwait 1.6\n");
        }
        script.Append("state\n");
        var states = run.Do(script.ToString());
        // One state per wave and one at the end: a plan of two waves gives "scene_01" twice, then
        // "pre2".
        Assert.Equal([.. Enumerable.Repeat("scene_01", plan.Waves), "pre2"], states.Select(x => x.Scene));
        Assert.Equal(1, states[^1].Pref("level")); // "pre2" leaves the level as it was
    }
}
