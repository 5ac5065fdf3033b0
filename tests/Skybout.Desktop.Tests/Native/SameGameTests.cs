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

    /// <summary>The monkey's episodes: a seed and the scene it starts in.</summary>
    public static TheoryData<int, int> Episodes() => new() { { 3, 26 }, { 11, 0 }, { 29, 22 }, { 47, 36 }, { 58, 5 } };

    [NativeTheory]
    [MemberData(nameof(Episodes))]
    public void A_monkey_episode_plays_the_same_in_both_builds(int seed, int scene)
    {
        var script = Path.Combine(Directory.CreateTempSubdirectory("skybout-monkey-").FullName, $"monkey-{seed}.script");
        File.WriteAllText(script, Monkey(seed, scene));
        Same(script, ["--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    public static string Monkey(int seed, int scene) => ScriptMonkey.Play(seed, scene, frames: 3000);

    public static string ScriptPath(string run) => Path.Combine(Scripts, run + ".script");

    static void Same(string script, string[] extra) =>
        Compare(Run("dotnet", [Package.JitDll], script, extra), "native", Run(Package.Executable, [], script, extra));

    /// <summary>The other build's exit status, errors and state lines are the JIT build's; else where the first state line differs.</summary>
    public static void Compare((int Code, string Out, string Err) jit, string name, (int Code, string Out, string Err) other)
    {
        Assert.True(jit.Code == 0, $"the JIT build failed the script: {jit.Err}");
        Assert.Equal((jit.Code, jit.Err), (other.Code, other.Err));
        Assert.True(jit.Out.Count(c => c == '\n') >= 2, "the script printed under two state lines");
        if (jit.Out == other.Out) return;
        var a = jit.Out.Split('\n');
        var b = other.Out.Split('\n');
        int line = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Length, b.Length));
        string x = line < a.Length ? a[line] : "", y = line < b.Length ? b[line] : "";
        int at = Enumerable.Range(0, Math.Min(x.Length, y.Length)).FirstOrDefault(i => x[i] != y[i], Math.Min(x.Length, y.Length));
        int from = Math.Max(0, at - 120);
        Assert.Fail($"state line {line + 1} differs at character {at}:\n  JIT    ...{x[from..Math.Min(x.Length, at + 80)]}\n  {name,-6} ...{y[from..Math.Min(y.Length, at + 80)]}");
    }

    /// <summary>A headless run of the script (a file, or "-" with <paramref name="stdin"/>) with fresh preferences.</summary>
    public static (int Code, string Out, string Err) Run(string file, string[] first, string script, string[] extra, string? stdin = null)
    {
        var home = Directory.CreateTempSubdirectory("skybout-same-").FullName;
        return Proc.Run(file, [.. first, "--headless", "--script", script, "--prefs", Path.Combine(home, "prefs.json"), .. extra],
            env => env["XDG_DATA_HOME"] = Path.Combine(home, "data"), stdin);
    }
}
