/*
 * Fixes the order of work inside a frame and the life of game objects: creation, copying from a
 * template, destruction and mirrored rotation. Most tests build a scene from Recorder components
 * that share one list, then compare entries of the form object:event@frame. Creation hooks run in
 * engine.Start, before frame 1, or when an inactive object is first switched on. The expected
 * lists are strict about order, so a change to the engine's phases shows up here first.
 */
using System.Numerics;

namespace Skybout.Engine.Tests.Core;

public class FrameTests
{
    sealed class Stepper : Recorder
    {
        public Stepper(List<string> j) : base(j) { }

        public IEnumerator<Wait> Steps()
        {
            Note("seq0");
            // A zero wait still gives up control: seq1 runs in the same frame, but only once the
            // delayed calls are being run.
            yield return Wait.For(0);
            Note("seq1");
            yield return Wait.Frame;
            Note("seq2");
        }
    }

    [Fact]
    public void A_frame_runs_first_frames_then_frames_then_calls_then_physics_then_the_scene_change_then_the_save()
    {
        var j = new List<string>();
        var prefs = Path.Combine(Directory.CreateTempSubdirectory().FullName, "prefs.json");
        Stepper? a = null;
        var engine = Fixture.Engine(prefs,
            ("one", s =>
            {
                a = new Stepper(j)
                {
                    FirstFrame = r =>
                    {
                        // Asked for during the frame, a zero delay is met in that same frame's
                        // call phase, unlike a request made between frames.
                        r.Invoke("Later", 0);
                        r.StartSequence(((Stepper)r).Steps());
                        r.Prefs.SetInt("k", 7);
                    },
                    Frame = r => r.Scenes.Load("two"),
                };
                // Both objects stand at the origin, so their 1 by 1 boxes overlap from the start
                // and the physics phase reports the trigger to each of them.
                var ao = s.Add("a", a, new Rigidbody { Kind = BodyKind.Kinematic }, new BoxCollider(1, 1, trigger: true));
                s.Add("b", new Recorder(j), new BoxCollider(1, 1));
            }),
            ("two", s => s.Add("c", new Recorder(j))));
        engine.Start(0);
        Assert.Equal(["a:create@0", "b:create@0"], j);
        j.Clear();
        engine.Step();
        // seq0 falls between the two first frames because StartSequence runs it on the spot.
        // Load("two") is asked for in a:frame, yet c is created only after physics, and the new
        // scene counts its frames from 0 again.
        Assert.Equal(
            ["a:first@1", "a:seq0@1", "b:first@1", "a:frame@1", "b:frame@1", "a:call@1", "a:seq1@1",
             "a:trigger:b@1", "b:trigger:a@1", "c:create@0"], j);
        Assert.Equal("two", engine.Scene.Name);
        Assert.Contains("\"k\": 7", File.ReadAllText(prefs));
        j.Clear();
        engine.Step();
        // The sequence ended with its scene.
        Assert.Equal(["c:first@1", "c:frame@1"], j);
    }

    [Fact]
    public void An_object_switched_on_during_a_frame_gets_its_first_frame_before_its_first_frame_hook()
    {
        var j = new List<string>();
        var engine = Fixture.Engine(("one", s =>
        {
            // Scene order is early, opener, late. That puts one sleeping object before the opener
            // and one after it.
            var early = s.Add("early", new Recorder(j)).Owner;
            early.SetActive(false);
            var late = new GameObject("late");
            late.AddComponent(new Recorder(j) { Frame = r => early.SetActive(true) });
            late.SetActive(false);
            // The opener switches on an object after it in scene order on its first frame; that object switches on
            // one before it, whose turn has passed for this frame.
            s.Add("opener", new Recorder(j) { FirstFrame = r => late.SetActive(true) });
            s.Add(late);
        }));
        engine.Start(0);
        engine.Steps(2);
        // late is switched on while first frames are still being handed out and its turn is to
        // come, so it gets first and frame in frame 1. early is switched on by late's frame hook:
        // it is created at once but waits until frame 2. Switching it on again in frame 2 creates
        // nothing.
        Assert.Equal(
            ["opener:create@0",
             "opener:first@1", "late:create@1", "late:first@1", "opener:frame@1", "late:frame@1", "early:create@1",
             "early:first@2", "early:frame@2", "opener:frame@2", "late:frame@2"], j);
    }

    [Fact]
    public void Creation_hooks_see_the_whole_scene_and_inactive_objects_are_created_when_first_switched_on()
    {
        GameObject? seen = null;
        var j = new List<string>();
        var engine = Fixture.Engine(("one", s =>
        {
            // The looker comes before the player, and the tag is set later still, so finding it
            // proves that creation hooks wait until the scene builder has finished.
            s.Add("looker", new Hook(c => seen = c.FindWithTag("Player")));
            var p = s.Add("player", new Recorder(j)).Owner;
            p.Tag = "Player";
            s.Add("sleeper", new Recorder(j)).Owner.SetActive(false);
        }));
        engine.Start(0);
        Assert.Equal("player", seen?.Name);
        Assert.Equal(["player:create@0"], j);
        engine.Step();
        engine.Scene.FindByName("sleeper")!.SetActive(true);
        // No step has run since SetActive, so creation happens inside that call and not on the
        // next frame.
        Assert.Equal("sleeper:create@1", j[^1]);

        // A copy's creation hooks see the copy whole, children active and in the scene.
        bool? childActive = null;
        var template = new GameObject("shot") { IsTemplate = true };
        template.AddChild(new GameObject("glow"));
        template.AddComponent(new Hook(c => childActive = c.Owner.FindChild("glow")!.ActiveInScene));
        engine.Scene.Instantiate(template, default, 0);
        Assert.True(childActive);
    }

    sealed class Hook(Action<Component> onCreate) : Component
    {
        public override void OnCreate() => onCreate(this);
    }

    /// <summary>
    /// Holds references in the shapes that copying has to deal with: a single object, a component,
    /// a list, an array, and an object that lies outside the template.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        public GameObject[] Spots = [];
    }

    [Fact]
    public void A_copy_of_a_template_points_into_itself_and_keeps_references_outside()
    {
        var j = new List<string>();
        var engine = Fixture.Engine(("one", s => s.Add("anchor", new Recorder(j))));
        engine.Start(0);
        var anchor = engine.Scene.FindByName("anchor")!;
        var template = new GameObject("shot") { IsTemplate = true, Tag = "enemy", Layer = 31 };
        var child = template.AddChild(new GameObject("spark"));
        var holder = template.AddComponent(new Holder { Outside = anchor });
        holder.Child = child;
        holder.Self = holder;
        holder.Parts.Add(child);
        // One array mixes both cases: child must be swapped for the copy's own spark, while anchor
        // must stay the same object.
        holder.Spots = [child, anchor];
        template.AddComponent(new Recorder(j));

        j.Clear();
        var copy = engine.Scene.Instantiate(template, new Vector2(3, 4), 180);
        var h = copy.GetComponent<Holder>()!;
        var spark = copy.FindChild("spark")!;
        Assert.Equal(["shot:create@0"], j);
        Assert.NotSame(holder, h);
        Assert.Same(spark, h.Child);
        Assert.Same(h, h.Self);
        Assert.Same(anchor, h.Outside);
        Assert.Equal([spark], h.Parts);
        Assert.Equal([spark, anchor], h.Spots);
        // The template's own list and array must still point at its own child. Sharing them with
        // the copy would break this.
        Assert.Equal([child], holder.Parts);
        Assert.Same(child, holder.Spots[0]);
        Assert.Equal((new Vector2(3, 4), 180f, "enemy", 31), (copy.Position, copy.RotationY, copy.Tag, copy.Layer));
        // Compared to five decimals, since a half turn worked out in floats need not give exactly
        // -1.
        Assert.Equal(-1f, copy.Right.X, 5);
        Assert.Equal(["anchor", "shot", "spark"], engine.Scene.Objects.Select(o => o.Name));
        Assert.DoesNotContain(template, engine.Scene.Objects);
        engine.Step();
        Assert.Contains("shot:first@1", j);
    }

    [Fact]
    public void A_destroyed_object_reads_as_empty_loses_its_calls_and_leaves_the_scene_at_the_end_of_the_frame()
    {
        var j = new List<string>();
        var engine = Fixture.Engine(("one", s =>
        {
            s.Add("victim", new Recorder(j)).Owner.AddChild(new GameObject("limb"));
            // The killer comes after the victim in scene order, so the victim still gets its frame
            // 2 hook and loses frame 3 onwards.
            s.Add("killer", new Recorder(j) { Frame = r => { if (r.Time.Frame == 2) r.Destroy(r.FindByName("victim")!); } });
        }));
        engine.Start(0);
        var victim = engine.Scene.FindByName("victim")!;
        var limb = victim.FindChild("limb")!;
        var rec = victim.GetComponent<Recorder>()!;
        // Due at frame 6, four frames after the victim is destroyed and well within the 10 steps,
        // so a call that was not dropped would show in the journal.
        rec.Invoke("Later", 0.1f);
        engine.Steps(10);
        Assert.False(victim.Exists());
        Assert.False(limb.Exists());
        Assert.False(rec.Exists());
        Assert.True(engine.Scene.FindByName("killer").Exists());
        Assert.Null(engine.Scene.FindByName("victim"));
        Assert.Equal(["killer"], engine.Scene.Objects.Select(o => o.Name));
        Assert.DoesNotContain(j, l => l.StartsWith("victim:call", StringComparison.Ordinal));
        Assert.DoesNotContain("victim:frame@3", j);
        // Exists can be asked of a null reference, and a component that was never put on an object
        // reads as not existing.
        Assert.False(((GameObject?)null).Exists());
        Assert.False(new Recorder(j).Exists());
    }

    [Fact]
    public void Rotation_minus_180_mirrors_children_and_the_right_axis()
    {
        var parent = new GameObject("fighter") { LocalPosition = new Vector2(10, 0) };
        var hand = parent.AddChild(new GameObject("hand") { LocalPosition = new Vector2(2, 1) });
        Assert.Equal(new Vector2(12, 1), hand.Position);
        parent.RotationY = -180;
        // The local offset of 2 is turned to the other side of the parent: 10 - 2 = 8. Height is
        // unchanged.
        Assert.Equal(new Vector2(8, 1), hand.Position);
        Assert.Equal(-1f, parent.Right.X, 5);
        Assert.Equal(Vector2.UnitY, parent.Up);
        // Setting a world position has to undo the mirroring: the local x becomes 10 - 5 = 5, and
        // reading it back gives 5 again.
        hand.Position = new Vector2(5, 3);
        Assert.Equal(new Vector2(5, 3), hand.Position);
    }
}
