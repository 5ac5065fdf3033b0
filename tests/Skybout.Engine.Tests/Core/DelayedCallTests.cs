/*
 * Checks on which frame Invoke and StartSequence run a component's methods, counted at 60 frames
 * to the second. Probe notes its calls in a list, with Time.Frame where timing matters, so one
 * comparison fixes order, frame and number of calls together. Delayed calls wait in the scene's
 * Scheduler until the engine steps, while a sequence runs up to its first yield inside
 * StartSequence itself. A request made between steps counts from the last frame that ran.
 */
namespace Skybout.Engine.Tests.Core;

public class DelayedCallTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();

        public void Ping() => Calls.Add($"ping@{Time.Frame}");

        void Hidden() => Calls.Add($"hidden@{Time.Frame}");

        public IEnumerator<Wait> Walk()
        {
            Calls.Add($"walk0@{Time.Frame}");
            yield return Wait.Frame;
            Calls.Add($"walk1@{Time.Frame}");
            yield return Wait.For(0.5);
            Calls.Add($"walk2@{Time.Frame}");
        }

        public void Touch() => Hidden();

        public int Count()
        {
            Calls.Add($"count@{Time.Frame}");
            return Calls.Count;
        }

        public void Hurt(int amount) => Calls.Add($"hurt{amount}");
    }

    [Fact]
    public void Two_pending_calls_both_run_and_a_deactivated_object_still_gets_its_call()
    {
        // The first call is asked for at frame 0 and falls due at 30. The next two are asked for
        // at frame 1 and fall due at 1 + 12 = 13, so the due frame decides the order, not the
        // order of asking.
        var (engine, probe) = Fixture.One(new Probe());
        probe.Invoke("Ping", 0.5f);
        engine.Step();
        probe.Invoke("Ping", 0.2f);
        probe.Invoke("Ping", 0.2f);
        probe.Owner.SetActive(false);
        engine.Steps(40);
        Assert.Equal(["ping@13", "ping@13", "ping@30"], probe.Calls);
    }

    /// <summary>
    /// As a float, 1.1 is slightly above 1.1, so times 60 it is just over 66, and plain rounding up
    /// would give 67. Negative and NaN delays count as zero, which still means the next frame, 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    [InlineData(1.1f, 66)]
    [InlineData(2f, 120)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_call_lands_on_the_frame_its_seconds_name(float seconds, int framesLater)
    {
        var (engine, probe) = Fixture.One(new Probe());
        engine.Steps(7);
        probe.Invoke("Ping", seconds);
        // Asked for between frames: the next frame's due calls include one of zero seconds.
        engine.Steps(framesLater + 1);
        Assert.Equal([$"ping@{7 + Math.Max(1, framesLater)}"], probe.Calls);
    }

    [Fact]
    public void Calls_and_sequences_end_with_their_scene()
    {
        var probe = new Probe();
        var engine = Fixture.Engine(("one", s => s.Add("p", probe)), ("two", s => { }));
        engine.Start(0);
        probe.Invoke("Ping", 0.5f);
        probe.StartSequence(probe.Walk());
        engine.Step();
        // Ping was due at frame 30 and walk2 at 31, so both are still waiting when the scene ends.
        probe.Scenes.Load("two");
        engine.Steps(60);
        // Asked for from the scene that has ended (an ad's callback, say): nothing runs.
        probe.StartSequence(probe.Walk());
        probe.Invoke("Ping", 0);
        engine.Steps(60);
        Assert.Equal(["walk0@0", "walk1@1"], probe.Calls);
    }

    [Fact]
    public void A_missing_method_logs_one_line_and_does_nothing()
    {
        var (engine, probe) = Fixture.One(new Probe());
        engine.Log.Drain();
        probe.Invoke("Pong", 0.1f);
        engine.Steps(20);
        Assert.Equal(["Invoke: Probe has no method named \"Pong\""], engine.Log.Drain());
        Assert.Empty(probe.Calls);
        Assert.Equal(0, engine.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void A_method_with_a_result_runs_and_one_that_needs_arguments_is_missing()
    {
        var (engine, probe) = Fixture.One(new Probe());
        engine.Log.Drain();
        probe.Invoke("Count", 0);
        probe.Invoke("Hurt", 0);
        engine.Step();
        Assert.Equal(["count@1"], probe.Calls);
        Assert.Equal(["Invoke: Probe has no method named \"Hurt\""], engine.Log.Drain());
    }

    [Fact]
    public void Private_methods_and_sequences_can_be_named()
    {
        var (engine, probe) = Fixture.One(new Probe());
        probe.Invoke("Hidden", 0);
        // Naming a method that returns an enumerator starts it as a sequence: walk0 on the call's
        // frame 1, walk1 one frame later, walk2 at 2 + 30 = 32.
        probe.Invoke("Walk", 0);
        engine.Steps(40);
        Assert.Equal(["hidden@1", "walk0@1", "walk1@2", "walk2@32"], probe.Calls);
    }

    [Fact]
    public void A_sequence_runs_its_first_step_at_once_then_waits_a_frame_then_seconds()
    {
        var (engine, probe) = Fixture.One(new Probe());
        engine.Steps(3);
        probe.StartSequence(probe.Walk());
        Assert.Equal(["walk0@3"], probe.Calls);
        // These 31 steps reach frame 34 exactly: one frame for Wait.Frame, then 30 for the half
        // second.
        engine.Steps(31);
        Assert.Equal(["walk0@3", "walk1@4", "walk2@34"], probe.Calls);
        Assert.Equal(0, engine.Scene.Scheduler.PendingCount);
    }
}
