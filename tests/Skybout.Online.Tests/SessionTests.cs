/*
 * Plays whole online sessions between a host and a guest joined by a Pair, whose relay can roughen
 * or cut the link. The sessions advance only while Until or RunTo pumps them, so each test
 * alternates between acting on a side and waiting for a phase, a status or a frame. A session goes
 * from Hosting or Joining through Picking and Fighting to Result, and falls back to Idle with the
 * reason in Ended. Strike changes both games directly, without going through the link, so both
 * must stand on the same frame when it is called.
 */
using System.Net;
using System.Net.Sockets;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Online.Protocol;
using Skybout.Online.Session;
using Skybout.Online.Transport;

namespace Skybout.Online.Tests;

/// <summary>Two sessions in one process over the loopback: the whole way through, and each way it can go wrong.</summary>
public class SessionTests
{
    /// <summary>
    /// Reads the round from the match's own engine, not from the menus, so the session must have a
    /// match.
    /// </summary>
    static int Round(OnlineSession s) => s.Match!.Engine.Prefs.GetInt("versus_round");

    /// <summary>
    /// The written state up to its first "log" key, as text. What follows that key is left out of
    /// the comparison, and two sides can be compared only when they stand on the same frame.
    /// </summary>
    static string Shared(OnlineSession s) => StateWriter.Write(s.Match!.Engine).Split("\"log\"")[0];

    [Fact]
    public void A_match_through_a_rough_link_ends_alike_on_both_and_a_rematch_and_new_picks_follow()
    {
        // The seeded plan makes the link rough, so this test also covers a lockstep that has to
        // wait for inputs. The round trip is measured live, which is why it and the delay are
        // checked against ranges.
        using var pair = new Pair(FaultPlan.Rough(seed: 3));
        pair.IntoMatch();
        Assert.Equal(pair.Host.Delay, pair.Guest.Delay);
        Assert.InRange(pair.Host.RoundTripMs, 60, 400);
        Assert.InRange(pair.Host.Delay, 3, 6);
        Assert.Contains("Round trip", pair.Guest.Detail);

        // Each side's hands move its own fighter in both games.
        pair.Host.Visible.Input.SetKey("d", true);
        pair.Guest.Visible.Input.SetKey("left", true);
        // The keys stay down while the frames run, since a side's input is taken as its match
        // advances. RunTo lets neither side pass frame 40.
        pair.RunTo(40);
        pair.Host.Visible.Input.SetKey("d", false);
        pair.Guest.Visible.Input.SetKey("left", false);
        // The release takes effect only after the input delay, at most 6 frames here, so 20 more
        // frames leave time for it. Both then stand on frame 60 and their states can be compared.
        pair.RunTo(60);
        Assert.Equal(Shared(pair.Host), Shared(pair.Guest));
        var fighters = pair.Host.Match!.Engine.Scene.FindComponents<Game.Versus.VersusFighter>(includeInactive: false);
        // The fighters start at -3.5 and 3.5, so each must have walked more than one unit towards
        // the other: past -2.5 for side one and below 2.5 for side two.
        Assert.True(fighters.Single(f => f.Owner.Tag == "Player").Owner.Position.X > -3.5 + 1, "side one moved right");
        Assert.True(fighters.Single(f => f.Owner.Tag == "enemy").Owner.Position.X < 3.5 - 1, "side two moved left");

        // Two rounds to side two: the match is decided on both at the same frame.
        pair.Strike("Player", 100_000);
        // The cap is worked out once, from frame 60, so neither game runs past frame 260 while
        // waiting for the round to change.
        pair.Until(() => pair.Both.All(s => Round(s) == 2), "round two", toFrame: pair.Host.Match!.Frame + 200);
        // Until may return with the sides on different frames. Running both to ten past the later
        // one, say 160 for 150 and 148, lines them up again, and the next strike then falls
        // between the same two frames on both.
        int start = Math.Max(pair.Host.Match!.Frame, pair.Guest.Match!.Frame) + 10;
        pair.RunTo(start);
        pair.Strike("Player", 100_000);
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Result), "the result");
        Assert.Equal(pair.Host.Match!.Frame, pair.Guest.Match!.Frame);
        Assert.Equal(Shared(pair.Host), Shared(pair.Guest));
        Assert.Equal(OnlineScenes.Result, pair.Host.Visible.Scene.Name);
        // A negative OutOfStepAt means that no checksum mismatch was found during the match.
        Assert.True(pair.Host.Match.OutOfStepAt < 0);
        Assert.NotNull(pair.Host.LastReplay);

        // A rematch needs both.
        pair.Host.Rematch();
        pair.Until(() => pair.Guest.Status == "The other player wants a rematch", "the ask");
        // One request alone changes nothing: the host stays on the result until the guest asks
        // too.
        Assert.Equal(Phase.Result, pair.Host.Phase);
        pair.Guest.Rematch();
        // The match number tells the new fight from the old one. Frames count from zero again,
        // which is why the waits that follow use small frame numbers.
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Fighting && s.Match!.Start.Match == 2), "the rematch");
        // Either may change fighters; both go back to their picks, then one leaves.
        pair.RunTo(20);
        pair.Strike("Player", 100_000);
        pair.Until(() => pair.Both.All(s => Round(s) == 2), "round two", toFrame: 300);
        pair.RunTo(Math.Max(pair.Host.Match!.Frame, pair.Guest.Match!.Frame) + 10);
        pair.Strike("Player", 100_000);
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Result), "the second result", seconds: 30);
        pair.Guest.ChangeFighters();
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Picking), "the picks again");
        Assert.All(pair.Both, s => Assert.Equal(OnlineScenes.Pick, s.Visible.Scene.Name));
        pair.Host.Leave();
        pair.Until(() => pair.Guest.Phase == Phase.Idle, "the goodbye");
        // A deliberate goodbye is reported differently from a lost link, which ends with "Opponent
        // disconnected".
        Assert.Equal("Opponent left", pair.Guest.Ended);
        Assert.Equal(OnlineScenes.Menu, pair.Guest.Menus.Scene.Name);
    }

    [Theory]
    [InlineData("9.9.9", "linux", "x64", "another version")]
    [InlineData(null, "windows", "x64", "a build for windows")]
    [InlineData(null, "linux", "arm64", "a build for arm64")]
    public void A_game_of_another_build_is_refused_and_both_sides_say_why(string? version, string os, string arch, string why)
    {
        // A null version stands for this build's own, so those rows can differ only in system or
        // architecture.
        var theirs = new BuildIdentity(version ?? BuildIdentity.Current.Version, os, arch);
        using var pair = new Pair(guestBuild: theirs);
        pair.Until(() => pair.Guest.Phase == Phase.Idle, "the refusal");
        Assert.StartsWith("The host refused: it is " + (version != null ? "another version" : "a build for"), pair.Guest.Ended);
        // The text to look for depends on what differs: the host's short version for a version
        // mismatch, arm64 when the system is linux, and otherwise windows.
        Assert.Contains(version != null ? BuildIdentity.Current.ShortVersion : os == "linux" ? arch : os, pair.Guest.Ended);
        // A refusal doesn't use up the host's game: it keeps hosting and only its status changes.
        Assert.Equal(Phase.Hosting, pair.Host.Phase);
        Assert.Contains(why, pair.Host.Status);
        Assert.StartsWith("Refused a player at 127.0.0.1", pair.Host.Status);
        // The refused game stays on its Join screen to try again; the host still waits.
        Assert.Equal(OnlineScenes.Join, pair.Guest.Menus.Scene.Name);
    }

    [Theory]
    [InlineData(Phase.Joining)]
    [InlineData(Phase.Picking)]
    [InlineData(Phase.Fighting)]
    [InlineData(Phase.Result)]
    public void A_link_that_goes_silent_is_interrupted_then_gone_on_both_sides(Phase when)
    {
        // The default Pair reports an interruption after 0.5 s of silence and gives up after 3 s,
        // so both stages fit within the 15 s that Until allows.
        using var pair = new Pair();
        // The constructor leaves the guest in Joining, and nothing has been pumped yet. Cutting
        // the relay now, before any wait, keeps the handshake from completing.
        if (when == Phase.Joining) pair.Relay.Cut = true;
        else if (when == Phase.Picking) pair.Until(() => pair.Both.All(s => s.Phase == Phase.Picking), "the picks");
        else
        {
            pair.IntoMatch();
            pair.RunTo(30);
            if (when == Phase.Result)
            {
                pair.Strike("Player", 100_000);
                pair.Until(() => pair.Both.All(s => Round(s) == 2), "round two", toFrame: 300);
                pair.RunTo(Math.Max(pair.Host.Match!.Frame, pair.Guest.Match!.Frame) + 10);
                pair.Strike("Player", 100_000);
                pair.Until(() => pair.Both.All(s => s.Phase == Phase.Result && s.Match!.Engine.Scene.Name == OnlineScenes.Result), "the result");
            }
        }
        pair.Relay.Cut = true;
        if (when == Phase.Joining)
        {
            // A join that was never answered has no opponent to lose, so it goes straight to Idle
            // with a message of its own and skips the interrupted stage.
            pair.Until(() => pair.Guest.Phase == Phase.Idle, "the join to give up");
            Assert.StartsWith("No game answered at 127.0.0.1:", pair.Guest.Ended);
            return;
        }
        // Both sides must be seen interrupted at the same moment, which is possible only between
        // 0.5 s and 3 s of silence. Waiting for Idle first would miss this stage.
        pair.Until(() => pair.Both.All(s => s.Interrupted), "the interruption");
        Assert.All(pair.Both, s => Assert.Equal("Connection interrupted", s.Status));
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Idle), "the end");
        Assert.All(pair.Both, s =>
        {
            Assert.Equal("Opponent disconnected", s.Ended);
            Assert.Equal(OnlineScenes.Menu, s.Visible.Scene.Name);
        });
    }

    [Fact]
    public void Games_forced_out_of_step_end_on_both_sides_with_the_replay_and_both_states_saved()
    {
        using var pair = new Pair();
        pair.IntoMatch();
        pair.RunTo(40);
        // One game's fighter moved by hand: the next checksum tells them apart.
        var host = pair.Host.Match!.Engine.Scene.FindComponents<Game.Versus.VersusFighter>(includeInactive: false).Single(f => f.Owner.Tag == "Player");
        // Only the host's game is changed, so the same inputs now give different states on the two
        // sides.
        host.Owner.Position += new System.Numerics.Vector2(0.5f, 0);
        pair.Until(() => pair.Both.All(s => s.Phase == Phase.Idle), "the end");
        Assert.All(pair.Both, s =>
        {
            Assert.Equal("The games went out of step", s.Ended);
            // The fighter is moved at frame 40 but the mismatch is reported at frame 60, because
            // the games are compared by checksums of certain frames and not at the moment they
            // part.
            Assert.Contains("frame 60", s.Detail);
        });
        foreach (var who in new[] { "host", "guest" })
        {
            // Each side saves into its own folder under Replays, named host or guest by the Pair.
            var files = Directory.GetFiles(Path.Combine(pair.Replays, who)).Select(Path.GetFileName).Order().ToList();
            Assert.Contains("online-0001.script", files);
            Assert.Contains(files, f => f!.StartsWith("out-of-step-1-mine", StringComparison.Ordinal));
            Assert.Contains(files, f => f!.StartsWith("out-of-step-1-theirs", StringComparison.Ordinal));
        }
        var mine = File.ReadAllText(Directory.GetFiles(Path.Combine(pair.Replays, "host"), "out-of-step-1-mine*")[0]);
        var theirs = File.ReadAllText(Directory.GetFiles(Path.Combine(pair.Replays, "guest"), "out-of-step-1-theirs*")[0]);
        // The host's own state must equal the guest's copy of it, character for character, which
        // shows that the report crossed the link whole.
        Assert.Equal(mine, theirs);
    }

    [Fact]
    public void Junk_and_a_flood_from_the_peer_and_from_strangers_are_dropped_and_the_match_goes_on()
    {
        using var pair = new Pair();
        pair.IntoMatch();
        pair.RunTo(20);
        var random = new Random(5);
        var junk = new byte[300];
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var hostPort = new IPEndPoint(IPAddress.Loopback, pair.Host.Port);
        for (int i = 0; i < 3000; i++)
        {
            random.NextBytes(junk);
            // The length runs from 0 to 299, so some packets are empty and others stop in the
            // middle of a field.
            int n = random.Next(0, junk.Length);
            // The peer's own link: junk (none of it a real goodbye), messages cut short, and packets that look right
            // but lie (far frames, an acknowledgement past what was sent, a start that is the host's to send).
            var channel = (Channel)(i % 3);
            // Every tenth packet claims to be inputs, other multiples of seven get a type from 1
            // to 15, and the rest carry 0xee. This takes some of the junk past the type check and
            // into the readers of the single messages.
            junk[0] = (byte)(i % 10 == 0 ? (int)MessageType.Input : i % 7 == 0 ? random.Next(1, 16) : 0xee);
            // A leave of the right length would be a valid goodbye and would rightly end the
            // match, so that type is replaced.
            if (junk[0] == (byte)MessageType.Leave) junk[0] = 0xee;
            pair.Guest.Link!.Send(channel, junk.AsSpan(0, n));
            if (i % 50 == 0)
            {
                pair.Guest.Link!.Send(Channel.Control, Messages.Start(new WireWriter(), new Start(9, 1, 1, 1, 1, 1)).Written);
                // The inputs name the running match, 1, but start at frame 1,000,000, far beyond
                // the window of frames an input log accepts, and acknowledge frames that were
                // never sent.
                pair.Guest.Link!.Send(Channel.Inputs, InputPacket.Write(new WireWriter(), 1, int.MaxValue - 100, 1_000_000, [255, 255], []).Written);
            }
            // Someone else: raw datagrams to the host's port.
            stranger.SendTo(junk.AsSpan(0, n), hostPort);
            if (i % 100 == 0) pair.Until(() => true, "a pump");
        }
        // The match must still run from frame 20 to 240 with equal states, so none of the false
        // inputs may have entered either game.
        pair.RunTo(240);
        Assert.All(pair.Both, s => Assert.Equal(Phase.Fighting, s.Phase));
        Assert.Equal(Shared(pair.Host), Shared(pair.Guest));
        // The floor is far below the thousands of packets sent, as UDP may lose datagrams in a
        // burst.
        Assert.True(pair.Host.Dropped > 100, $"dropped {pair.Host.Dropped}");
        Assert.True(pair.Host.Match!.OutOfStepAt < 0);
    }
}
