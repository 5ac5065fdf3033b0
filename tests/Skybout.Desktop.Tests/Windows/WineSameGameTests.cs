using System.Globalization;
using Skybout.Desktop.Tests.Native;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>
/// The Windows download under Wine is the game the Linux build is: every script of the JIT-versus-native check and
/// the monkey's episodes give the same exit status, errors and state lines (Windows' line ends aside). Its output
/// reaches the pipes although it is a windowed program, through the start that closes the diagnostics pipe.
/// </summary>
public class WineSameGameTests
{
    [WineTheory]
    [MemberData(nameof(SameGameTests.Runs), MemberType = typeof(SameGameTests))]
    public void A_scripted_run_prints_the_same_state_lines_under_Wine(string run) =>
        Same(File.ReadAllText(SameGameTests.ScriptPath(run)), []);

    [WineTheory]
    [MemberData(nameof(SameGameTests.Episodes), MemberType = typeof(SameGameTests))]
    public void A_monkey_episode_plays_the_same_under_Wine(int seed, int scene) =>
        Same(SameGameTests.Monkey(seed, scene), ["--scene", scene.ToString(CultureInfo.InvariantCulture)]);

    static void Same(string script, string[] extra)
    {
        var jit = SameGameTests.Run("dotnet", [Package.JitDll], "-", extra, script);
        var prefs = WinePackage.Windows(Path.Combine(WinePackage.WorkFolder(), "prefs.json"));
        var wine = WinePackage.Run(["--headless", "--script", "-", "--prefs", prefs, .. extra], script);
        SameGameTests.Compare(jit, "Wine", wine);
    }
}
