/*
 * Plays practice mode end to end in a headless game, driven by text scripts and checked against
 * the state lines they print. Each test makes its own ScriptedRun and calls Into to get through
 * the menus, then sends further scripts that carry on from where the last one stopped, so their
 * order and waits are part of the test. Scripts printing one state go through One, longer ones
 * through Do, and Room, Health and Text dig component fields out of the result.
 */
using static Skybout.Game.Tests.E2e.StoryTournamentRuns;
using Skybout.Game.Practice;

namespace Skybout.Game.Tests.E2e;

/// <summary>The practice room from the title's button: a fighter, a dummy and a place, then the dummy's modes, the recording, refills and reset.</summary>
public class PracticeRuns
{
    /// <summary>Fighter 5 against dummy 12 in the Frost Crown (place 4), the room's first frames.</summary>
    static State Into(ScriptedRun run)
    {
        // One accepts exactly one printed state, so the script ends in its only "state".
        var s = run.One("load title\npress Practice\npress player5\npress player12\npress place4\nwait 0.3\nstate");
        Assert.Equal(("practice", 96), (s.Scene, s.Number));
        // Pref reads 0 for a key that was never written, so these three nonzero values show that
        // the menus stored the choices.
        Assert.Equal((5, 12, 4), (s.Pref("player_index"), s.Pref("dummy_index"), s.Pref("place")));
        Assert.Equal(("fighter5", "rival12"), s.Ring);
        // The tests that press no mode button first rely on the room opening in this mode.
        Assert.Equal(PracticeRoom.Stand, Room(s).GetProperty("mode").GetString());
        return s;
    }

    /// <summary>
    /// The object and its component share one name. Outside the practice scene the lookup throws
    /// rather than returning null.
    /// </summary>
    static System.Text.Json.JsonElement Room(State s) => s.FieldsOn("PracticeRoom", nameof(PracticeRoom));

    /// <summary>
    /// The default type suits the player and the dummy; the computer's opponent carries
    /// PracticeOpponent instead, so its type has to be passed.
    /// </summary>
    static int Health(State s, string name, string type = nameof(PracticeFighter)) => s.FieldsOn(name, type).GetProperty("health").GetInt32();

    static string Text(State s, string name) => s.FieldsOn(name, "UIText").GetProperty("Text").GetString()!;

    /// <summary>Player one walks up to the dummy (1.6 apart) and swings twice within a second.</summary>
    const string TwoSwings = "hold right\nwait 0.65\nrelease right\nframes 2\ntap j\nwait 0.55\ntap j\nwait 0.2\nstate";

    [Fact]
    public void Standing_the_dummy_takes_hits_where_it_stands_and_shows_the_last_hit_and_the_hits_in_a_row()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        Assert.Equal("Hit the dummy", Text(start, "Hits"));
        var hit = run.One(TwoSwings);
        // Two hits of 20 each leave 1960.
        Assert.Equal(2000 - 40, Health(hit, "rival12"));
        Assert.Equal("Last hit 20   2 in a row", Text(hit, "Hits"));
        Assert.Equal("Dummy: stands", Text(hit, "DummyMode"));
        // A second later the row starts again.
        var later = run.One("wait 1.2\ntap j\nwait 0.2\nstate");
        // The swings in TwoSwings are 0.55 s apart and count as one row. This one comes about 1.4
        // s after the last (0.2 + 1.2), so the count is back to 1.
        Assert.EndsWith("1 in a row", Text(later, "Hits"));
    }

    [Fact]
    public void Guarding_the_dummy_loses_nothing_to_the_players_hits()
    {
        var run = new ScriptedRun();
        Into(run);
        var guarded = run.One("press guard\nframes 2\n" + TwoSwings);
        Assert.Equal(PracticeRoom.Guard, Room(guarded).GetProperty("mode").GetString());
        // The field is looked up by its name as text, so renaming it breaks this at run time, not
        // at compile time.
        Assert.True(guarded.FieldsOn("rival12", nameof(PracticeFighter)).GetProperty("isDefendendo").GetBoolean());
        // The same moves cost a standing dummy 40, so full health here is down to the guard.
        Assert.Equal(2000, Health(guarded, "rival12"));
        // Standing again, it lets go of its guard.
        var stands = run.One("press stand\nframes 2\nstate");
        Assert.False(stands.FieldsOn("rival12", nameof(PracticeFighter)).GetProperty("isDefendendo").GetBoolean());
    }

    [Fact]
    public void Jumping_the_dummy_flies_up_and_comes_down_again_and_again()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        // Twelve samples, 0.25 s apart, follow the dummy for 3 s.
        var heights = run.Do("press jump\n" + string.Concat(Enumerable.Repeat("wait 0.25\nstate\n", 12))).Select(s => s.Y("rival12")).ToList();
        double floor = start.Y("rival12");
        Assert.True(heights.Max() > floor + 3, $"it flies up: {string.Join(", ", heights)}");
        Assert.True(heights.Count(h => h > floor + 2) >= 2 && heights.Count(h => Math.Abs(h - floor) < 0.1) >= 2, $"up and down twice: {string.Join(", ", heights)}");
    }

    [Fact]
    public void Fighting_the_computers_opponent_takes_the_dummys_place_and_the_dummy_comes_back()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        var fights = run.One("press fight\nwait 3\nstate");
        Assert.Equal(("fighter5", "enemy12"), fights.Ring);
        Assert.Equal("Dummy: fights", Text(fights, "DummyMode"));
        // It chased the player and hit it; nobody falls in the practice room.
        Assert.True(fights.X("enemy12") < start.X("rival12") - 5);
        // Health refills about 2 s after the last hit, so a value below 2000 also means that the
        // opponent landed one recently.
        Assert.True(Health(fights, "fighter5") < 2000);
        var beaten = run.One("call PracticeOpponent.TakeDamage 100000\nframes 2\nstate");
        Assert.Equal(1, Health(beaten, "enemy12", nameof(PracticeOpponent)));
        Assert.Equal(("fighter5", "enemy12"), beaten.Ring);
        var back = run.One("press stand\nframes 1\nstate");
        Assert.Equal(("fighter5", "rival12"), back.Ring);
        // The dummy returns where the opponent stood, not at its own starting place.
        Assert.Equal(beaten.X("enemy12"), back.X("rival12"), 3);
        Assert.Equal("practice", back.Scene);
    }

    [Fact]
    public void The_recording_is_played_back_as_the_same_moves()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        // Five seconds of the player's keys move the dummy (short of the player's fighter, 7 units off); the
        // player's own fighter stays.
        string moves = "hold left\nwait 0.3\nrelease left\nhold up\nwait 0.4\nrelease up\ntap k\nwait 0.85\nhold right\nwait 0.15\nrelease right\nhold down\nwait 0.6\nrelease down\n";
        // The waits in the moves add up to 2.3 s, so the states fall at about 2.3, 3.6, 4.8 and
        // 5.1 s, the last two on either side of the recording's 5 s end.
        var recording = run.Do("press record\n" + moves + "state\nwait 1.3\nstate\nwait 1.2\nstate\nwait 0.3\nstate");
        // (The dummy's shot knocks it back a little.)
        Assert.InRange(recording[0].X("fighter5"), start.X("fighter5") - 1, start.X("fighter5"));
        Assert.Equal(PracticeRoom.Record, Room(recording[0]).GetProperty("mode").GetString());
        Assert.True(recording[0].X("rival12") < start.X("rival12") - 4, "the player's keys moved the dummy");
        Assert.Equal(PracticeRoom.Record, Room(recording[2]).GetProperty("mode").GetString());
        Assert.Equal(PracticeRoom.Stand, Room(recording[3]).GetProperty("mode").GetString()); // 5 s: the recording ended
        Assert.Equal(1, recording[0].Log.Count(l => l == "disparou"));

        // Back at the start, played back: the same places at the same moments, the same shot.
        var played = run.Do("press reset\nframes 1\npress playback\nwait 2.3\nstate\nwait 1.3\nstate\nwait 1.2\nstate");
        // The playback waits give the same 2.3, 3.6 and 4.8 s. The fourth recorded state, taken
        // after the end, has no counterpart.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(recording[i].X("rival12"), played[i].X("rival12"), 3);
            Assert.Equal(recording[i].Y("rival12"), played[i].Y("rival12"), 3);
        }
        // A count of 1 again relies on the log not carrying over the recorded shot from the
        // earlier states.
        Assert.Equal(1, played[0].Log.Count(l => l == "disparou"));
        Assert.Equal(PracticeRoom.Playback, Room(played[2]).GetProperty("mode").GetString());
        Assert.Equal(recording[2].X("fighter5"), played[2].X("fighter5"), 3);
    }

    [Fact]
    public void Health_fills_again_two_seconds_after_the_last_hit_and_reset_puts_both_back_at_the_start()
    {
        var run = new ScriptedRun();
        var start = Into(run);
        var (before, after) = Pair(run.Do("call PracticeFighter.TakeDamage 300\nframes 1\nwait 1.9\nstate\nwait 0.2\nstate"));
        // The states at about 1.9 and 2.1 s sit on either side of the refill: 2000 - 300 = 1700,
        // then full.
        Assert.Equal((1700, 2000), (Health(before, "fighter5"), Health(after, "fighter5")));
        // Nobody falls: a decisive hit leaves the player standing on 1, then full again.
        var (low, full) = Pair(run.Do("call PracticeFighter.TakeDamage 100000\nframes 2\nstate\nwait 2.1\nstate"));
        Assert.Equal((1, 2000), (Health(low, "fighter5"), Health(full, "fighter5")));
        Assert.Equal("practice", full.Scene);

        // Both must be away from their starting places, or the reset below would prove nothing.
        var moved = run.One("hold right\nwait 0.3\nrelease right\n" + "press jump\nwait 0.4\nstate");
        Assert.NotEqual(start.X("fighter5"), moved.X("fighter5"));
        Assert.NotEqual(start.Y("rival12"), moved.Y("rival12"));
        var reset = run.One("call PracticeFighter.TakeDamage 500\npress reset\nstate");
        foreach (var who in new[] { "fighter5", "rival12" })
        {
            Assert.Equal(start.X(who), reset.X(who), 2);
            Assert.Equal(start.Y(who), reset.Y(who), 1);
        }
        // The 500 was lost just before the reset, too recently for the 2 s refill, so the reset
        // itself restored it.
        Assert.Equal(2000, Health(reset, "fighter5"));
        // Reset keeps the dummy's mode: the jump pressed earlier is still on.
        Assert.Equal(PracticeRoom.Jump, Room(reset).GetProperty("mode").GetString());
    }

    [Fact]
    public void Play_back_with_nothing_recorded_changes_nothing_and_the_room_has_its_number()
    {
        var run = new ScriptedRun();
        Into(run);
        Assert.Equal(PracticeRoom.Stand, Room(run.One("press playback\nframes 2\nstate")).GetProperty("mode").GetString());
        // Loading by number and checking the name ties the two together; renumbering these scenes
        // fails here, and 96 also in Into.
        foreach (var (n, name) in new[] { (93, "practice_pick"), (94, "practice_dummy"), (95, "practice_place"), (96, "practice") })
            Assert.Equal(name, run.One($"load {n}\nframes 1\nstate").Scene);
    }
}
