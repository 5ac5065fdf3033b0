using System.Diagnostics;

namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// The .NET runtime opens a diagnostics socket in the temporary folder through which another program of the user
/// could attach to the game or make it load code. The players' build has none, nor does the game started through
/// ./skybout (DOTNET_EnableDiagnostics=0); the plain `dotnet skybout.dll` the tests use shows the probe sees one.
/// </summary>
public class DiagnosticsTests
{
    [NativeFact]
    public Task The_native_build_opens_no_diagnostics_socket() => Opens("native", socket: false);

    [Theory]
    [InlineData("launcher", false)]
    [InlineData("dotnet", true)]
    public Task Through_the_launcher_the_game_opens_no_diagnostics_socket(string start, bool socket) => Opens(start, socket);

    static async Task Opens(string start, bool socket)
    {
        var tmp = Directory.CreateTempSubdirectory("skybout-diag-").FullName;
        var psi = start switch
        {
            "native" => new ProcessStartInfo(Package.Executable),
            "launcher" => new ProcessStartInfo(Path.Combine(Repo.Root, "skybout")),
            _ => new ProcessStartInfo("dotnet") { ArgumentList = { Package.JitDll } },
        };
        // A state line, then a long wait: the game stays up while its temporary folder is looked at.
        var script = Path.Combine(tmp, "run.script");
        File.WriteAllText(script, "state\nwait 80000\n");
        foreach (var a in new[] { "--headless", "--script", script, "--prefs", Path.Combine(tmp, "prefs.json") }) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.Environment["TMPDIR"] = tmp;
        // Asked for outright: the native build has no server to open, and the launcher sets it back to 0.
        psi.Environment["DOTNET_EnableDiagnostics"] = "1";
        using var p = Process.Start(psi)!;
        try
        {
            // A state line means the game's own code runs: the runtime has opened whatever it opens by then.
            var first = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(first != null, "the game printed no state line");
            var sockets = Directory.GetFiles(tmp, "dotnet-diagnostic-*");
            Assert.Equal(socket, sockets.Length > 0);
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
        }
    }
}

/// <summary>The repository the tests were built from.</summary>
static class Repo
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skybout.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Skybout.slnx above " + AppContext.BaseDirectory);
    }
}
