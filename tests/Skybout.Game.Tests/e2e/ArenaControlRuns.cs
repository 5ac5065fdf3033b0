/*
 * Drives each arena's controls through a script and checks that the chosen fighter reacts. One run
 * goes through defending, charging, punching, shooting and flying in turn, so each step starts
 * from the state the last one left. Results are read from the fields of the player component named
 * in the test data, from tagged objects, the log and heights.
 */
namespace Skybout.Game.Tests.E2e;

/// <summary>Every arena's on-screen buttons and keys drive the fighter the keys chose, not one of the others.</summary>
public class ArenaControlRuns
{
    [Theory]
    [InlineData("battle_arena", "player_battle", true)]
    [InlineData("battle_arena2", "player_battle", true)]
    [InlineData("battle_arena3", "player_battle2", false)]
    [InlineData("battle_arena5", "player_battle", true)]
    [InlineData("battle_arena6", "player_battle", true)]
    [InlineData("battle_arena7", "player_battle2", false)]
    [InlineData("battle_arena8", "player_battle", true)]
    [InlineData("battle_arena8_2", "player_battle_top2", true)]
    public void The_buttons_and_keys_act_on_the_chosen_fighter(string arena, string fighter, bool charges)
    {
        var run = new ScriptedRun();
        // Two different indexes, 3 and 4, make a mix-up of the player's and the opponent's keys
        // visible in the ring.
        var s = run.One($"pref player_index 3\npref enemy_index 4\nload {arena}\nframes 3\nstate");
        Assert.Equal(("fighter3", "enemy4"), s.Ring);
        bool Flag(State st, string field) => st.Fields(fighter).GetProperty(field).GetBoolean();

        // One frame follows both the press and the release, so the flag must go up and come down
        // again.
        var (held, released) = Pair(run.Do("down pointerDown\nframes 1\nstate\nup pointerDown\nframes 1\nstate"));
        Assert.True(Flag(held, "isDefendendo"));
        Assert.False(Flag(released, "isDefendendo"));

        // Both arenas with player_battle2 have no charge button; there the press must fail with
        // its message, so the absence is tested and not skipped.
        if (charges)
        {
            var (charging, stopped) = Pair(run.Do("down aura_pointerDown\nframes 1\nstate\nup aura_pointerDown\nframes 1\nstate"));
            Assert.True(Flag(charging, "isCharging"));
            Assert.False(Flag(stopped, "isCharging"));
        }
        else Assert.Contains("no button bound to \"aura_pointerDown\"", run.Fails("down aura_pointerDown"));

        var attacking = run.One("wait 0.6\npress attack_player\nstate");
        Assert.False(Flag(attacking, "isMoving"));

        // The first state is taken with no wait after the press, so the fireball must exist at
        // once; 0.3 s later it must have reached the opponent.
        var (fired, landed) = Pair(run.Do("wait 0.6\npress shoot\nstate\nwait 0.3\nstate"));
        Assert.NotEmpty(fired.Tagged("fireball"));
        Assert.Contains("enemy4", landed.Log); // the shot names what it touched

        // Flying up with the key: the chosen fighter rises, the others stay where they wait.
        var before = run.One("wait 0.6\nstate");
        // The chosen fighter must climb more than 0.5 in 0.3 s, while the height of fighter7 is
        // compared exactly: the key may not move it at all.
        var after = run.One("hold up\nwait 0.3\nrelease up\nstate");
        Assert.True(after.Y("fighter3") > before.Y("fighter3") + 0.5, $"{before.Y("fighter3")} -> {after.Y("fighter3")}");
        Assert.Equal(before.Y("fighter7"), after.Y("fighter7"));
    }

    static (State, State) Pair(List<State> states) => StoryTournamentRuns.Pair(states);
}
