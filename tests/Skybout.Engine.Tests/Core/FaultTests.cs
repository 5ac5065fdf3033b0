/*
 * Checks what happens when a component throws from its frame hook, from a delayed call or from a
 * sequence. With ContainFaults off the exception comes out of engine.Step; with it on the engine
 * counts the fault, logs a warning and carries on. Game puts a Faulty and a Recorder on one
 * object, and the Recorder's journal shows what still ran.
 */
namespace Skybout.Engine.Tests.Core;

public class FaultTests
{
    sealed class Faulty : Component
    {
        public int frames;

        public override void OnFrame()
        {
            frames++;
            throw new InvalidOperationException("broken");
        }

        public void Later() => throw new InvalidOperationException("broken later");

        public IEnumerator<Wait> Steps()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("broken step");
        }
    }

    static (GameEngine, Faulty, Recorder, List<string>) Game()
    {
        var j = new List<string>();
        var faulty = new Faulty();
        var after = new Recorder(j);
        // The Recorder comes after Faulty on the object, so its entries prove that a fault does
        // not cut off the components behind it.
        var engine = Fixture.Engine(("one", s => s.Add("bad", faulty, after)));
        engine.Start(0);
        return (engine, faulty, after, j);
    }

    [Fact]
    public void A_fault_escapes_the_frame_unless_faults_are_contained()
    {
        var (engine, _, _, _) = Game();
        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(engine.Step).Message);
    }

    [Fact]
    public void A_contained_fault_is_warned_once_and_the_rest_of_the_game_goes_on()
    {
        var (engine, faulty, after, j) = Game();
        engine.ContainFaults = true;
        faulty.Invoke(nameof(Faulty.Later), 0);
        faulty.StartSequence(faulty.Steps());
        after.Invoke(nameof(Recorder.Later), 0);
        engine.Steps(5);
        Assert.Equal(5, faulty.frames);
        Assert.Equal(5, j.Count(l => l.StartsWith("bad:frame", StringComparison.Ordinal)));
        Assert.Contains("bad:call@1", j);
        // Five OnFrame faults, one from Later and one from the sequence's second step make 7. The
        // OnFrame fault repeats but is warned of once, which leaves 3 warnings.
        Assert.Equal(7, engine.Faults);
        var warnings = engine.Log.Drain().Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains("warning: Faulty in bad: OnFrame failed: InvalidOperationException: broken", warnings);
        Assert.Equal(0, engine.Scene.Scheduler.PendingCount);
    }
}
