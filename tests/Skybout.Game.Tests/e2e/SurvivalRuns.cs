using static Skybout.Game.Tests.E2e.StoryTournamentRuns;

namespace Skybout.Game.Tests.E2e;

/// <summary>Survival runs of both tournaments: one fighter against every opponent of the roster, to the title.</summary>
public class SurvivalRuns
{
    [Theory]
    [InlineData("title", "Menu_battle8", "battle_arena8", "enemy_battle", 17)]
    [InlineData("tournament2", "Menu_battle8_2", "battle_arena8_2", "enemy_battle_top2", 19)]
    public void A_survival_run_beats_every_opponent_in_turn_and_ends_in_the_title(
        string menu, string selection, string arena, string opponent, int last)
    {
        var run = new ScriptedRun();
        var pick = run.One($"load {menu}\npress Survival\nframes 1\nstate");
        Assert.Equal(selection, pick.Scene);
        Assert.Equal((0, 1, 0, 0), (pick.Pref("story"), pick.Pref("survival"), pick.Pref("battlemode"), pick.Pref("enemy_index")));

        // The fighter pick goes straight into the arena.
        var fight = run.One("press player3\nwait 0.2\nstate");
        Assert.Equal(arena, fight.Scene);
        Assert.Equal(3, fight.Pref("player_index"));

        for (int opp = 0; opp <= last; opp++)
        {
            Assert.Equal(arena, fight.Scene);
            Assert.Equal(("fighter3", $"enemy{opp}"), fight.Ring);
            var (dead, next) = Pair(run.Do(Win(opponent)));
            Assert.Equal(arena, dead.Scene);
            Assert.Empty(dead.Tagged("enemy"));
            Assert.Equal(Math.Min(opp + 1, last), next.Pref("enemy_index"));
            // The first tournament's opponent shows its interstitial at every change (the second's alternate, below).
            if (opponent == "enemy_battle") Assert.Equal(fight.Shown + 1, next.Shown);
            fight = next;
        }
        Assert.Equal(("title", 0), (fight.Scene, fight.Number));
        Assert.Equal((last, 3), (fight.Pref("enemy_index"), fight.Pref("player_index")));

        // Story after the run: the mode keys change over together.
        var story = run.One($"load {menu}\npress Story\nstate");
        Assert.Equal((1, 0, 0), (story.Pref("story"), story.Pref("survival"), story.Pref("battlemode")));
        if (menu == "title") Assert.Equal((18, 18), (story.Pref("player_index"), story.Pref("enemy_index")));
    }

    [Fact]
    public void The_second_tournaments_survival_offers_its_interstitial_on_every_second_change_of_opponent()
    {
        var run = new ScriptedRun();
        var fight = run.One("load tournament2\npress Survival\npress player0\nwait 0.2\nstate");
        var shownAfter = new List<int>();
        for (int opp = 0; opp <= 19; opp++)
        {
            var (_, next) = Pair(run.Do(Win("enemy_battle_top2")));
            shownAfter.Add(next.Shown - fight.Shown);
            if (opp < 19) Assert.Equal(opp % 2 == 0 ? 1 : 0, next.Pref("inter"));
            fight = next;
        }
        // Opponent changes 1, 3, ... 19 from a fresh "inter", then the run's end shows the last opponent's.
        Assert.Equal([.. Enumerable.Range(0, 19).Select(i => i % 2 == 0 ? 1 : 0), 1], shownAfter);
        Assert.Equal("title", fight.Scene);
    }
}
