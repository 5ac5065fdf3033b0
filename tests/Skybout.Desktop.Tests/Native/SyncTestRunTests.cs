/*
 * Plays one battle script headless with and without --sync-test and compares exit codes and
 * output. Run starts a process for the jitted and the native build. The failing case calls
 * HeadlessHost.Run in the test's own process instead, since it must change what the engine's
 * snapshots hold, and the refusals go no further than Options.Parse.
 */
using Skybout.Engine;

namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// <c>--sync-test K</c> from the command line: exit 0 with a summary when every frame run again came out the same,
/// 1 with the first differing frame, object and field otherwise; the native build has the snapshot's copy code too.
/// </summary>
public class SyncTestRunTests
{
    static readonly string Battle = Path.Combine(AppContext.BaseDirectory, "sync", "battle.script");

    static (int Code, string Out, string Err) Run(string file, string[] first, params string[] extra)
    {
        // A new folder for each run, so saved preferences or data from one cannot change what the
        // next prints.
        var home = Directory.CreateTempSubdirectory("skybout-sync-").FullName;
        return Proc.Run(file, [.. first, "--headless", "--script", Battle, "--prefs", Path.Combine(home, "prefs.json"), .. extra],
            env => env["XDG_DATA_HOME"] = Path.Combine(home, "data"));
    }

    [Fact]
    public void The_jit_build_passes_a_fight_at_eight_frames_and_prints_what_the_run_without_it_prints()
    {
        var plain = Run("dotnet", [Package.JitDll]);
        var sync = Run("dotnet", [Package.JitDll], "--sync-test", "8");
        Assert.True(sync.Code == 0, sync.Err);
        Assert.Matches(@"sync test: \d+ frames run again after going back up to 8, all the same", sync.Err);
        Assert.Equal(plain.Out, sync.Out);
    }

    [NativeFact]
    public void The_native_build_passes_the_same_fight()
    {
        var native = Run(Package.Executable, [], "--sync-test", "8");
        Assert.True(native.Code == 0, native.Err);
        Assert.Contains("all the same", native.Err);
    }

    [Fact]
    public void A_difference_exits_1_naming_the_frame_object_and_field()
    {
        var engine = Skybout.Game.GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        // GameRandom objects stay out of the snapshot, so going back does not restore them and the
        // frames run again meet a different random state: a difference made on purpose.
        engine.Snapshots.LeaveOut = o => o is GameRandom;
        var err = new StringWriter();
        int code = HeadlessHost.Run(engine, Battle, 0, TextReader.Null, TextWriter.Null, err, syncTest: 4);
        Assert.Equal(1, code);
        Assert.Matches(@"^error: sync test: frame \d+ differs when run again after going back [1-4] frames: .+, field .+", err.ToString());
    }

    [Theory]
    [InlineData("--headless", "--script", "x", "--sync-test", "0")]
    [InlineData("--headless", "--script", "x", "--sync-test", "65")]
    [InlineData("--script", "x", "--sync-test", "4")]
    public void A_depth_out_of_range_or_a_window_run_is_refused(params string[] args)
    {
        // The first two cases lie outside the range on either side (0 and 65); the third has a
        // usable depth, 4, but no --headless.
        Assert.Null(Options.Parse(args, out var error, out _));
        Assert.Contains("--sync-test", error);
    }
}
