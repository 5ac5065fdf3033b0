/*
 * Plays one script in two processes, the JIT build under dotnet and the packaged executable, and
 * fails on a difference in exit code, error text or output. Both tests end in Same, which starts
 * each build through Run with a new home, so neither sees the other's saves. A monkey episode is
 * first played in-process by ScriptMonkey and written to a file, which both builds then replay.
 */
namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// The JIT build and the native build are the same game: the same scripts give byte-identical state lines. The
/// scripts walk both survival runs, a story tournament, the campaign chain and the stage chain, and the monkey's
/// seeds play a few thousand frames of whatever they meet.
/// </summary>
public class SameGameTests
{
    static readonly string Scripts = Path.Combine(AppContext.BaseDirectory, "Native", "scripts");

    public static TheoryData<string> Runs() => new(Directory.GetFiles(Scripts, "*.script").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [NativeTheory]
    [MemberData(nameof(Runs))]
    public void A_scripted_run_prints_the_same_state_lines_in_both_builds(string run) =>
        Same(Path.Combine(Scripts, run + ".script"), []);

    [NativeTheory]
    [InlineData(3, 26)]
    [InlineData(11, 0)]
    [InlineData(29, 22)]
    [InlineData(47, 36)]
    [InlineData(58, 5)]
    public void A_monkey_episode_plays_the_same_in_both_builds(int seed, int scene)
    {
        var script = Path.Combine(Directory.CreateTempSubdirectory("skybout-monkey-").FullName, $"monkey-{seed}.script");
        File.WriteAllText(script, ScriptMonkey.Play(seed, scene, frames: 3000));
        // The scene must be the one given to Play: the recorded presses fit the buttons that were
        // on screen from that start.
        Same(script, ["--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    static void Same(string script, string[] extra)
    {
        var jit = Run("dotnet", [Package.JitDll], script, extra);
        var native = Run(Package.Executable, [], script, extra);
        Assert.True(jit.Code == 0, $"the JIT build failed the script: {jit.Err}");
        Assert.Equal((jit.Code, jit.Err), (native.Code, native.Err));
        // Two builds that both print nothing would be equal, so some output is required before
        // equality counts.
        Assert.True(jit.Out.Count(c => c == '\n') >= 2, "the script printed under two state lines");
        if (jit.Out == native.Out) return;
        var a = jit.Out.Split('\n');
        var b = native.Out.Split('\n');
        // If no shared line differs, the result is the shorter count, and the missing line is
        // shown as empty. For "A\nB\n" against "A\nB\nC\n" the split leaves an empty third piece
        // beside "C", so line is 2, reported as 3.
        int line = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Length, b.Length));
        string x = line < a.Length ? a[line] : "", y = line < b.Length ? b[line] : "";
        int at = Enumerable.Range(0, Math.Min(x.Length, y.Length)).FirstOrDefault(i => x[i] != y[i], Math.Min(x.Length, y.Length));
        // State lines are long, so only a window is shown: a difference at character 200 prints
        // characters 80 to 279, cut at the line's end.
        int from = Math.Max(0, at - 120);
        Assert.Fail($"state line {line + 1} differs at character {at}:\n  JIT    ...{x[from..Math.Min(x.Length, at + 80)]}\n  native ...{y[from..Math.Min(y.Length, at + 80)]}");
    }

    static (int Code, string Out, string Err) Run(string file, string[] first, string script, string[] extra)
    {
        var home = Directory.CreateTempSubdirectory("skybout-same-").FullName;
        return Proc.Run(file, [.. first, "--headless", "--script", script, "--prefs", Path.Combine(home, "prefs.json"), .. extra],
            env => env["XDG_DATA_HOME"] = Path.Combine(home, "data"));
    }
}
