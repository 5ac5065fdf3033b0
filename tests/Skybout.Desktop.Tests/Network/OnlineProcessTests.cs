/*
 * Runs a host and a guest as separate headless processes with a FaultRelay between them, then has
 * OnlineRun.Check compare their output and replays. The order is fixed: the host prints its port,
 * the relay is aimed at that port, and the guest is told only the relay's address.
 */
using System.Net;
using System.Text.Json;
using Skybout.Online.Transport;

namespace Skybout.Desktop.Tests.Network;

/// <summary>Two games in two processes over the loopback, through the fault relay: the same match on both, and its replay.</summary>
public class OnlineProcessTests
{
    [Fact]
    public async Task A_best_of_three_at_100_ms_with_loss_ends_alike_on_both_and_its_replay_plays_back_to_the_same_state()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-online-run-").FullName;
        File.WriteAllText(Path.Combine(dir, "host.script"), OnlineRun.Script(host: true));
        File.WriteAllText(Path.Combine(dir, "guest.script"), OnlineRun.Script(host: false));
        using var host = Game.Start(null, "--headless", "--host", "0", "--script", Path.Combine(dir, "host.script"), "--replays", Path.Combine(dir, "host-replay.script"));
        var hostErrors = new List<string>();
        int port = OnlineRun.HostPort(host, hostErrors);
        // Both pipes are drained from here on, so the host cannot block on a full one while the
        // guest plays.
        var hostErr = host.StandardError.ReadToEndAsync();
        var hostOut = host.StandardOutput.ReadToEndAsync();
        using var relay = new FaultRelay(new IPEndPoint(IPAddress.Loopback, port), FaultPlan.Rough(seed: 11));
        var guest = Game.Run("", "--headless", "--join", $"127.0.0.1:{relay.EndPoint.Port}", "--script", Path.Combine(dir, "guest.script"),
            "--replays", Path.Combine(dir, "guest-replay.script"));
        Assert.True(host.WaitForExit(TimeSpan.FromMinutes(2)), "the host did not finish");
        Assert.True(guest.Code == 0, "guest: " + guest.Err);
        Assert.True(host.ExitCode == 0, "host: " + string.Join('\n', hostErrors) + await hostErr);
        // Had nothing been lost, the match would have ended alike without showing anything about
        // loss.
        Assert.True(relay.Lost > 0, "the relay lost packets on the way");

        OnlineRun.Check(await hostOut, guest.Out, dir);

    }
}
