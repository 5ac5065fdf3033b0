/*
 * Handles what the transport reports, which it does through ITransportEvents while Pump polls it.
 * Request, Connected and Dropped follow a link from the first hello to its end, Stray serves the
 * LAN search, and Received splits traffic into match inputs and messages, the latter judged by
 * Take. Phase decides what is acceptable: a host goes from Hosting to Settling on connection, a
 * guest from Joining to Settling on the welcome, and both reach Picking once the host's Settle has
 * fixed the delay. Packets are built in one shared writer, so each must be sent or copied before
 * the next is written.
 */
using System.Net;
using Skybout.Game.Scenes;
using Skybout.Online.Lockstep;
using Skybout.Online.Protocol;
using Skybout.Online.Transport;

namespace Skybout.Online.Session;

/// <summary>What arrives from the other side: nothing is trusted, and what does not fit the moment is dropped.</summary>
public sealed partial class OnlineSession
{
    /// <summary>
    /// Each arm is a noun phrase, because callers put it after "it is", "The host is" or "Refused a
    /// player at ...:". Malformed falls to the last arm.
    /// </summary>
    static string Why(RefuseReason r, BuildIdentity theirs, BuildIdentity ours) => r switch
    {
        RefuseReason.Protocol => "another protocol",
        RefuseReason.Version => $"another version ({theirs.ShortVersion}; this one is {ours.ShortVersion})",
        RefuseReason.Os => $"a build for {theirs.Os} (this one is for {ours.Os})",
        RefuseReason.Arch => $"a build for {theirs.Arch} (this one is for {ours.Arch})",
        RefuseReason.Busy => "a game already in a match",
        _ => "a game that does not speak Skybout's protocol",
    };

    /// <summary>What is wrong with the other side's hello or welcome, or null.</summary>
    RefuseReason? Check(int protocol, BuildIdentity build) =>
        protocol != Messages.ProtocolVersion ? RefuseReason.Protocol : options.Build.Differs(build);

    byte[]? ITransportEvents.Request(IPEndPoint from, ReadOnlySpan<byte> hello)
    {
        // Checked before the hello is parsed, so a burst of requests costs little; Stray draws on
        // the same allowance.
        if (!asking.Allow(Now)) return Wire.Refusal(RefuseReason.Busy);
        if (!IsHost || Phase != Phase.Hosting) return Messages.Refuse(writer, RefuseReason.Busy, options.Build).ToArray();
        if (Messages.Read(hello) is not Hello h)
        {
            malformed++;
            return Messages.Refuse(writer, RefuseReason.Malformed, options.Build).ToArray();
        }
        if (Check(h.Protocol, h.Build) is { } reason)
        {
            refusedDetail = $"Refused a player at {from.Address}: {Why(reason, h.Build, options.Build)}";
            return Messages.Refuse(writer, reason, options.Build).ToArray();
        }
        // Kept for Settle, which weighs it against the host's own delay. Returning null means no
        // refusal.
        guestDelay = h.Delay;
        return null;
    }

    void ITransportEvents.Connected(IPEndPoint peer)
    {
        // Pump measures silence from here once the phase is past Joining or Hosting.
        lastHeard = Now;
        if (IsHost && Phase == Phase.Hosting)
        {
            Phase = Phase.Settling;
            // Lets Pump settle after one second with a single answer, should the full count of
            // pings not come back.
            settleStarted = Now;
            Send(Channel.Control, Messages.Welcome(writer, options.Build, options.Delay));
        }
    }

    void ITransportEvents.Dropped(DropReason reason, ReadOnlySpan<byte> said)
    {
        if (Match is { OutOfStepAt: >= 0 })
        {
            // The other side saw it too and has gone: what there is of its report is kept.
            reportUntil = 0;
            // If this side has already reported, the zero deadline ends the wait within this call.
            // The other side's state is saved only when all its parts have arrived.
            OutOfStep();
            return;
        }
        var refusal = Messages.ReadRefusal(said);
        bool leaving = Messages.Read(said) is Protocol.Leave;
        // Order matters: a timeout is matched before the phase test, so silence in mid-match reads
        // "Opponent disconnected", while another drop from Settling onward reads "Opponent left".
        // That test relies on the order of Phase's members.
        string why = reason switch
        {
            DropReason.Refused when refusal != null => $"The host refused: it is {Why(refusal.Reason, refusal.Build, options.Build)}",
            DropReason.Refused => "The host refused to play",
            DropReason.Unreachable => $"No game answered at {joiningTo}",
            _ when refusal != null => $"The host refused: it is {Why(refusal.Reason, refusal.Build, options.Build)}",
            DropReason.TimedOut => "Opponent disconnected",
            _ when leaving || Phase >= Phase.Settling => "Opponent left",
            _ => "Opponent disconnected",
        };
        // A player who cannot get in stays on the Join screen to try again; a match that ends goes to the menu.
        End(why, toMenu: Phase is not (Phase.Joining or Phase.Hosting));
    }

    void ITransportEvents.Stray(IPEndPoint from, ReadOnlySpan<byte> packet)
    {
        if (!asking.Allow(Now)) return;
        switch (Messages.Read(packet))
        {
            // Only a host that waits answers, and its answer is no bigger than the question.
            case Search { Protocol: Messages.ProtocolVersion } when IsHost && Phase == Phase.Hosting:
                transport?.SendStray(from, Messages.Offer(writer, Port).Written);
                break;
            case Offer { Protocol: Messages.ProtocolVersion } o when !IsHost && Phase == Phase.Idle && o.Port > 0:
                // The address comes from the sender and only the port from the offer, so a
                // repeated answer gives the same text and is listed once.
                var game = $"{from.Address}:{o.Port}";
                if (!found.Contains(game) && found.Count < 4) found.Add(game);
                break;
        }
    }

    void ITransportEvents.Received(Channel channel, ReadOnlySpan<byte> packet)
    {
        double now = Now;
        // A packet dropped here does not refresh lastHeard either.
        if (!flood.Allow(now)) return;
        if (channel == Channel.Inputs)
        {
            if (InputPacket.TryRead(packet, out var p)) Inputs(p);
            else malformed++;
            lastHeard = now;
            return;
        }
        var m = Messages.Read(packet);
        if (m == null)
        {
            malformed++;
            return;
        }
        // A readable message proves the other side is alive even when Take then finds no place for
        // it.
        lastHeard = now;
        if (!Take(m)) malformed++;
    }

    void Inputs(in InputPacket p)
    {
        // Frame numbers start again with each match, so inputs of another match would land on the
        // wrong frames. Inputs that arrive ahead of their Start are not lost: they stay
        // unacknowledged and are sent again.
        if (Match is not { } m || p.Match != m.Start.Match) return;
        var remote = m.Inputs.Remote;
        // With First 40 and three entries, frames 40, 41 and 42 are filled. Senders repeat
        // everything unacknowledged, so the same frame can come more than once.
        for (int i = 0; i < p.Bits.Length; i++) remote.Put(p.First + i, p.Bits[i]);
        // Never more than was sent: an acknowledgement past it is a lie.
        theirAck = Math.Max(theirAck, Math.Min(p.Ack, m.Inputs.Local.Next));
        for (int i = 0; i < p.SumCount; i++)
        {
            var (frame, sum) = p.SumAt(i);
            m.TheirSum(frame, sum);
        }
    }

    /// <summary>One message of the control channel or a probe; false when it has no place now.</summary>
    bool Take(Message message)
    {
        switch (message)
        {
            case Ping p when Phase >= Phase.Settling:
                Send(Channel.Probe, Messages.Pong(writer, p.Seq, p.Stamp));
                return true;
            case Pong p when Phase >= Phase.Settling:
                // The pong returns this side's own stamp in milliseconds, so the two clocks need
                // not agree: stamped 12345 and back at 12.4 s gives 55 ms.
                double rtt = Now * 1000 - p.Stamp;
                if (rtt is < 0 or > 10_000) return false;
                rtts.Add(rtt);
                if (rtts.Count > 16) rtts.RemoveAt(0);
                // While settling, the figure is left to Settle on the host and to the Settled
                // message on the guest.
                if (Phase != Phase.Settling) RoundTripMs = (int)Median();
                return true;
            case Welcome w when !IsHost && Phase == Phase.Joining:
                if (Check(w.Protocol, w.Build) is { } reason)
                {
                    string why = $"The host is {Why(reason, w.Build, options.Build)}";
                    // The refusal travels with the close, so the host learns which check failed.
                    transport?.Close(Messages.Refuse(writer, reason, options.Build).Written);
                    End(why, toMenu: false);
                    return true;
                }
                Phase = Phase.Settling;
                return true;
            // The guest adopts the host's figures instead of its own measurements, so both sides
            // hold the same delay.
            case Settled s when !IsHost && Phase == Phase.Settling:
                RoundTripMs = settledRtt = s.RoundTripMs;
                Delay = s.Delay;
                Phase = Phase.Picking;
                Show(OnlineScenes.Pick);
                return true;
            case Pick p when Phase == Phase.Picking && theirFighter < 0:
                theirFighter = p.Fighter;
                TryStart();
                return true;
            // Begin stores the match number in matches, so a Start repeated for the current match
            // is dropped instead of restarting it.
            case Start s when !IsHost && Phase is Phase.Picking or Phase.Result && s.Match != matches:
                Begin(s);
                return true;
            case Choice { What: ResultChoice.Rematch } when Phase == Phase.Result:
                theyWantRematch = true;
                TryRematch();
                return true;
            case Choice { What: ResultChoice.ChangeFighters } when Phase == Phase.Result:
                ToPicks();
                return true;
            case Protocol.Leave:
                End("Opponent left", toMenu: true);
                return true;
            case Report r when Match is { } m && Phase is Phase.Fighting or Phase.Result:
                // The other side found the games out of step first.
                m.ToldOutOfStep(r.Frame);
                // The first part to arrive fixes the number of parts; a later one that claims
                // another number is rejected. OutOfStep waits until no slot is null.
                theirReport ??= new string?[r.Parts];
                if (r.Parts != theirReport.Length) return false;
                theirReport[r.Part] = r.Text;
                return true;
        }
        return false;
    }

    double Median()
    {
        // The oldest sample is skipped only when more than two exist: 90, 30, 34, 32 leaves 30,
        // 32, 34 and gives 32. With an even count the upper middle is taken, so 40 and 90 give 90.
        var sorted = (rtts.Count > 2 ? rtts.Skip(1) : rtts).Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>The host's word on the trip and the delay, and on to the picks.</summary>
    void Settle()
    {
        RoundTripMs = settledRtt = (int)Median();
        Delay = InputDelay.Agree(options.Delay, guestDelay, RoundTripMs);
        // Sent before this side can pick, because the guest ignores a Pick until Settled has moved
        // it to Picking.
        Send(Channel.Control, Messages.Settled(writer, RoundTripMs, Delay));
        Phase = Phase.Picking;
        Show(OnlineScenes.Pick);
    }
}
