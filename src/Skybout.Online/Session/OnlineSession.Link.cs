using System.Net;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Online.Lockstep;
using Skybout.Online.Protocol;
using Skybout.Online.Transport;

namespace Skybout.Online.Session;

public sealed partial class OnlineSession
{
    // The first answer pays for the path being set up (address resolution, a cold start): it is left out.
    const int Pings = 8;
    readonly List<double> rtts = new();
    readonly List<string> found = new();
    double lastSearch = double.NegativeInfinity, settleStarted;

    /// <summary>The LAN games found by the Join screen's search.</summary>
    public IReadOnlyList<string> Found => found;

    /// <summary>
    /// Everything due now: what arrived, pings, the LAN search, silence, and the inputs packet of a match. Call it
    /// every frame of the host (and while a headless run waits for the other side).
    /// </summary>
    public void Pump()
    {
        double now = Now;
        Closing(now);
        if (resolving is { IsCompleted: true } r)
        {
            resolving = null;
            if (r.Result is { } to)
            {
                joiningTo = to.ToString();
                Connect(to);
            }
            else End($"No address found for {joiningTo}", toMenu: false);
        }
        if (Phase == Phase.Idle && Menus.Scene.Name == OnlineScenes.Join) Search(now);
        transport?.Poll(this);
        if (Phase is Phase.Idle or Phase.Hosting or Phase.Joining) return;
        double silent = now - lastHeard;
        Interrupted = silent > options.InterruptedAfter;
        if (silent > options.DisconnectedAfter)
        {
            End("Opponent disconnected", toMenu: true);
            return;
        }
        if (now - lastPing >= (Phase == Phase.Settling ? 0.04 : PingEvery))
        {
            lastPing = now;
            Send(Channel.Probe, Messages.Ping(writer, ++pingSeq & 0xffff, Stamp(now)));
        }
        if (Phase == Phase.Settling && IsHost && (rtts.Count >= Pings || (rtts.Count > 0 && now - settleStarted > 1))) Settle();
        if (Match != null && now - lastSent >= ResendEvery) SendInputs();
        if (Match is { OutOfStepAt: >= 0 }) OutOfStep();
    }

    static uint Stamp(double seconds) => (uint)(seconds * 1000);

    // ---- the match ----

    /// <summary>
    /// Run the match frames that may run now (at most <paramref name="maxFrames"/>), with what player one's keys of
    /// the match's game hold; returns how many ran. After the match, its result screen runs free.
    /// </summary>
    /// <param name="extra">Actions held besides player one's keys of the match's game (the window's real keys under a script).</param>
    public int Advance(int maxFrames, byte extra = 0)
    {
        if (Match is not { } m) return 0;
        if (Phase == Phase.Result)
        {
            for (int i = 0; i < maxFrames; i++) m.Engine.Step();
            return maxFrames;
        }
        if (Phase != Phase.Fighting || m.OutOfStepAt >= 0) return 0;
        int before = m.Inputs.Local.Next;
        int ran = m.Advance(maxFrames, extra);
        if (m.Inputs.Local.Next != before || ran > 0) SendInputs();
        if (m.Over) ToResult(m);
        return ran;
    }

    void SendInputs()
    {
        if (Match is not { } m) return;
        var local = m.Inputs.Local;
        int first = Math.Max(theirAck, local.Next - InputPacket.MaxInputs);
        first = Math.Max(first, 0);
        int count = Math.Min(local.Next - first, InputPacket.MaxInputs);
        Span<byte> bits = stackalloc byte[InputPacket.MaxInputs];
        for (int i = 0; i < count; i++) local.TryGet(first + i, out bits[i]);
        Span<(int, uint)> sums = stackalloc (int, uint)[2];
        int n = m.LatestSums(sums);
        InputPacket.Write(writer, m.Start.Match, m.Inputs.Remote.Next, first, bits[..count], sums[..n]);
        Send(Channel.Inputs, writer.Written);
        lastSent = Now;
    }

    int theirAck, settledRtt;

    /// <summary>The other side holds every input this side has sent in the match.</summary>
    public bool InputsDelivered => Match is not { } m || theirAck >= m.Inputs.Local.Next;

    void TryStart()
    {
        if (!IsHost || myFighter < 0 || theirFighter < 0 || place < 0 || Phase != Phase.Picking) return;
        var start = new Start(++matches & 0xff, options.Seeds(), myFighter, theirFighter, place, Delay);
        Send(Channel.Control, Messages.Start(writer, start));
        Begin(start);
    }

    void TryRematch()
    {
        if (!IsHost || !wantsRematch || !theyWantRematch || Match is not { } last) return;
        var start = last.Start with { Match = ++matches & 0xff, Seed = options.Seeds() };
        Send(Channel.Control, Messages.Start(writer, start));
        Begin(start);
    }

    void Begin(Start start)
    {
        EndMatch();
        matches = start.Match;
        theirAck = 0;
        wantsRematch = theyWantRematch = false;
        string heading = $"Skybout online match {start.Match}: {options.Build}\n" +
            $"side one (the host) fighter {start.HostFighter}, side two fighter {start.GuestFighter}, place {start.Place}, " +
            $"input delay {start.Delay}, round trip {settledRtt} ms\nplay it: ./skybout --headless --script THIS_FILE";
        Match = new OnlineMatch(start, IsHost ? 1 : 2, options.Policy(), heading);
        Attach(Match.Engine);
        Phase = Phase.Fighting;
    }

    void ToResult(OnlineMatch m)
    {
        Phase = Phase.Result;
        SaveReplay(m);
    }

    /// <summary>A `call` of a script between two match frames: it acts on the shared game, and the replay keeps it.</summary>
    public void Called(string line) => Match?.Called(line);

    string? savedFor;

    void SaveReplay(OnlineMatch m)
    {
        if (options.Replays == null || savedFor == m.Start.Match + ":" + m.Frame) return;
        savedFor = m.Start.Match + ":" + m.Frame;
        var path = m.Replay.Save(options.Replays, out var error);
        options.Note(path != null ? $"replay saved to {path}" : $"warning: the replay could not be saved: {error}");
        LastReplay = path;
    }

    /// <summary>The replay saved last, if any.</summary>
    public string? LastReplay { get; private set; }

    // ---- out of step ----

    bool reported;
    double reportUntil;
    string?[]? theirReport;

    void OutOfStep()
    {
        var m = Match!;
        if (!reported)
        {
            reported = true;
            reportUntil = Now + 3;
            string line = StateWriter.Write(m.Engine);
            SaveReport(m, "mine", line);
            int parts = Math.Max(1, (line.Length + Messages.MaxReportText - 1) / Messages.MaxReportText);
            if (parts <= Messages.MaxReportParts)
                for (int i = 0; i < parts; i++)
                    Send(Channel.Control, Messages.Report(writer, m.OutOfStepAt, i, parts,
                        line.Substring(i * Messages.MaxReportText, Math.Min(Messages.MaxReportText, line.Length - i * Messages.MaxReportText))));
            options.Note($"the games went out of step at frame {m.OutOfStepAt}");
        }
        // The other side's last state comes in parts: wait for it a little, then end.
        bool complete = theirReport != null && Array.TrueForAll(theirReport, p => p != null);
        bool ours = transport?.Delivered ?? true;
        if (!(complete && ours) && Now < reportUntil) return;
        if (complete) SaveReport(m, "theirs", string.Concat(theirReport!));
        End("The games went out of step", toMenu: true);
        endedDetail = $"At match frame {m.OutOfStepAt}; the replay and both sides' last states are saved for a bug report";
    }

    void SaveReport(OnlineMatch m, string whose, string line)
    {
        if (options.Replays == null) return;
        try
        {
            var folder = options.Replays.EndsWith(".script", StringComparison.Ordinal) ? Path.GetDirectoryName(Path.GetFullPath(options.Replays))! : options.Replays;
            Directory.CreateDirectory(folder);
            var path = Replay.Next(folder, $"out-of-step-{m.Start.Match}-{whose}", ".json");
            File.WriteAllText(path, line + "\n");
            options.Note($"out-of-step state ({whose}) saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Note("warning: the out-of-step state could not be saved: " + e.Message);
        }
    }

    // ---- the LAN search ----

    void Search(double now)
    {
        if (now - lastSearch < 1) return;
        lastSearch = now;
        transport ??= options.Transport();
        transport.SendStray(new IPEndPoint(IPAddress.Broadcast, DefaultPort), Messages.Search(writer).Written);
    }
}
