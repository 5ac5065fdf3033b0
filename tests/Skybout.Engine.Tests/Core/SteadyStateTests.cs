/*
 * Measures the bytes allocated while a warmed-up scene runs, takes off what the physics library
 * reports as its own, and expects nothing to be left. Busy and Spark supply the load: delayed
 * calls, sequences, tag searches, hit boxes switched on and off, and shots that are copied and
 * destroyed. A run has to start the scene, warm it, read both counters, step, and read them again
 * in that order, since any allocation between the readings counts against the engine.
 */
using System.Numerics;

namespace Skybout.Engine.Tests.Core;

/// <summary>A busy scene, once warm, allocates nothing per frame in the engine (the physics library's own is counted apart).</summary>
public class SteadyStateTests
{
    sealed class Busy : Component
    {
        /// <summary>
        /// Proof that the work really ran; a scene that did nothing would pass the byte check too.
        /// </summary>
        public int calls, steps, hits;
        public GameObject? shot;
        Rigidbody? rb;

        public override void OnFirstFrame()
        {
            rb = GetComponent<Rigidbody>();
            StartSequence(Loop());
        }

        public override void OnFrame()
        {
            // One call per frame, each due 0.1 s later, keeps about six pending at any time.
            Invoke(nameof(Tick), 0.1f);
            if (rb != null) rb.Velocity = new Vector2(MathF.Sin((float)Time.Now * 3) * 8, rb.Velocity.Y);
            // An attack: the hit box on for a few frames, then off.
            Owner.Children[0].SetActive(Time.Frame % 20 < 5);
            Prefs.GetInt("level");
            _ = FindWithTag("Player");
            _ = Input.GetKey("d");
            _ = Random.Range(0, 71);
            // Shots come and go: each copy of the template is gone again a few frames later.
            if (shot != null && Time.Frame % 10 == 0) Instantiate(shot, Position + new Vector2(1, 0), 0);
        }

        void Tick() => calls++;

        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
                yield return Wait.For(0.05);
            }
        }

        public override void OnTriggerEnter(GameObject other) => hits++;
    }

    sealed class Spark : Component
    {
        public Rigidbody? rb;

        public override void OnFirstFrame()
        {
            if (rb != null) rb.Velocity = Owner.Right * 12;
            Invoke(nameof(Gone), 0.2f);
        }

        void Gone() => Destroy(Owner);

        public override void OnTriggerEnter(GameObject other)
        {
            if (other.Tag == "enemy") Destroy(Owner);
        }
    }

    [Fact]
    public void A_warm_scene_allocates_nothing_per_frame()
    {
        var engine = Fixture.Engine(("arena", s =>
        {
            var floor = s.Add("floor", new BoxCollider(40, 1)).Owner;
            floor.LocalPosition = new Vector2(0, -0.5f);
            floor.Layer = 8;
            // The template is never added to the scene; only copies made by Instantiate enter it.
            var shot = new GameObject("shot") { IsTemplate = true };
            var srb = shot.AddComponent(new Rigidbody { GravityScale = 0 });
            shot.AddComponent(new CircleCollider(0.3f, trigger: true));
            shot.AddChild(new GameObject("glow"));
            shot.AddComponent(new Spark { rb = srb });
            for (int i = 0; i < 6; i++)
            {
                var f = s.Add("fighter" + i, new Busy { shot = i < 2 ? shot : null }, new Rigidbody(), new BoxCollider(1, 2), new BoxCollider(1.2f, 2.2f, trigger: true));
                f.LocalPosition = new Vector2(i * 1.5f - 4, 1);
                f.Tag = i == 0 ? "Player" : "enemy";
                f.AddChild(new GameObject("HitBox") { LocalPosition = new Vector2(0.8f, 0) }).AddComponent(new BoxCollider(0.6f, 0.6f, trigger: true));
            }
        }));
        engine.Start(0);
        // Lets the engine's storage grow to the size this scene needs before counting begins.
        engine.Steps(600);
        var physics = engine.Scene.Physics;
        // The first counter covers only the current thread, which is the one that steps the
        // engine.
        long before = GC.GetAllocatedBytesForCurrentThread(), physicsBefore = physics.AllocatedBytes;
        engine.Steps(1000);
        long engineBytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.AllocatedBytes - physicsBefore);
        // The floor is object 0, so object 1 is the first fighter, one of the two that shoot.
        var busy = engine.Scene.Objects[1].GetComponent<Busy>()!;
        Assert.True(busy.calls > 1000 && busy.steps > 100 && busy.hits > 0, $"{busy.calls} {busy.steps} {busy.hits}");
        Assert.True(engineBytes == 0, $"{engineBytes} bytes in 1000 frames");
    }

    [Fact]
    public void A_crowd_gathering_in_a_warm_scene_allocates_nothing()
    {
        // Ten trigger areas, three of them together and the rest apart while the scene warms, then all on one spot:
        // the most overlaps the scene has seen.
        var engine = Fixture.Engine(("crowd", s =>
        {
            // Areas 0, 1 and 2 share x = 10; the others stand at 15, 20 and so on up to 45, too
            // far apart for boxes of width 1 to touch.
            for (int i = 0; i < 10; i++)
                s.Add("t" + i, new Rigidbody { GravityScale = 0 }, new BoxCollider(1, 1, trigger: true)).LocalPosition = new Vector2(Math.Max(i, 2) * 5, 10);
        }));
        engine.Start(0);
        engine.Steps(300);
        // Name[1] is a digit character, counted by its code: '0' is 48 and '9' is 57, so x runs
        // from 4.8 to 5.7. That spread of 0.9 is less than a box's width, so all ten overlap.
        foreach (var o in engine.Scene.Objects) o.LocalPosition = new Vector2(0.1f * o.Name[1], 10);
        var physics = engine.Scene.Physics;
        long before = GC.GetAllocatedBytesForCurrentThread(), physicsBefore = physics.AllocatedBytes;
        engine.Steps(60);
        long engineBytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.AllocatedBytes - physicsBefore);
        Assert.True(engineBytes == 0, $"{engineBytes} bytes when the crowd gathered");
    }
}
