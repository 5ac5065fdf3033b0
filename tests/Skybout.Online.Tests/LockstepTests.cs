using Skybout.Online.Lockstep;

namespace Skybout.Online.Tests;

/// <summary>
/// The lockstep core without a network: two sides exchanging their inputs over a channel that loses, repeats and
/// reorders, each running a frame only with both inputs of it. Both must run the same frames with the same inputs.
/// </summary>
public class LockstepTests
{
    sealed class Sim : IMatchSim
    {
        public readonly List<(byte, byte)> Ran = new();
        public int Frame => Ran.Count;
        public bool Over => Ran.Count >= Length;
        public int Length = 600;
        public void Step(byte one, byte two) => Ran.Add((one, two));
    }

    /// <summary>What one side sends: every input not yet acknowledged, and its acknowledgement.</summary>
    sealed record Packet(int Ack, int First, byte[] Bits);

    static Packet Pack(MatchInputs me, int theirAck)
    {
        int first = Math.Max(theirAck, 0);
        var bits = new byte[me.Local.Next - first];
        for (int i = 0; i < bits.Length; i++) me.Local.TryGet(first + i, out bits[i]);
        return new Packet(me.Remote.Next, first, bits);
    }

    static int Take(MatchInputs me, Packet p, int ack)
    {
        for (int i = 0; i < p.Bits.Length; i++) me.Remote.Put(p.First + i, p.Bits[i]);
        return Math.Max(ack, Math.Min(p.Ack, me.Local.Next));
    }

    [Theory]
    [InlineData(0, 0.0, 0.0, 1)]
    [InlineData(1, 0.2, 0.1, 2)]
    [InlineData(4, 0.3, 0.3, 3)]
    [InlineData(6, 0.5, 0.2, 4)]
    public void Both_sides_run_every_frame_with_the_same_inputs_whatever_the_channel_does(int delay, double loss, double dupOrReorder, int seed)
    {
        var random = new Random(seed);
        var sides = new[] { new MatchInputs(1, delay), new MatchInputs(2, delay) };
        var sims = new[] { new Sim(), new Sim() };
        var acks = new int[2];
        var inFlight = new List<(int To, Packet P, int Due)>();
        var policy = new LockstepPolicy();
        for (int tick = 0; tick < 20_000 && !(sims[0].Over && sims[1].Over); tick++)
        {
            for (int s = 0; s < 2; s++)
            {
                // Each side's hands: a pattern of its own, changing every few frames.
                byte hands = (byte)((sims[s].Frame / 7 * (s + 3)) & 0xff);
                policy.Advance(sides[s], sims[s], hands, maxFrames: 2);
                if (random.NextDouble() < loss) continue;
                var p = Pack(sides[s], acks[s]);
                inFlight.Add((1 - s, p, tick + random.Next(1, 4)));
                if (random.NextDouble() < dupOrReorder) inFlight.Add((1 - s, p, tick + random.Next(4, 9)));
            }
            foreach (var f in inFlight.Where(f => f.Due <= tick).ToList())
            {
                acks[f.To] = Take(sides[f.To], f.P, acks[f.To]);
                inFlight.Remove(f);
            }
        }
        Assert.True(sims[0].Over && sims[1].Over, "both sides ran the whole match");
        Assert.Equal(sims[0].Ran, sims[1].Ran);
        // The first frames run empty; after that each side's input is its own hands of `delay` frames before.
        Assert.All(sims[0].Ran.Take(delay), r => Assert.Equal(((byte)0, (byte)0), r));
        Assert.Equal((byte)((100 - delay) / 7 * 3), sims[0].Ran[100].Item1);
        Assert.Equal((byte)((100 - delay) / 7 * 4), sims[0].Ran[100].Item2);
    }

    [Fact]
    public void Without_the_other_sides_input_nothing_runs_past_the_delay()
    {
        var inputs = new MatchInputs(2, 3);
        var sim = new Sim();
        var policy = new LockstepPolicy();
        Assert.Equal(3, policy.Advance(inputs, sim, 5, maxFrames: 10));
        Assert.Equal(0, policy.Advance(inputs, sim, 5, maxFrames: 10));
        // Its own inputs were scheduled for the frames to come, once each.
        Assert.Equal(7, inputs.Local.Next);
        inputs.Remote.Put(3, 9);
        Assert.Equal(1, policy.Advance(inputs, sim, 6, maxFrames: 10));
        Assert.Equal(((byte)9, (byte)5), sim.Ran[3]);
    }

    [Fact]
    public void An_input_log_keeps_the_first_word_on_a_frame_and_refuses_frames_far_ahead()
    {
        var log = new InputLog();
        Assert.True(log.Put(1, 7));
        Assert.Equal(0, log.Next);
        Assert.True(log.Put(0, 3));
        Assert.Equal(2, log.Next);
        Assert.False(log.Put(1, 9));
        Assert.True(log.TryGet(1, out byte b) && b == 7);
        Assert.False(log.Put(log.Next + InputLog.Window, 1));
        Assert.False(log.TryGet(-1, out _));
        Assert.False(log.TryGet(5, out _));
        // Far along, the old frames are forgotten rather than kept.
        for (int f = 2; f < 3 * InputLog.Window; f++) log.Put(f, (byte)f);
        Assert.False(log.TryGet(5, out _));
        Assert.True(log.TryGet(3 * InputLog.Window - 1, out b) && b == unchecked((byte)(3 * InputLog.Window - 1)));
    }

    [Theory]
    [InlineData(InputDelay.Auto, InputDelay.Auto, 0, 1)]
    [InlineData(InputDelay.Auto, InputDelay.Auto, 100, 4)]
    [InlineData(InputDelay.Auto, InputDelay.Auto, 115, 4)]
    [InlineData(InputDelay.Auto, InputDelay.Auto, 140, 5)]
    [InlineData(InputDelay.Auto, InputDelay.Auto, 1000, 6)]
    [InlineData(2, InputDelay.Auto, 100, 2)]
    [InlineData(InputDelay.Auto, 0, 100, 0)]
    [InlineData(1, 5, 0, 5)]
    public void The_input_delay_both_use(int host, int guest, double rttMs, int expected) =>
        Assert.Equal(expected, InputDelay.Agree(host, guest, rttMs));

    [Theory]
    [InlineData("auto", InputDelay.Auto)]
    [InlineData("AUTO", InputDelay.Auto)]
    [InlineData("0", 0)]
    [InlineData("6", 6)]
    [InlineData("7", null)]
    [InlineData("-1", null)]
    [InlineData("", null)]
    public void An_input_delay_setting_reads(string text, int? expected) => Assert.Equal(expected, InputDelay.Parse(text));
}
