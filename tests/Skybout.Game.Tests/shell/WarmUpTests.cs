/*
 * Plays one fixed script twice, first alone and then with the warm-up running on a second thread,
 * and compares the two outputs as text. Equal text shows that the warm-up did not disturb the live
 * game. A second test covers cancellation.
 */
using Skybout.Engine;

namespace Skybout.Game.Tests.Shell;

/// <summary>
/// The throwaway game that plays the ways to a first fight ahead: it changes nothing of a game being played beside
/// it, and goes through battle mode's screens and arena.
/// </summary>
public class WarmUpTests
{
    /// <summary>
    /// Ends with state, which prints the scene the comparison and the arena check rely on.
    /// </summary>
    const string Path = "load title\npress Battle_mode\nwait 0.5\npress player5\nwait 0.5\npress player12\nwait 3\n" +
        "hold d\nwait 1\nrelease d\ntap space\nwait 1\nstate";

    static string Played()
    {
        // The fixed seed lets two runs be compared character by character.
        var engine = GameSetup.CreateEngine(null, 3, new GameLog { WarningSink = TextWriter.Null });
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(new ScriptRunner(engine, output).Run(new StringReader(Path), errors) == 0, errors.ToString());
        return output.ToString();
    }

    [Fact]
    public void A_game_played_beside_it_makes_the_same_frames_and_it_goes_through_the_first_fight()
    {
        string alone = Played();
        using var stop = new CancellationTokenSource();
        Exception? failed = null;
        var live = new List<string>();
        var warm = new Thread(() =>
        {
            // An exception that escaped a thread would end the test process, so it is kept and
            // checked after the join.
            try { WarmUp.Run(stop.Token, s => live.Add(s.Name)); }
            catch (Exception e) { failed = e; }
        });
        warm.Start();
        string beside = Played();
        // The list and the exception are read after this join, when the thread can no longer write
        // to them.
        Assert.True(warm.Join(TimeSpan.FromMinutes(2)), "the warm-up did not finish");
        Assert.Null(failed);
        Assert.Equal(alone, beside);
        Assert.Contains("\"scene\":\"battle_arena8\"", alone);
        Assert.Equal(["Menu_battle8", "Menu_battle_enemy8", "battle_arena8"], live.Distinct());
    }

    [Fact]
    public void A_stopped_warm_up_ends_at_once()
    {
        using var stop = new CancellationTokenSource();
        // Cancelled before the run starts, so the run has to notice the token by itself.
        stop.Cancel();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        WarmUp.Run(stop.Token);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{clock.Elapsed.TotalSeconds:0.0} s");
    }
}
