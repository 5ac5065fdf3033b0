using System.Text.Json;
using static Skybout.Game.Tests.E2e.StoryTournamentRuns;
using Skybout.Game.Versus;

namespace Skybout.Game.Tests.E2e;

/// <summary>Versus from the title's button: two players' picks, a place, rounds of a best of three, the result's three ways on.</summary>
public class VersusRuns
{
    /// <summary>Player one takes fighter 5, player two fighter 12, in the Glass Spires (place 2); the first frames of round one.</summary>
    static State Into(ScriptedRun run)
    {
        var s = run.One("load title\npress Versus\npress player5\npress player12\npress place2\nwait 0.3\nstate");
        Assert.Equal(("versus", 91), (s.Scene, s.Number));
        Assert.Equal((5, 12, 2), (s.Pref("player_index"), s.Pref("player2_index"), s.Pref("place")));
        Assert.Equal(("fighter5", "rival12"), s.Ring);
        return s;
    }

    static int Health(State s, string name) => s.FieldsOn(name, nameof(VersusFighter)).GetProperty("health").GetInt32();

    [Fact]
    public void Player_twos_keys_move_player_twos_fighter_and_its_hits_cost_player_one_health()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        // No computer opponent in the ring: the side player one fights is player two's fighter.
        Assert.DoesNotContain(start.Root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("activeInScene").GetBoolean()
            && o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == "enemy_battle"));

        var (left, up) = Pair(run.Do("hold p2:left\nwait 0.25\nrelease p2:left\nstate\nhold p2:up\nwait 0.25\nrelease p2:up\nstate"));
        Assert.Equal(-4, left.X("rival12") - start.X("rival12"), 1); // 16 units a second
        Assert.Equal(start.X("fighter5"), left.X("fighter5"));
        Assert.True(up.Y("rival12") - left.Y("rival12") > 1.5, "p2:up flies player two's fighter");
        Assert.True(Math.Abs(start.Y("fighter5") - up.Y("fighter5")) < 0.01, "player one stays where it was");

        // Player one's keys are player one's: "left" moves fighter5 only.
        var moved = run.One("hold left\nwait 0.1\nrelease left\nstate");
        Assert.True(moved.X("fighter5") < up.X("fighter5"));
        Assert.Equal(up.X("rival12"), moved.X("rival12"), 3);

        // Down beside player one, then a swing: player one loses its own damage (20), player two nothing.
        var close = run.One("hold p2:down\nwait 0.4\nrelease p2:down\nhold p2:left\nwait 0.25\nrelease p2:left\nstate");
        Assert.InRange(close.X("rival12") - close.X("fighter5"), 1, 2.4);
        var hit = run.One("tap p2:attack\nwait 0.2\nstate");
        Assert.Equal(2000 - 20, Health(hit, "fighter5"));
        Assert.Equal(2000, Health(hit, "rival12"));
        // And the other way round: player one's swing costs player two.
        var back = run.One("wait 0.5\ntap j\nwait 0.2\nstate");
        Assert.Equal(2000 - 20, Health(back, "rival12"));
    }

    [Fact]
    public void Shots_strike_the_other_side_and_defending_and_charging_work_for_player_two()
    {
        var run = new ScriptedRun();
        Into(run);
        // Twelve units apart: each side's shot flies to the other.
        var shot = run.One("tap p2:shoot\nwait 1\nstate");
        Assert.Equal(1980, Health(shot, "fighter5"));
        var answered = run.One("tap k\nwait 1\nstate");
        Assert.Equal(1980, Health(answered, "rival12"));

        // Player two defends: player one's shot costs nothing; charging fills player two's health back.
        var defended = run.One("hold p2:defend\nframes 2\ntap k\nwait 1\nrelease p2:defend\nstate");
        Assert.Equal(1980, Health(defended, "rival12"));
        var charged = run.One("hold p2:charge\nwait 0.5\nrelease p2:charge\nframes 1\nstate");
        Assert.Equal(2000, Health(charged, "rival12"));
        Assert.False(charged.FieldsOn("rival12", nameof(VersusFighter)).GetProperty("isCharging").GetBoolean());
    }

    /// <summary>One decisive hit on a side (1: player one's fighter, 2: player two's), then the fall's 2 s.</summary>
    static State Fell(ScriptedRun run, params int[] sides)
    {
        foreach (int side in sides)
        {
            var fighter = run.Engine.Scene.FindComponents<VersusFighter>(includeInactive: false)
                .Single(f => f.Owner.Tag == (side == 1 ? "Player" : "enemy"));
            fighter.TakeDamage(100_000);
        }
        return run.One("wait 2.1\nstate");
    }

    static string? RoundText(State s) => s.FieldsOn("Round", "UIText").GetProperty("Text").GetString();

    static (int Round, int One, int Two) Score(State s) => (s.Pref("versus_round"), s.Pref("versus_wins1"), s.Pref("versus_wins2"));

    /// <summary>Two rounds to player one, one to player two: the result screen.</summary>
    static State ToResult(ScriptedRun run)
    {
        Into(run);
        var two = Fell(run, 2);
        Assert.Equal(("versus", (2, 1, 0)), (two.Scene, Score(two)));
        Assert.Equal("Round 2", two.FieldsOn("Round", "UIText").GetProperty("Text").GetString());
        Assert.Equal(("fighter5", "rival12"), two.Ring);
        Assert.Equal(2000, Health(two, "fighter5"));
        var three = Fell(run, 1);
        Assert.Equal(("versus", (3, 1, 1)), (three.Scene, Score(three)));
        var end = Fell(run, 2);
        Assert.Equal(("versus_result", 92, (4, 2, 1)), (end.Scene, end.Number, Score(end)));
        Assert.Equal("Player one wins", end.FieldsOn("Title", "UIText").GetProperty("Text").GetString());
        Assert.Equal("2 - 1", end.FieldsOn("Score", "UIText").GetProperty("Text").GetString());
        return end;
    }

    [Theory]
    [InlineData("Rematch", "versus")]
    [InlineData("ChangeFighters", "versus_pick_one")]
    [InlineData("Title", "title")]
    public void Two_round_wins_end_the_match_and_each_of_the_three_choices_leads_on(string choice, string scene)
    {
        var run = new ScriptedRun();
        ToResult(run);
        var after = run.One($"press {choice}\nwait 0.3\nstate");
        Assert.Equal(scene, after.Scene);
        if (choice != "Rematch") return;
        // The same two fighters, from round one.
        Assert.Equal(((1, 0, 0), ("fighter5", "rival12")), (Score(after), after.Ring));
        Assert.Equal("Round 1", after.FieldsOn("Round", "UIText").GetProperty("Text").GetString());
    }

    [Fact]
    public void A_round_in_which_both_fell_is_fought_again_and_a_fresh_match_starts_from_the_place_screen()
    {
        var run = new ScriptedRun();
        Into(run);
        // A round fought again keeps its number: at one all, the third round stays "Round 3" (it showed "Round 4").
        var draw = Fell(run, 1, 2);
        Assert.Equal(("versus", (1, 0, 0), "Round 1"), (draw.Scene, Score(draw), RoundText(draw)));
        Fell(run, 2);
        Fell(run, 1);
        var third = Fell(run, 2, 1);
        Assert.Equal(("versus", (3, 1, 1), "Round 3"), (third.Scene, Score(third), RoundText(third)));
        // Leaving half-way and coming back through the screens starts a new match.
        var again = run.One("tap escape\nframes 2\npress Versus\npress player1\npress player2\npress random\nwait 0.3\nstate");
        Assert.Equal(("versus", (1, 0, 0)), (again.Scene, Score(again)));
        Assert.InRange(again.Pref("place"), 0, 7);
    }

    [Fact]
    public void The_versus_screens_are_reached_by_number_and_keys_no_match_could_leave_start_a_new_one()
    {
        var run = new ScriptedRun();
        var s = run.One("pref versus_round 7\npref versus_wins1 5\npref player2_index 99\nload 91\nframes 2\nstate");
        Assert.Equal(((1, 0, 0), "rival0"), (Score(s), s.Ring.Enemy));
        foreach (var (n, name) in new[] { (88, "versus_pick_one"), (89, "versus_pick_two"), (90, "versus_place"), (92, "versus_result") })
            Assert.Equal(name, run.One($"load {n}\nframes 1\nstate").Scene);
        Assert.Contains("unknown key \"p2:jump\"", run.Fails("hold p2:jump"));
        Assert.Equal("versus_pick_one", run.One("load 88\nhold P2:Left\nframes 1\nrelease p2:left\nstate").Scene);
    }

    [Fact]
    public void Player_ones_and_player_twos_picks_are_their_own_screens()
    {
        var run = new ScriptedRun();
        var one = run.One("load title\npress Versus\nstate");
        Assert.Equal("versus_pick_one", one.Scene);
        Assert.Equal(71, CountPicks(one));
        var two = run.One("press player70\nstate");
        Assert.Equal(("versus_pick_two", 70), (two.Scene, two.Pref("player_index")));
        var place = run.One("press player0\nstate");
        Assert.Equal(("versus_place", 0), (place.Scene, place.Pref("player2_index")));
    }

    // Back and Escape on the second pick or the place went to the title and dropped the picks: one step back.
    [Theory]
    [InlineData("Versus", "versus_pick_one", "versus_pick_two", "versus_place")]
    [InlineData("Practice", "practice_pick", "practice_dummy", "practice_place")]
    public void Back_and_Escape_go_one_screen_back_and_keep_the_picks(string mode, string first, string second, string place)
    {
        var run = new ScriptedRun();
        Assert.Equal(place, run.One($"load title\npress {mode}\npress player7\npress player9\nstate").Scene);
        foreach (var (how, from, to) in new[] { ("press reset", place, second), ("tap escape", second, first), ("press player7\npress player9\nframes 1\ntap escape", place, second), ("press reset", second, first) })
        {
            var s = run.One($"{how}\nframes 1\nstate");
            Assert.Equal(to, s.Scene);
            Assert.Equal(7, s.Pref("player_index"));
        }
        Assert.Equal(9, run.One("state").Pref(mode == "Versus" ? "player2_index" : "dummy_index"));
        // The first screen's way back is the title's.
        Assert.Equal("title", run.One("press reset\nstate").Scene);
        Assert.Equal(("title", false), (run.One($"press {mode}\ntap escape\nframes 1\nstate").Scene, run.Engine.QuitRequested));
    }

    static int CountPicks(State s) => s.Root.GetProperty("objects").EnumerateArray()
        .Count(o => o.GetProperty("name").GetString()!.StartsWith("Button player", StringComparison.Ordinal));

    internal static JsonElement Component(State s, string objectName, string type) => s.FieldsOn(objectName, type);
}
