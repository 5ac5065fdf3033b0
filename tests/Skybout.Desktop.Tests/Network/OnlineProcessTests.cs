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
        var hostErr = host.StandardError.ReadToEndAsync();
        var hostOut = host.StandardOutput.ReadToEndAsync();
        using var relay = new FaultRelay(new IPEndPoint(IPAddress.Loopback, port), FaultPlan.Rough(seed: 11));
        var guest = Game.Run("", "--headless", "--join", $"127.0.0.1:{relay.EndPoint.Port}", "--script", Path.Combine(dir, "guest.script"),
            "--replays", Path.Combine(dir, "guest-replay.script"));
        Assert.True(host.WaitForExit(TimeSpan.FromMinutes(2)), "the host did not finish");
        Assert.True(guest.Code == 0, "guest: " + guest.Err);
        Assert.True(host.ExitCode == 0, "host: " + string.Join('\n', hostErrors) + await hostErr);
        Assert.True(relay.Lost > 0, "the relay lost packets on the way");

        var (mine, theirs) = (OnlineRun.States(await hostOut), OnlineRun.States(guest.Out));
        var (a, b) = (mine[0], theirs[0]);
        Assert.Equal("online_versus", a.GetProperty("scene").GetString());
        Assert.Equal(a.GetRawText(), b.GetRawText());
        Assert.All(new[] { mine[1], theirs[1] }, end => Assert.Equal("online_result", end.GetProperty("scene").GetString()));
        var prefs = mine[1].GetProperty("prefs");
        Assert.Equal((4, 0, 2), (prefs.GetProperty("versus_round").GetInt32(), prefs.GetProperty("versus_wins1").GetInt32(), prefs.GetProperty("versus_wins2").GetInt32()));

        // Both saved the same replay; played headless it reaches the same state at the same frame.
        var replay = File.ReadAllText(Path.Combine(dir, "host-replay.script"));
        Assert.Equal(replay, File.ReadAllText(Path.Combine(dir, "guest-replay.script")));
        Assert.Contains("checksum ", replay);
        var played = Game.Run(OnlineRun.Cut(replay, a.GetProperty("frame").GetInt64()) + "state\n", "--headless", "--prefs", Path.Combine(dir, "fresh.json"), "--script", "-");
        Assert.True(played.Code == 0, played.Err);
        Assert.Equal(a.GetRawText(), OnlineRun.States(played.Out).Last().GetRawText());
        // And the whole replay, checksums and all, to its end.
        Assert.Equal(0, Game.Run(replay, "--headless", "--prefs", Path.Combine(dir, "fresh2.json"), "--script", "-").Code);
    }
}
