using System.Diagnostics;
using System.Globalization;
using Skybout.Desktop.Tests.Native;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>
/// Started as a player starts it (no DOTNET_EnableDiagnostics), the game under Wine runs without the runtime's
/// diagnostics pipe: the start process, which restarts the game with the variable and waits for it, has one (so the
/// probe can see a pipe), the game has none. The probe opens \\.\pipe\dotnet-diagnostic-PID from Wine's cmd.
/// </summary>
public class WineDiagnosticsTests
{
    [WineFact]
    public async Task The_game_runs_without_the_diagnostics_pipe_its_start_had()
    {
        // A name of its own, to be told apart from the other tests' games in Wine's list of processes.
        var name = $"skybout-{Guid.NewGuid():N}"[..16] + ".exe";
        var exe = Path.Combine(WinePackage.Folder, name);
        File.Copy(Path.Combine(WinePackage.Folder, "skybout.exe"), exe);
        var work = WinePackage.WorkFolder();
        var psi = WinePackage.Game(["--headless", "--script", "-", "--prefs", WinePackage.Windows(Path.Combine(work, "prefs.json"))], work, WinePackage.Windows(exe));
        psi.RedirectStandardInput = psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        try
        {
            p.StandardInput.Write("state\nwait 80000\n");
            p.StandardInput.Close();
            var first = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(first?.StartsWith("{\"frame\"", StringComparison.Ordinal) == true, $"the game printed no state line: {first}");
            var (start, game, list) = Pair(name);
            // The start's pipe shows the probe sees pipes; on a busy machine its server may be between two instances.
            string said = "";
            Assert.True(Until(() => Pipe(start, out said), seconds: 20), $"the probe finds no pipe even in the start process ({start}): {said}\n{list}");
            Assert.False(Pipe(game, out said), $"the game has a diagnostics pipe: {said}");
        }
        finally
        {
            // The game goes with its start, through the job the start put it in.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
            File.Delete(exe);
        }
    }

    /// <summary>The Windows ids of the start process and of the game it started, from winedbg's tree of processes.</summary>
    static (int Start, int Game, string List) Pair(string exe)
    {
        var (code, list, err) = WinePackage.Tool("winedbg", "--command", "info proc");
        Assert.True(code == 0, err);
        // " 00000020 5        'NAME'" for the start, "=000000d8 2        \_ 'NAME'" one level down for the game.
        var ours = list.Split('\n').Where(l => l.Contains($"'{exe}'", StringComparison.OrdinalIgnoreCase))
            .Select(l => (Id: int.Parse(l.Trim().Split(' ')[0].TrimStart('='), NumberStyles.HexNumber, CultureInfo.InvariantCulture), Depth: l.IndexOf('\'')))
            .OrderBy(x => x.Depth).ToList();
        Assert.True(ours.Count == 2 && ours[0].Depth < ours[1].Depth, $"not a start and its game:\n{list}");
        return (ours[0].Id, ours[1].Id, list);
    }

    /// <summary>Whether the process has the runtime's diagnostics pipe: writing to a pipe that is not there is "File not found".</summary>
    static bool Pipe(int id, out string said)
    {
        var (_, output, err) = WinePackage.Tool("cmd", "/c", $@"echo probe > \\.\pipe\dotnet-diagnostic-{id}");
        said = (output + err).Trim();
        return !said.Contains("File not found", StringComparison.Ordinal);
    }
}
