using System.Numerics;

namespace Skybout.Engine.Tests.Snapshot;

/// <summary>A state saved and written back: the game goes on from it exactly as it did the first time.</summary>
public class SnapshotTests
{
    /// <summary>A box dropped on a floor and a shot copied from a template every half second: contacts, copies, the pool.</summary>
    static GameEngine Falling(bool gun = true)
    {
        var engine = Fixture.Engine(("drop", s =>
        {
            s.Add("floor", new BoxCollider(40, 1)).Owner.LocalPosition = new Vector2(0, -0.5f);
            var box = s.Add("box", new Rigidbody());
            box.Owner.AddComponent(new BoxCollider(1, 1));
            box.Owner.LocalPosition = new Vector2(0, 3);
            var shot = new GameObject("shot") { IsTemplate = true };
            shot.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, Velocity = new Vector2(30, 0) });
            shot.AddComponent(new BoxCollider(0.2f, 0.2f, trigger: true));
            if (gun) s.Add("gun", new Gun { Shot = shot });
        }));
        engine.Start(0);
        return engine;
    }

    static string Where(GameEngine e) => string.Join(";", e.Scene.Objects.Select(o => $"{o.Name}@{o.Position.X:R},{o.Position.Y:R},{o.ActiveInScene}"))
        + $"|{e.Random.NextUInt()}|{e.Scene.Clock.Frame}|{e.Scene.Scheduler.PendingCount}";

    [Theory]
    [InlineData(10, 30)]
    [InlineData(45, 8)]
    [InlineData(90, 60)]
    public void Restored_the_game_runs_the_same_frames_again(int saveAt, int then)
    {
        var e = Falling();
        e.Steps(saveAt);
        var saved = new Engine.Snapshot();
        e.SaveState(saved);
        e.Steps(then);
        var first = Where(e);
        e.RestoreState(saved);
        e.Steps(then);
        Assert.Equal(first, Where(e));
    }

    [Fact]
    public void The_resting_box_keeps_its_contact_and_its_warm_start_after_a_restore()
    {
        var e = Falling();
        e.Steps(120);
        var saved = new Engine.Snapshot();
        e.SaveState(saved);
        var again = new Engine.Snapshot();
        e.Steps(5);
        e.SaveState(again);
        e.RestoreState(saved);
        e.Steps(5);
        var now = new Engine.Snapshot();
        e.SaveState(now);
        Assert.Null(SnapshotDiff.First(again, now));
    }

    [Fact]
    public void A_save_in_a_steady_game_allocates_nothing()
    {
        // The engine's own classes only: a test's component is saved by reflection, which boxes.
        var e = Falling(gun: false);
        var s = new Engine.Snapshot();
        for (int i = 0; i < 240; i++)
        {
            e.Step();
            e.SaveState(s);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) e.SaveState(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_snapshot_never_saved_cannot_be_restored()
    {
        var e = Falling();
        Assert.Throws<InvalidOperationException>(() => e.RestoreState(new Engine.Snapshot()));
    }
}

/// <summary>Fires its template every half second (an engine component of the test's own, saved by its generated-like table).</summary>
public sealed class Gun : Component
{
    public GameObject? Shot;
    int fired;

    public override void OnFrame()
    {
        if (Time.Frame % 30 != 0 || Shot == null) return;
        fired++;
        var copy = Instantiate(Shot, new Vector2(-10, 1 + Random.Range(0, 3)), 0);
        Destroy(copy, 0.4f);
    }

    void Destroy(GameObject copy, float after)
    {
        pending = copy;
        Invoke(nameof(Gone), after);
    }

    GameObject? pending;

    void Gone()
    {
        if (pending != null) Destroy(pending);
        pending = null;
    }
}
