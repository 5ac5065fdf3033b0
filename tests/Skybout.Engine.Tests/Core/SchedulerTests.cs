/*
 * Checks that delayed calls to the same method are kept apart and outlive their object's
 * deactivation.
 */
namespace Skybout.Engine.Tests.Core;

public class SchedulerTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();

        public void Ping() => Calls.Add($"ping@{Time.Frame}");
    }

    [Fact]
    public void Two_pending_calls_both_run_and_a_deactivated_object_still_gets_its_call()
    {
        var (engine, probe) = Fixture.One(new Probe());
        probe.Invoke("Ping", 0.5f);
        engine.Step();
        probe.Invoke("Ping", 0.2f);
        probe.Owner.SetActive(false);
        for (int i = 0; i < 40; i++) engine.Step();
        // At 60 frames a second, 0.2 s asked at frame 1 falls on 13, and 0.5 s asked at 0 on 30.
        Assert.Equal(["ping@13", "ping@30"], probe.Calls);
    }
}
