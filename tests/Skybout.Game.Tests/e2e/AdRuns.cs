/*
 * Follows interstitials through scripted runs, from the request in a fight or video scene to the
 * title or arena behind it. Each script sets the ad service's behaviour first, then enters the
 * scene, then takes states to compare. Whether an ad appeared is judged by the change in the Shown
 * count, and the pause beneath it by game time. Where the outside view is not enough, the
 * opponent's own ad object is read by reflection.
 */
using System.Reflection;
using Skybout.Engine;
using Skybout.Game.Combat;
using static Skybout.Game.Tests.E2e.StoryTournamentRuns;

namespace Skybout.Game.Tests.E2e;

/// <summary>Interstitials at the ends of fights, seen from outside.</summary>
public class AdRuns
{
    /// <summary>
    /// Reads a private field by its name, so renaming "interstitial" breaks this at run time and
    /// not at compile time. Single also demands exactly one active ArenaOpponent, so call it while
    /// the fight is on.
    /// </summary>
    static Interstitial? InterstitialOf(ScriptedRun run)
    {
        var opponent = run.Engine.Scene.FindComponents<ArenaOpponent>(includeInactive: false).Single();
        var field = typeof(ArenaOpponent).GetField("interstitial", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Interstitial?)field.GetValue(opponent);
    }

    [Fact]
    public void A_failed_load_destroys_the_opponents_interstitial_so_a_later_fill_shows_nothing_at_the_win()
    {
        var run = new ScriptedRun();
        // "nofill" comes before the fight is entered so that its request fails, and the second of
        // waiting lets the failure arrive.
        var fight = run.One("ads nofill\npress Battle_mode\npress player2\npress player7\nwait 1\nstate");
        Assert.Equal("battle_arena8", fight.Scene);
        var ad = InterstitialOf(run);
        Assert.NotNull(ad);
        Assert.True(ad.IsDestroyed);

        // Ads can be filled again before the win, so an unchanged count shows that the failed
        // request was not replaced by a new one.
        var (_, title) = Pair(run.Do("ads fill\n" + Win("enemy_battle")));
        Assert.Equal("title", title.Scene);
        Assert.Equal(fight.Shown, title.Shown);
    }

    [Fact]
    public void The_second_tournaments_opponent_keeps_a_failed_interstitial_and_shows_nothing_at_the_win()
    {
        var run = new ScriptedRun();
        var fight = run.One("ads nofill\nload tournament2\npress Battle_mode\npress player2\npress player7\nwait 1\nstate");
        var ad = InterstitialOf(run);
        Assert.NotNull(ad);
        // Here the object outlives the failure but holds no ad, unlike in the first tournament,
        // where it is destroyed.
        Assert.False(ad.IsDestroyed);
        Assert.False(ad.IsLoaded());

        var (_, title) = Pair(run.Do("ads fill\n" + Win("enemy_battle_top2")));
        Assert.Equal("title", title.Scene);
        Assert.Equal(fight.Shown, title.Shown);
    }

    [Fact]
    public void An_interstitial_shown_at_a_win_holds_the_title_paused_until_it_is_closed()
    {
        var run = new ScriptedRun();
        var fight = run.One("ads autoclose off\npress Battle_mode\npress player2\npress player7\nwait 1\nstate");
        // The 2.1 s go just past the fight's 2 s outcome, so the first state already shows the
        // title with the ad over it; the second comes after another second of waiting.
        var (shown, later) = Pair(run.Do("call enemy_battle.TakeDamage 100000\nwait 2.1\nstate\nwait 1\nstate"));
        Assert.Equal(("title", fight.Shown + 1), (shown.Scene, shown.Shown));
        Assert.True(later.Root.GetProperty("ads").GetProperty("showing").GetBoolean());
        Assert.Equal(shown.Time, later.Time); // game time stands still beneath it

        var closed = run.One("ads close\nframes 2\nstate");
        Assert.False(closed.Root.GetProperty("ads").GetProperty("showing").GetBoolean());
        Assert.Equal("title", closed.Scene);
        // Game time resumes where it stopped: two frames add 2/60 s, about 0.033, and none of the
        // second spent waiting.
        Assert.Equal(later.Time + 2 / 60.0, closed.Time, 5);
    }

    [Fact]
    public void The_second_tournaments_fight_waits_beneath_the_video_scenes_interstitial_until_it_is_closed()
    {
        var run = new ScriptedRun();
        var (shown, later) = Pair(run.Do("ads autoclose off\nload tournament2\npress Story\nwait 17.2\nstate\nwait 5\nstate"));
        Assert.Equal(("Video_tournament2", 1), (shown.Scene, shown.Shown));
        Assert.True(later.Root.GetProperty("ads").GetProperty("showing").GetBoolean());
        // Five more seconds of waiting move neither the scene nor its clock, so the change to the
        // arena is held back too.
        Assert.Equal(("Video_tournament2", shown.Time), (later.Scene, later.Time));

        var fight = run.One("ads close\nframes 4\nstate");
        Assert.Equal(("battle_arena8_2", "fighter0", "enemy2"), (fight.Scene, fight.Ring.Player, fight.Ring.Enemy));
    }
}
