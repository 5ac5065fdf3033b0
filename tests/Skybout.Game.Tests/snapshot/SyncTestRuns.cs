using Skybout.Engine;

namespace Skybout.Game.Tests.Snapshot;

/// <summary>
/// Whole fights under the sync test: every frame the game goes back K frames to a snapshot and runs them again, and
/// every frame run again must leave the state the first run left. The walk is strict: a class of state that the
/// snapshot's copy code does not cover fails the run (so a new component class is covered or the build says why).
/// </summary>
public class SyncTestRuns
{
    static string Script(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sync", name + ".script"));

    /// <summary>The state lines the script prints, and the sync test's verdict (null: no sync test).</summary>
    static (string Output, SyncTest? Sync) Run(string script, int k, Func<object, bool>? leaveOut = null)
    {
        var engine = GameSetup.CreateEngine(null, 7, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true;
        engine.Loader.PacedLoads = true;
        engine.Snapshots.Strict = true;
        engine.Snapshots.LeaveOut = leaveOut;
        engine.Start(0);
        var output = new StringWriter();
        var runner = new ScriptRunner(engine, output);
        SyncTest? sync = null;
        if (k > 0)
        {
            sync = new SyncTest(engine, k);
            runner.StepFrame = _ => sync.Step();
            runner.ChangingState = sync.Barrier;
        }
        var errors = new StringWriter();
        Assert.True(runner.Run(new StringReader(script), errors) == 0, errors.ToString());
        return (output.ToString(), sync);
    }

    [Theory]
    [InlineData("versus", 1)]
    [InlineData("versus", 4)]
    [InlineData("versus", 8)]
    [InlineData("practice", 1)]
    [InlineData("practice", 4)]
    [InlineData("practice", 8)]
    [InlineData("battle", 1)]
    [InlineData("battle", 4)]
    [InlineData("battle", 8)]
    public void Every_frame_run_again_after_going_back_comes_out_the_same_and_the_run_is_unchanged(string script, int k)
    {
        var (plain, _) = Run(Script(script), 0);
        var (checkedRun, sync) = Run(Script(script), k);
        Assert.Null(sync!.Failure);
        // Most frames were run again k times (the window starts afresh after a press or a call).
        Assert.True(sync.FramesChecked > 200 * k, $"only {sync.FramesChecked} frames checked");
        // Going back and running again leaves the run as it was: the same state lines, log lines included.
        Assert.Equal(plain, checkedRun);
    }

    [Fact]
    public void The_versus_run_goes_through_a_knock_out_into_a_fresh_round()
    {
        var (output, _) = Run(Script("versus"), 0);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"versus_round\":2", lines[0]);
        Assert.Contains("\"scene\":\"versus\"", lines[^1]);
    }

    [Theory]
    [InlineData("versus")]
    [InlineData("battle")]
    public void Random_draws_left_out_of_the_snapshot_are_caught_with_their_frame_and_field(string script)
    {
        var (_, sync) = Run(Script(script), 4, leaveOut: o => o is GameRandom);
        var failure = sync!.Failure;
        Assert.NotNull(failure);
        Assert.True(failure.Frame > 0);
        Assert.False(string.IsNullOrEmpty(failure.Difference.Field));
        Assert.Contains("differs when run again", failure.ToString());
    }
}
