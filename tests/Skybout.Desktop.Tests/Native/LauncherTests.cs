namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// ./skybout, the developer's way in, against a stand-in dotnet that records what it is asked: it builds when a
/// source, a new or removed file, or the shared build settings changed since its last build, and only then; a
/// failed build shows its output and runs nothing; the game runs without a diagnostics socket.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class LauncherTests
{
    [Fact]
    public void The_launcher_builds_only_after_a_change_and_runs_the_game_without_diagnostics()
    {
        var root = Directory.CreateTempSubdirectory("skybout-launcher-").FullName;
        File.Copy(Path.Combine(Repo.Root, "skybout"), Path.Combine(root, "skybout"));
        foreach (var f in new[] { "Directory.Build.props", "BannedSymbols.txt", "src/Skybout.Desktop/Skybout.Desktop.csproj", "src/Skybout.Game/combat/Fighter.cs" })
            Write(Path.Combine(root, f), "x");
        var tools = Path.Combine(root, "tools-bin");
        Write(Path.Combine(tools, "dotnet"), """
            #!/bin/sh
            if [ "$1" = build ]; then
              echo build >> "$LOG"
              if [ -n "$FAIL" ]; then echo "error CS1002: ; expected"; exit 1; fi
              mkdir -p "$ROOT/src/Skybout.Desktop/bin/Release/net10.0" && touch "$ROOT/src/Skybout.Desktop/bin/Release/net10.0/skybout.dll"
              exit 0
            fi
            echo "run ${2:-} diagnostics=${DOTNET_EnableDiagnostics:-unset}" >> "$LOG"
            """);
        File.SetUnixFileMode(Path.Combine(tools, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = Path.Combine(root, "log");

        (int Code, string Err, string[] Log) Start(bool fail = false)
        {
            Thread.Sleep(20); // file times move on between steps
            File.WriteAllText(log, "");
            var (code, _, err) = Proc.Run("bash", [Path.Combine(root, "skybout"), "--version"], env =>
            {
                env["PATH"] = tools + ":/usr/bin:/bin";
                env["LOG"] = log;
                env["ROOT"] = root;
                env["FAIL"] = fail ? "1" : "";
            });
            return (code, err, File.ReadAllLines(log));
        }

        string[] builds = ["build", "run --version diagnostics=0"], runs = ["run --version diagnostics=0"];
        Assert.Equal(builds, Start().Log);
        Assert.Equal(runs, Start().Log);
        Write(Path.Combine(root, "src/Skybout.Game/combat/Fighter.cs"), "y"); // an edited source
        Assert.Equal(builds, Start().Log);
        Assert.Equal(runs, Start().Log);
        Write(Path.Combine(root, "src/Skybout.Game/combat/Opponent.cs"), "z"); // a new one
        Assert.Equal(builds, Start().Log);
        File.Delete(Path.Combine(root, "src/Skybout.Game/combat/Opponent.cs")); // and gone again
        Assert.Equal(builds, Start().Log);
        Write(Path.Combine(root, "Directory.Build.props"), "w");
        Assert.Equal(builds, Start().Log);
        Assert.Equal(runs, Start().Log);

        Write(Path.Combine(root, "src/Skybout.Game/combat/Fighter.cs"), "broken");
        var failed = Start(fail: true);
        Assert.Equal(1, failed.Code);
        Assert.Equal(["build"], failed.Log);
        Assert.Contains("error CS1002", failed.Err);
        Assert.Equal(builds, Start().Log); // a failed build is tried again
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r", ""));
    }
}
