namespace Skybout.Engine.Tests.Core;

/// <summary>
/// The order the game relies on, whatever the scheduler keeps its pending work in: what falls due in one frame
/// runs by due time, then in the order it was asked for; a one-frame wait resumes on the next frame, never the
/// same one; a destroyed object's sequence never starts.
/// </summary>
public class SchedulerContractTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        public Action<Probe>? Frame { get; set; }

        public override void OnFrame() => Frame?.Invoke(this);

        public void A() => Seen.Add($"A@{Time.Frame}");
        public void B() => Seen.Add($"B@{Time.Frame}");
        public void C() => Seen.Add($"C@{Time.Frame}");
        public void D() => Seen.Add($"D@{Time.Frame}");

        public IEnumerator<Wait> Steps(string name, Wait first)
        {
            Seen.Add($"{name}0@{Time.Frame}");
            yield return first;
            Seen.Add($"{name}1@{Time.Frame}");
        }
    }

    [Fact]
    public void Work_due_in_the_same_frame_runs_by_due_time_then_in_the_order_asked()
    {
        var (engine, p) = Fixture.One(new Probe());
        // All of it falls due inside frame 1 (1/60 s): the later due time last, ties in the order asked.
        p.Invoke("A", 0.012f);
        p.Invoke("B", 0.004f);
        p.Invoke("C", 0.004f);
        p.StartSequence(p.Steps("S", Wait.For(0.008)));
        p.Invoke("A", 0.004f);
        p.Invoke("D", 0f);
        engine.Step();
        Assert.Equal(["S0@0", "D@1", "B@1", "C@1", "A@1", "S1@1", "A@1"], p.Seen);
    }

    [Fact]
    public void A_one_frame_wait_resumes_on_the_next_frame()
    {
        var (engine, p) = Fixture.One(new Probe());
        // Started from a per-frame hook, which comes before the frame's due work: still not this frame.
        p.Frame = q =>
        {
            if (q.Time.Frame == 2) q.StartSequence(q.Steps("S", Wait.Frame));
        };
        engine.Steps(4);
        Assert.Equal(["S0@2", "S1@3"], p.Seen);
    }

    [Fact]
    public void A_destroyed_objects_sequence_never_starts()
    {
        var (engine, p) = Fixture.One(new Probe());
        engine.Step();
        p.Destroy(p.Owner);
        p.StartSequence(p.Steps("S", Wait.Frame));
        engine.Steps(3);
        Assert.Empty(p.Seen);
    }

    /// <summary>Each frame it asks for a few calls and sequences, noting each ask (label, due time, wait kind) in order.</summary>
    sealed class Crowd(Random rng, List<(string Label, double Due, long Frame, bool NextFrame)> asks, List<string> ran) : Component
    {
        static readonly float[] Delays = [0f, 1 / 60f, 0.05f, 0.2f, 0.5f, 1.1f];

        public override void OnFrame()
        {
            for (int n = rng.Next(1, 4); n > 0; n--)
            {
                float seconds = rng.Next(3) == 0 ? rng.NextSingle() * 2 : Delays[rng.Next(Delays.Length)];
                int kind = rng.Next(4);
                string label = $"{Owner.Name}.{"ABCS"[kind]}";
                if (kind < 3) Invoke(((char)('A' + kind)).ToString(), seconds);
                bool frame = kind == 3 && rng.Next(2) == 0;
                asks.Add((label, Time.Now + (kind < 3 ? seconds : frame ? 0 : seconds), Time.Frame, frame));
                if (kind == 3) StartSequence(Resume(label, frame ? Wait.Frame : Wait.For(seconds)));
            }
        }

        public void A() => ran.Add($"{Owner.Name}.A");
        public void B() => ran.Add($"{Owner.Name}.B");
        public void C() => ran.Add($"{Owner.Name}.C");

        IEnumerator<Wait> Resume(string label, Wait wait)
        {
            yield return wait;
            ran.Add(label);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_crowd_of_pending_work_runs_as_a_list_sorted_every_frame_would(int seed)
    {
        // Thousands pending at once. The reference is how the work was first kept: every frame, take all that is
        // due (a one-frame wait: asked in an earlier frame; else due within a hair of the frame's time, so 0.2 s
        // lands on frame 12) and run it by due time, then order asked.
        var rng = new Random(seed);
        var asks = new List<(string Label, double Due, long Frame, bool NextFrame)>();
        var ran = new List<string>();
        var engine = Fixture.Engine(("crowd", s =>
        {
            for (int i = 0; i < 40; i++) s.Add("p" + i, new Crowd(rng, asks, ran));
        }));
        engine.Start(0);
        int most = 0;
        for (int f = 0; f < 300; f++)
        {
            engine.Step();
            most = Math.Max(most, engine.Scene.Scheduler.PendingCount);
        }
        var expected = new List<string>();
        var done = new bool[asks.Count];
        for (long frame = 1; frame <= 300; frame++)
        {
            double now = frame / 60.0 + 1e-5;
            var dueNow = new List<int>();
            for (int i = 0; i < asks.Count; i++)
            {
                var a = asks[i];
                if (done[i] || a.Frame > frame) continue;
                if (a.NextFrame ? a.Frame < frame : a.Due <= now) dueNow.Add(i);
            }
            dueNow.Sort((x, y) => asks[x].Due != asks[y].Due ? asks[x].Due.CompareTo(asks[y].Due) : x.CompareTo(y));
            foreach (int i in dueNow)
            {
                done[i] = true;
                expected.Add(asks[i].Label);
            }
        }
        Assert.True(most > 2000, $"only {most} pending at most");
        Assert.Equal(expected, ran);
    }
}
