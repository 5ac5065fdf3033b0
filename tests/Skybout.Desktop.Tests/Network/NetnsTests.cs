/*
 * Plays the online match between two processes, each in a network namespace of its own, over a
 * link that delays and drops packets. NetnsFactAttribute skips the test where the machine cannot
 * do this. The test has netns.sh build the namespaces, starts the host, waits for its port line,
 * starts the guest, and leaves comparing the two runs to OnlineRun.Check. The script's "down" call
 * sits in a finally block, so it also follows a failed assertion.
 */
using System.Diagnostics;

namespace Skybout.Desktop.Tests.Network;

/// <summary>Runs only where this machine may make network namespaces with tap devices (root); skipped with the reason elsewhere.</summary>
public sealed class NetnsFactAttribute : FactAttribute
{
    public NetnsFactAttribute()
    {
        // The chain stops at the first thing missing, which becomes the reason shown; with Skip
        // left null the test runs.
        if (!OperatingSystem.IsLinux()) Skip = "network namespaces are Linux's";
        else if (Environment.UserName != "root") Skip = "network namespaces need root";
        else if (!File.Exists("/dev/net/tun")) Skip = "no /dev/net/tun: no tap devices here";
        else if (!new[] { "/usr/bin/vde_switch", "/usr/bin/wirefilter", "/usr/sbin/nft" }.All(File.Exists)) Skip = "vde2 or nftables is missing (tools/setup-test-machine.sh installs them)";
    }
}

/// <summary>
/// The online best of three between two namespaces over a real wire: 50 ms each way (+-7) on a VDE wirefilter
/// between two virtual switches, and nftables dropping 5% of the UDP each side sends.
/// </summary>
public class NetnsTests
{
    static Process Start(string ns, params string[] args)
    {
        var psi = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "netns", "exec", ns, "dotnet", Game.Dll }.Concat(args)) psi.ArgumentList.Add(a);
        // Namespaces made by ip separate the network, not the disk, so each game gets its own data
        // folder.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateTempSubdirectory("skybout-data-").FullName;
        var p = Process.Start(psi)!;
        // The game sees the end of its input at once instead of an open pipe that nobody writes
        // to.
        p.StandardInput.Close();
        return p;
    }

    static int Shell(params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is read to its end; otherwise a script that
        // filled this pipe would block, and so would the read below.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the namespaces' script did not finish");
        if (p.ExitCode != 0) Console.Error.WriteLine(err.Result);
        return p.ExitCode;
    }

    [NetnsFact]
    public async Task A_best_of_three_over_a_delaying_lossy_wire_between_namespaces_ends_alike_and_replays()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-netns-").FullName;
        // The remainder keeps the name short: process 4123456 gives "sky23456", and the two
        // namespaces add "a" and "b" to it.
        string name = "sky" + Environment.ProcessId % 100000, script = Path.Combine(AppContext.BaseDirectory, "Network", "netns.sh");
        // The code is checked only inside the try, so a set-up that failed halfway is still
        // followed by "down".
        int up = Shell(script, "up", name, dir);
        try
        {
            Assert.True(up == 0, "the namespaces could not be made");
            File.WriteAllText(Path.Combine(dir, "host.script"), OnlineRun.Script(host: true));
            File.WriteAllText(Path.Combine(dir, "guest.script"), OnlineRun.Script(host: false));
            using var host = Start(name + "a", "--headless", "--host", "47150", "--script", Path.Combine(dir, "host.script"), "--replays", Path.Combine(dir, "host-replay.script"));
            var hostErrors = new List<string>();
            // Must come before ReadToEndAsync: it reads standard error line by line up to the
            // port, and the rest is read afterwards. A failure message therefore joins hostErrors
            // and hostErr.
            OnlineRun.HostPort(host, hostErrors);
            var hostErr = host.StandardError.ReadToEndAsync();
            var hostOut = host.StandardOutput.ReadToEndAsync();
            using var guest = Start(name + "b", "--headless", "--join", "10.213.0.1:47150", "--script", Path.Combine(dir, "guest.script"), "--replays", Path.Combine(dir, "guest-replay.script"));
            var guestErr = guest.StandardError.ReadToEndAsync();
            var guestOut = guest.StandardOutput.ReadToEndAsync();
            // The host's 30 seconds begin only after the guest has exited, as && evaluates the
            // left side first.
            Assert.True(guest.WaitForExit(120_000) && host.WaitForExit(30_000), "the match did not finish");
            Assert.True(guest.ExitCode == 0, "guest: " + await guestErr);
            Assert.True(host.ExitCode == 0, "host: " + string.Join('\n', hostErrors) + await hostErr);
            // The replay's text records both measured values. Twice 50 ms makes a nominal round
            // trip of 100 ms; the pattern accepts 90 to 9999.
            var replay = File.ReadAllText(Path.Combine(dir, "host-replay.script"));
            // The wire's delay shows in the round trip the two measured (more on a loaded machine), and in the input
            // delay chosen from it.
            Assert.Matches(@"input delay [3-6], round trip (9\d|\d{3,4}) ms", replay);
            OnlineRun.Check(await hostOut, await guestOut, dir);
        }
        finally
        {
            Shell(script, "down", name, dir);
        }
    }
}
