using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Skybout.Online.Transport;

namespace Skybout.Desktop.Tests.Network;

/// <summary>
/// A whole online best of three between two headless games: fighter 5 (the host) against fighter 12 in place 2.
/// Round one side one falls; round two both fall (a double K.O., fought again); round three side one falls. Each
/// side's hands move and shoot in between. Both scripts make the same calls at the same match frames.
/// </summary>
static class OnlineRun
{
    public static string Script(bool host) => string.Join('\n',
        host ? "press player5\npress place2" : "press player12",
        host ? "hold d" : "hold a",
        "wait 0.4",
        host ? "release d" : "release a",
        "tap k",
        "wait 0.6",
        "call VersusFighter.TakeDamage 100000",
        "wait 2.3",
        host ? "hold up" : "hold down",
        "wait 0.3",
        host ? "release up" : "release down",
        // Side one falls, and at once the first fighter standing is side two's: both fall.
        "call VersusFighter.TakeDamage 100000",
        "frames 1",
        "call VersusFighter.TakeDamage 100000",
        "wait 2.3",
        host ? "tap j" : "tap l",
        "wait 0.5",
        "call VersusFighter.TakeDamage 100000",
        // The last frames of the fight (the same on both), then each side's own result screen.
        "wait 1.9",
        "state",
        "wait 0.6",
        "state",
        "");

    /// <summary>The state lines a run printed.</summary>
    public static List<JsonElement> States(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    /// <summary>A replay cut after <paramref name="frames"/> match frames (its setup and every line before them kept).</summary>
    public static string Cut(string replay, long frames)
    {
        var kept = new List<string>();
        long at = 0;
        foreach (var line in replay.Split('\n'))
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal))
            {
                long n = long.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
                if (at + n >= frames)
                {
                    kept.Add($"frames {frames - at}");
                    break;
                }
                at += n;
            }
            kept.Add(line);
        }
        return string.Join('\n', kept) + "\n";
    }

    /// <summary>
    /// The two sides' runs: the same state on the fight's last frames, each its own result screen after a 0-2 match
    /// of three rounds, the same replay on both, and that replay played headless to the same state and to its end.
    /// </summary>
    public static void Check(string hostOut, string guestOut, string dir)
    {
        var (mine, theirs) = (OnlineRun.States(hostOut), OnlineRun.States(guestOut));
        var (a, b) = (mine[0], theirs[0]);
        Assert.Equal("online_versus", a.GetProperty("scene").GetString());
        Assert.Equal(a.GetRawText(), b.GetRawText());
        // The last round's last frames: one round to side two, then a double K.O. fought again.
        Assert.Equal((0, 1), Wins(a));
        // Each side's last line is its own result screen (or, if the other had left by then, the Online menu).
        Assert.All(new[] { mine[^1], theirs[^1] }, end => Assert.Contains(end.GetProperty("scene").GetString(), new[] { "online_result", "online" }));

        // Both saved the same replay; played headless it reaches the same state at the same frame.
        var replay = File.ReadAllText(Path.Combine(dir, "host-replay.script"));
        Assert.Equal(replay, File.ReadAllText(Path.Combine(dir, "guest-replay.script")));
        Assert.Contains("checksum ", replay);
        var played = Game.Run(OnlineRun.Cut(replay, a.GetProperty("frame").GetInt64()) + "state\n", "--headless", "--prefs", Path.Combine(dir, "fresh.json"), "--script", "-");
        Assert.True(played.Code == 0, played.Err);
        Assert.Equal(a.GetRawText(), OnlineRun.States(played.Out).Last().GetRawText());
        // And the whole replay, checksums and all, to its end: the result of a 0-2 match in three rounds.
        var whole = Game.Run(replay + "state\n", "--headless", "--prefs", Path.Combine(dir, "fresh2.json"), "--script", "-");
        Assert.True(whole.Code == 0, whole.Err);
        var end = OnlineRun.States(whole.Out).Last();
        Assert.Equal(("online_result", (0, 2)), (end.GetProperty("scene").GetString(), Wins(end)));
    }

    static (int, int) Wins(JsonElement s)
    {
        var prefs = s.GetProperty("prefs");
        return (prefs.GetProperty("versus_wins1").GetInt32(), prefs.GetProperty("versus_wins2").GetInt32());
    }

    /// <summary>Read standard error until the host says its port (bounded).</summary>
    public static int HostPort(Process host, List<string> errors)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = host.StandardError.ReadLine();
            if (line == null) break;
            errors.Add(line);
            if (line.StartsWith("hosting on port ", StringComparison.Ordinal)) return int.Parse(line["hosting on port ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("the host never said its port: " + string.Join('\n', errors));
    }
}
