using System.Diagnostics;
using System.Net;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Scenes;
using Skybout.Online.Session;
using Skybout.Online.Transport;

namespace Skybout.Bench;

/// <summary>
/// An online match at 100 ms round trip (±15 ms, 5% loss) between two sessions in this process through the fault
/// relay, paced at 60 Hz as a window plays, side by side with a local versus match: the input delay chosen, stalls
/// a minute, bytes a second on one side's wire, and the longest frame's work.
/// </summary>
static class Online
{
    const double Seconds = 30;

    public static void Figures(Figures figures)
    {
        var (hostMenus, guestMenus) = (Menus(), Menus());
        var options = new OnlineOptions { Transport = static () => new LiteNetTransport(), Seeds = static () => 7 };
        using var host = new OnlineSession(hostMenus, options);
        host.Host(0);
        using var relay = new FaultRelay(new IPEndPoint(IPAddress.Loopback, host.Port), FaultPlan.Rough(seed: 5));
        using var guest = new OnlineSession(guestMenus, options with { Delay = Skybout.Online.Lockstep.InputDelay.Auto });
        guest.Join($"127.0.0.1:{relay.EndPoint.Port}");
        var pause = new ManualResetEventSlim();
        var wait = Stopwatch.StartNew();
        while (!(host.Phase == Phase.Picking && guest.Phase == Phase.Picking) && wait.Elapsed.TotalSeconds < 20) { host.Pump(); guest.Pump(); pause.Wait(1); }
        host.PickFighter(5);
        guest.PickFighter(12);
        host.PickPlace(2);
        while (!(host.Phase == Phase.Fighting && guest.Phase == Phase.Fighting) && wait.Elapsed.TotalSeconds < 30) { host.Pump(); guest.Pump(); pause.Wait(1); }
        if (host.Phase != Phase.Fighting)
        {
            Console.Error.WriteLine("online: the match did not start; no online figures");
            return;
        }
        Play(host, guest, 3, out _, out _, out _);
        long sent = host.BytesSent, received = host.BytesReceived;
        int stallsBefore = host.Stalls;
        var clock = Stopwatch.StartNew();
        Play(host, guest, Seconds, out int frame, out double longest, out double p99);
        double minutes = clock.Elapsed.TotalMinutes;
        figures.Add("online_input_delay_frames_100ms", host.Delay, "frames");
        figures.Add("online_stalls_per_min", (host.Stalls - stallsBefore) / minutes, "stalls");
        figures.Add("online_bytes_per_s", (host.BytesSent - sent + host.BytesReceived - received) / clock.Elapsed.TotalSeconds, "B");
        figures.Add("online_longest_frame_ms", longest, "ms", "<= 16.7", longest <= 16.7);
        figures.Add("online_frame_ms_p99", p99, "ms");
        figures.Add("online_frames_per_s_100ms", frame / clock.Elapsed.TotalSeconds, "frames");
        Local(figures, frame);
    }

    /// <summary>Both sides at 60 Hz for a while; the host's frames run, and its longest and 99th-percentile frame's work.</summary>
    static void Play(OnlineSession host, OnlineSession guest, double seconds, out int frame, out double longest, out double p99)
    {
        var pause = new ManualResetEventSlim();
        var times = new List<double>();
        longest = 0;
        var clock = Stopwatch.StartNew();
        var work = new Stopwatch();
        double dueHost = 0, dueGuest = 0;
        frame = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            // The hands: side one walks and swings, side two flies and shoots.
            host.Visible.Input.SetKey("d", frame / 40 % 2 == 0);
            host.Visible.Input.SetKey("j", frame % 25 == 0);
            guest.Visible.Input.SetKey("up", frame / 50 % 2 == 0);
            guest.Visible.Input.SetKey("k", frame % 60 == 0);
            work.Restart();
            host.Pump();
            while (dueHost <= now && host.Phase == Phase.Fighting)
            {
                if (host.Advance(1) == 0) break;
                dueHost += 1.0 / 60;
                frame++;
            }
            work.Stop();
            longest = Math.Max(longest, work.Elapsed.TotalMilliseconds);
            times.Add(work.Elapsed.TotalMilliseconds);
            guest.Pump();
            while (dueGuest <= now && guest.Phase == Phase.Fighting && guest.Advance(1) > 0) dueGuest += 1.0 / 60;
            // A frame that waited for the other side does not rush to catch up later.
            dueHost = Math.Max(dueHost, now - 1.0 / 60);
            dueGuest = Math.Max(dueGuest, now - 1.0 / 60);
            pause.Wait(1);
        }
        p99 = times.Count == 0 ? 0 : Stats.Percentile(times.ToArray(), 99);
    }

    /// <summary>The same frames of a local versus match, headless: its longest frame beside the online one's.</summary>
    static void Local(Figures figures, int frames)
    {
        var e = Menus();
        var runner = new ScriptRunner(e, TextWriter.Null);
        foreach (var line in new[] { "pref player_index 5", "pref player2_index 12", "pref place 2", "load versus" }) runner.Execute(line);
        double longest = 0;
        var work = new Stopwatch();
        var times = new List<double>();
        for (int i = 0; i < Math.Max(frames, 600); i++)
        {
            e.Input.SetKey("d", i / 40 % 2 == 0);
            e.Input.SetKey("p2:up", i / 50 % 2 == 0);
            work.Restart();
            e.Step();
            longest = Math.Max(longest, work.Elapsed.TotalMilliseconds);
            times.Add(work.Elapsed.TotalMilliseconds);
        }
        figures.Add("local_versus_input_delay_frames", 0, "frames");
        figures.Add("local_versus_longest_frame_ms", longest, "ms");
        figures.Add("local_versus_frame_ms_p99", Stats.Percentile(times.ToArray(), 99), "ms");
        // What an online match adds every 30 frames: the checksum of the whole game.
        var sums = new double[100];
        for (int i = 0; i < sums.Length; i++)
        {
            work.Restart();
            StateWriter.Checksum(e);
            sums[i] = work.Elapsed.TotalMilliseconds;
        }
        figures.Add("online_checksum_ms_median", Stats.Median(sums), "ms");
    }

    static GameEngine Menus()
    {
        var e = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        e.Start(e.SceneList.Resolve(OnlineScenes.Menu));
        return e;
    }
}
