using System.Globalization;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Scenes;
using Skybout.Online.Session;
using Skybout.Online.Transport;

namespace Skybout.Online.Tests;

public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads the process's sockets from /proc, which only Linux has";
    }
}

[CollectionDefinition(nameof(ListeningTests), DisableParallelization = true)]
public sealed class AloneCollection;

/// <summary>
/// The sockets of this process, as the kernel lists them: a game listens only while hosting, on the port it shows.
/// Alone: the other tests of the process open sockets of their own.
/// </summary>
[Collection(nameof(ListeningTests))]
public class ListeningTests
{
    /// <summary>The local ports of this process's UDP and TCP sockets.</summary>
    static List<(string Kind, int Port)> Sockets()
    {
        var inodes = new HashSet<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
            if (new FileInfo(fd).LinkTarget is { } t && t.StartsWith("socket:[", StringComparison.Ordinal)) inodes.Add(t[8..^1]);
        var found = new List<(string, int)>();
        foreach (var kind in new[] { "udp", "udp6", "tcp", "tcp6" })
            foreach (var line in File.ReadLines("/proc/self/net/" + kind).Skip(1))
            {
                var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (cols.Length > 9 && inodes.Contains(cols[9]))
                    found.Add((kind, int.Parse(cols[1].Split(':')[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            }
        return found;
    }

    [LinuxFact]
    public void A_game_opens_no_socket_until_it_hosts_and_then_only_the_shown_port_until_it_stops()
    {
        var before = Sockets();
        var menus = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        menus.Start(0);
        // The whole game but online play: the title, a versus fight, the Online menu itself.
        var runner = new ScriptRunner(menus, TextWriter.Null);
        foreach (var line in new[] { "press Versus", "press player5", "press player12", "press place2", "wait 1", "load online", "wait 0.5" }) runner.Execute(line);
        Assert.Equal(before, Sockets());

        using var session = new OnlineSession(menus, new OnlineOptions { Transport = static () => new LiteNetTransport() });
        runner.Execute("wait 0.5");
        Assert.Equal(before, Sockets());
        session.Host(0);
        Assert.Contains($"port {session.Port} ", session.Detail);
        var hosting = Sockets().Except(before).ToList();
        Assert.NotEmpty(hosting);
        Assert.All(hosting, s => Assert.Equal((s.Kind.StartsWith("udp", StringComparison.Ordinal), session.Port), (true, s.Port)));
        session.Leave();
        Assert.Equal(OnlineScenes.Menu, menus.Scene.Name);
        Assert.Equal(before, Sockets());
    }
}
