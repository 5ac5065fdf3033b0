/*
 * Plays the scripted match in two game windows joined by a FaultRelay, while xdotool holds a key
 * in the host's window. Window starts a game with files of its own. The test reads the host's
 * port, starts relay and guest, waits until both windows are visible, and only then sends the key.
 * OnlineRun.Check compares the runs at the end, as it does for headless games.
 */
using System.Diagnostics;
using System.Net;
using Skybout.Desktop.Tests.Window;
using Skybout.Online.Transport;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Network;

/// <summary>
/// The online best of three in two real windows through the fault relay: both run the match's script in the window
/// (every frame drawn), and the host's side also walks on a real X key held with xdotool, which no script says.
/// </summary>
[Collection(WindowCollection.Name)]
public class OnlineWindowTests
{
    static Process Window(string dir, string name, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        // Settings, preferences and data are named after the side, so two games sharing one folder
        // never open the same file.
        foreach (var a in new[] { Game.Dll, "--settings", Path.Combine(dir, name + "-settings.json"), "--prefs", Path.Combine(dir, name + "-prefs.json") }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, name + "-data");
        return Process.Start(psi)!;
    }

    [WindowFact(Xdotool = true)]
    public async Task Two_windows_play_a_best_of_three_alike_and_a_real_key_walks_the_hosts_fighter()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-online-window-").FullName;
        // The host's script holds nothing itself: its walk is the real key's.
        File.WriteAllText(Path.Combine(dir, "host.script"), OnlineRun.Script(host: true).Replace("hold d\n", "").Replace("release d\n", ""));
        File.WriteAllText(Path.Combine(dir, "guest.script"), OnlineRun.Script(host: false));
        using var host = Window(dir, "host", "--host", "0", "--script", Path.Combine(dir, "host.script"), "--replays", Path.Combine(dir, "host-replay.script"));
        try
        {
            var hostErrors = new List<string>();
            int port = OnlineRun.HostPort(host, hostErrors);
            var hostErr = host.StandardError.ReadToEndAsync();
            var hostOut = host.StandardOutput.ReadToEndAsync();
            using var relay = new FaultRelay(new IPEndPoint(IPAddress.Loopback, port), FaultPlan.Rough(seed: 17));
            using var guest = Window(dir, "guest", "--join", $"127.0.0.1:{relay.EndPoint.Port}", "--script", Path.Combine(dir, "guest.script"),
                "--replays", Path.Combine(dir, "guest-replay.script"));
            var guestErr = guest.StandardError.ReadToEndAsync();
            var guestOut = guest.StandardOutput.ReadToEndAsync();
            // --sync makes xdotool wait until a matching window exists. It may print several ids,
            // one to a line; the first is used.
            string hostWindow = Xdo("search", "--sync", "--onlyvisible", "--pid", host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
            // The id is not needed, only the wait: a guest window that opened later could take the
            // focus away from the host's.
            Xdo("search", "--sync", "--onlyvisible", "--pid", guest.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Pause(500);
            // keydown names no window, so the key goes to whichever has the focus; the focus must
            // be set first.
            Xdo("windowfocus", "--sync", hostWindow);
            Xdo("keydown", "d");
            Pause(3000);
            Xdo("keyup", "d");
            Assert.True(guest.WaitForExit(120_000) && host.WaitForExit(30_000), "the match did not finish");
            Assert.True(guest.ExitCode == 0, "guest: " + await guestErr);
            Assert.True(host.ExitCode == 0, "host: " + string.Join('\n', hostErrors) + await hostErr);
            var replay = File.ReadAllText(Path.Combine(dir, "host-replay.script"));
            // The host's script had its "hold d" taken out and the guest's holds "a", so this line
            // can only come from the real key. Finding it shows that live input is recorded in the
            // replay like scripted input.
            Assert.Contains("\nhold d\n", replay);
            OnlineRun.Check(await hostOut, await guestOut, dir);
        }
        finally
        {
            // Disposing a Process does not end the program, so a failure before the host's exit
            // would leave its window open.
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }
    }
}
