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
}
