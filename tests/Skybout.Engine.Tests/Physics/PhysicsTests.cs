/*
 * Checks the physics of a live scene: trigger and collision events, line casts, layers, teleports,
 * and bodies or colliders that are switched off, moved or destroyed. Arena builds and starts a
 * scene, Body adds a recorded object with a rigid body, and Events reads back from the shared
 * journal what the recorders wrote. Tests change objects between steps and then step again, so
 * that the physics takes up the change before the result is checked. Distances follow from 60
 * steps making one second.
 */
using System.Numerics;

namespace Skybout.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so no journal
    /// carries over from one to another.
    /// </summary>
    readonly List<string> j = new();

    /// <summary>A live scene built by <paramref name="build"/>, with a Platform floor whose top is at y = 0.</summary>
    GameEngine Arena(Action<Scene> build, bool floor = true)
    {
        var engine = Fixture.Engine(("arena", s =>
        {
            if (floor)
            {
                var f = s.Add("floor", new Recorder(j), new BoxCollider(40, 1));
                f.LocalPosition = new Vector2(0, -0.5f);
                f.Layer = 8;
            }
            build(s);
        }));
        engine.Start(0);
        // Drops what was noted while the scene was starting, such as the create events, so tests
        // see only what their own steps cause.
        j.Clear();
        return engine;
    }

    /// <summary>
    /// The Recorder comes with the body, so the object's own side of a contact is journalled; an
    /// object added without one stays silent.
    /// </summary>
    GameObject Body(Scene s, string name, Vector2 at, BodyKind kind, Collider collider, int layer = 0)
    {
        var o = s.Add(name, new Recorder(j), new Rigidbody { Kind = kind }, collider);
        o.LocalPosition = at;
        o.Layer = layer;
        return o;
    }

    /// <summary>
    /// The text may stand anywhere in the line, not only at its start. The frame number is cut off,
    /// so "enemy:trigger:HitBox@4" becomes "enemy:trigger:HitBox" and tests need not know the exact
    /// frame.
    /// </summary>
    List<string> Events(string prefix) => j.Where(l => l.Contains(prefix, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('@')]).ToList();

    public enum Pair { DynamicIntoStaticTrigger, KinematicTriggerIntoStatic, KinematicTriggerIntoKinematic, TwoKinematicTriggers }

    [Theory]
    [InlineData(Pair.DynamicIntoStaticTrigger)]
    [InlineData(Pair.KinematicTriggerIntoStatic)]
    [InlineData(Pair.KinematicTriggerIntoKinematic)]
    [InlineData(Pair.TwoKinematicTriggers)]
    public void Trigger_enter_reaches_both_sides_once_per_entry(Pair pair)
    {
        GameObject mover = null!;
        var engine = Arena(s =>
        {
            // Only in the first pair is the mover solid, and there the target is the trigger;
            // every pair has at least one trigger side.
            bool moverTrigger = pair != Pair.DynamicIntoStaticTrigger;
            var kind = pair == Pair.DynamicIntoStaticTrigger ? BodyKind.Dynamic : BodyKind.Kinematic;
            mover = Body(s, "mover", new Vector2(-5, 3), kind, new BoxCollider(1, 1, moverTrigger));
            // Without this the dynamic mover would fall below the target before reaching it.
            mover.GetComponent<Rigidbody>()!.GravityScale = 0;
            // The two kinematic pairs get a target with a body; in the other two it has a collider
            // alone and stands as static.
            var target = pair is Pair.KinematicTriggerIntoKinematic or Pair.TwoKinematicTriggers
                ? Body(s, "target", new Vector2(0, 3), BodyKind.Kinematic, new BoxCollider(1, 1, pair == Pair.TwoKinematicTriggers))
                : s.Add("target", new Recorder(j), new BoxCollider(1, 1, pair == Pair.DynamicIntoStaticTrigger));
            target.LocalPosition = new Vector2(0, 3);
        }, floor: false);
        var rb = mover.GetComponent<Rigidbody>()!;
        // 6 units a second for 120 frames takes the mover from x = -5 to 7, right through the
        // target, which it overlaps between -1 and 1.
        rb.Velocity = new Vector2(6, 0);
        engine.Steps(120);
        Assert.Equal(["mover:trigger:target", "target:trigger:mover"], Events("trigger").Order());
        // Back through it the other way: a second entry.
        rb.Velocity = new Vector2(-6, 0);
        engine.Steps(120);
        Assert.Equal(4, Events("trigger").Count);
    }

    [Fact]
    public void A_hit_box_child_reports_to_its_own_object_its_body_and_the_object_it_enters()
    {
        var engine = Arena(s =>
        {
            var fighter = Body(s, "fighter", new Vector2(0, 1), BodyKind.Kinematic, new BoxCollider(1, 2));
            // The hit box spans x = 1 to 2 and the enemy 1.7 to 2.7, so they overlap by 0.3 as
            // soon as the box is switched on, without anything moving.
            var hit = fighter.AddChild(new GameObject("HitBox") { LocalPosition = new Vector2(1.5f, 0) });
            hit.AddComponent(new Recorder(j));
            hit.AddComponent(new BoxCollider(1, 1, trigger: true));
            hit.SetActive(false);
            Body(s, "enemy", new Vector2(2.2f, 1), BodyKind.Kinematic, new BoxCollider(1, 2));
        });
        engine.Steps(3);
        Assert.Empty(Events("trigger"));
        // Switched on inside the enemy: that is an entry.
        engine.Scene.FindByName("HitBox")!.SetActive(true);
        engine.Step();
        // Three notes for one entry: the hit box's own recorder, the fighter whose body carries
        // the box, and the enemy. The enemy is told the name of the box, not of the fighter.
        Assert.Equal(["HitBox:trigger:enemy", "enemy:trigger:HitBox", "fighter:trigger:enemy"], Events("trigger").Order());
        engine.Steps(10);
        // Ten more frames inside add nothing, because staying is not entering.
        Assert.Equal(3, Events("trigger").Count);
        // Off and on again: another entry.
        engine.Scene.FindByName("HitBox")!.SetActive(false);
        engine.Step();
        engine.Scene.FindByName("HitBox")!.SetActive(true);
        engine.Step();
        Assert.Equal(6, Events("trigger").Count);
    }

    [Fact]
    public void A_hit_box_crossing_a_solid_collider_and_a_trigger_area_of_one_fighter_is_one_entry()
    {
        var engine = Arena(s =>
        {
            var fighter = Body(s, "fighter", new Vector2(0, 1), BodyKind.Kinematic, new BoxCollider(1, 2));
            // This area surrounds the solid box, so one hit box can touch two colliders of the
            // same object.
            fighter.AddComponent(new BoxCollider(1.4f, 2.4f, trigger: true));
            var hit = s.Add("HitBox", new BoxCollider(0.5f, 0.5f, trigger: true), new Rigidbody { Kind = BodyKind.Kinematic });
            hit.LocalPosition = new Vector2(5, 1);
        });
        engine.Step();
        // Now the hit box spans x = 0.05 to 0.55, inside the area and across the solid box's edge
        // at 0.5. Both contacts start in the same step and must be told as one.
        engine.Scene.FindByName("HitBox")!.Position = new Vector2(0.3f, 1);
        engine.Step();
        Assert.Equal(["fighter:trigger:HitBox"], Events("trigger:HitBox"));
    }

    [Fact]
    public void A_mirrored_fighter_carries_its_hit_box_to_the_other_side()
    {
        var engine = Arena(s =>
        {
            var fighter = Body(s, "fighter", new Vector2(0, 1), BodyKind.Kinematic, new BoxCollider(1, 2));
            var hit = fighter.AddChild(new GameObject("HitBox") { LocalPosition = new Vector2(1.5f, 0) });
            hit.AddComponent(new BoxCollider(1, 1, trigger: true));
            Body(s, "behind", new Vector2(-2.2f, 1), BodyKind.Kinematic, new BoxCollider(1, 2));
        });
        engine.Steps(2);
        Assert.Empty(Events("trigger"));
        // Turning the fighter around takes the hit box from x = 1.5 to -1.5, so it spans -2 to -1
        // and reaches "behind", which ends at -1.7.
        engine.Scene.FindByName("fighter")!.RotationY = -180;
        engine.Step();
        // The hit box has no recorder here, so only the two bodies write.
        Assert.Equal(["behind:trigger:HitBox", "fighter:trigger:behind"], Events("trigger").Order());
    }

    [Fact]
    public void A_solid_child_collider_follows_its_mirrored_or_moved_object()
    {
        var engine = Arena(s =>
        {
            var fighter = Body(s, "fighter", new Vector2(0, 5), BodyKind.Kinematic, new BoxCollider(1, 1));
            // Layer 8 belongs to the shield alone, so a "Platform" cast can find the shield but
            // not the fighter's own box.
            var shield = fighter.AddChild(new GameObject("shield") { LocalPosition = new Vector2(2, 0), Layer = 8 });
            shield.AddComponent(new BoxCollider(1, 1));
        }, floor: false);
        engine.Step();
        var physics = engine.Scene.Physics;
        // A vertical line at x, from above the shield's height of 5 down to 0.
        bool HitAt(float x) => physics.LineCast(new Vector2(x, 10), new Vector2(x, 0), "Platform", out _);
        Assert.True(HitAt(2));
        Assert.False(HitAt(-2));
        engine.Scene.FindByName("fighter")!.RotationY = -180;
        engine.Step();
        Assert.True(HitAt(-2));
        Assert.False(HitAt(2));
        // The offset is still mirrored: 4 in the fighter's space is -4 in the scene, and the old
        // place at -2 must be empty.
        engine.Scene.FindByName("shield")!.LocalPosition = new Vector2(4, 0);
        engine.Step();
        Assert.True(HitAt(-4));
        Assert.False(HitAt(-2));
    }

    [Fact]
    public void A_switched_off_object_takes_its_colliders_out()
    {
        var engine = Arena(s =>
        {
            Body(s, "box", new Vector2(0, 0.5f), BodyKind.Dynamic, new BoxCollider(1, 1));
            var zone = s.Add("zone", new Recorder(j), new BoxCollider(4, 4, trigger: true));
            zone.LocalPosition = new Vector2(10, 0);
        });
        engine.Steps(30);
        var box = engine.Scene.FindByName("box")!;
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        // The zone is off while the box passes through it.
        engine.Scene.FindByName("zone")!.SetActive(false);
        // This is well inside the zone, which covers x = 8 to 12, and still over the floor, which
        // reaches x = 20.
        box.Position = new Vector2(10, 0.5f);
        engine.Steps(5);
        Assert.Empty(Events("trigger"));
        // Without the floor the box falls.
        engine.Scene.FindByName("floor")!.SetActive(false);
        engine.Steps(30);
        Assert.True(box.Position.Y < -1, $"box at {box.Position.Y}");
        Assert.False(engine.Scene.Physics.LineCast(new Vector2(0, 5), new Vector2(0, -5), "Platform", out _));
    }

    [Fact]
    public void Collision_begins_and_ends_between_a_dynamic_body_and_a_kinematic_one()
    {
        var engine = Arena(s =>
        {
            Body(s, "fighter", new Vector2(0, 3), BodyKind.Dynamic, new BoxCollider(1, 2));
            Body(s, "opponent", new Vector2(0, 0.5f), BodyKind.Kinematic, new BoxCollider(4, 1));
        }, floor: false);
        // The fighter's underside starts at y = 2 and the opponent's top is at 1, so it drops one
        // unit and comes to rest with its centre at 2.
        engine.Steps(60);
        Assert.Equal(["fighter:begin:opponent", "opponent:begin:fighter"], Events("begin:").Order());
        Assert.InRange(engine.Scene.FindByName("fighter")!.Position.Y, 1.9f, 2.1f);
        // Moving the support away has to end the contact, though neither body was destroyed or
        // switched off.
        engine.Scene.FindByName("opponent")!.Position = new Vector2(20, 0.5f);
        engine.Steps(2);
        Assert.Equal(["fighter:end:opponent", "opponent:end:fighter"], Events("end:").Order());
    }

    [Fact]
    public void Destroying_a_resting_body_ends_its_contacts_and_lets_the_rest_go_on()
    {
        var engine = Arena(s =>
        {
            var box = Body(s, "box", new Vector2(0, 0.5f), BodyKind.Dynamic, new BoxCollider(1, 1));
            // A second solid collider on the same body, reaching 0.05 below the box, so the body
            // can have more than one contact with the floor when it is destroyed.
            box.AddChild(new GameObject("foot") { LocalPosition = new Vector2(0, -0.4f) }).AddComponent(new BoxCollider(0.5f, 0.3f));
            Body(s, "other", new Vector2(5, 0.5f), BodyKind.Dynamic, new BoxCollider(1, 1));
        });
        engine.Steps(20);
        Assert.Contains("floor:begin:box", Events("begin"));
        // From here on the journal holds only what the destruction causes.
        j.Clear();
        engine.Scene.Destroy(engine.Scene.FindByName("box")!);
        engine.Steps(3);
        Assert.Contains("floor:end:box", Events("end"));
        // The floor is told that the contact ended, but the destroyed box gets no event of its
        // own.
        Assert.DoesNotContain("box:end:floor", Events("end"));
        engine.Steps(30);
        // The other box still rests at its height, so removing a body in contact did not upset the
        // rest of the simulation.
        Assert.InRange(engine.Scene.FindByName("other")!.Position.Y, 0.45f, 0.55f);
        Assert.True(engine.Scene.Physics.LineCast(new Vector2(0, 5), new Vector2(0, -5), "Platform", out var hit));
        Assert.Equal(0f, hit.Y, 3);
    }

    [Fact]
    public void A_child_collider_destroyed_while_its_body_is_switched_off_is_gone_when_the_body_returns()
    {
        var engine = Arena(s =>
        {
            var fighter = Body(s, "fighter", new Vector2(0, 5), BodyKind.Kinematic, new BoxCollider(1, 1));
            var shield = fighter.AddChild(new GameObject("shield") { LocalPosition = new Vector2(2, 0), Layer = 8 });
            shield.AddComponent(new BoxCollider(1, 1));
        }, floor: false);
        engine.Step();
        var scene = engine.Scene;
        bool HitAt(float x) => scene.Physics.LineCast(new Vector2(x, 10), new Vector2(x, 0), "Platform", out _);
        Assert.True(HitAt(2));
        scene.FindByName("fighter")!.SetActive(false);
        engine.Step();
        Assert.False(HitAt(2));
        // The shield goes while its body is out of the simulation, so the body must not bring the
        // collider back when it returns.
        scene.Destroy(scene.FindByName("shield")!);
        engine.Step();
        scene.FindByName("fighter")!.SetActive(true);
        engine.Step();
        Assert.False(HitAt(2));
        // Looks at the physics body itself: only the fighter's own box may be left on it.
        Assert.Single(scene.FindByName("fighter")!.GetComponent<Rigidbody>()!.Body!.FixtureList);
    }

    [Fact]
    public void A_line_cast_hits_only_solid_colliders_on_the_named_layer()
    {
        var engine = Arena(s =>
        {
            // The crate is solid but on another layer, and the ghost is on layer 8 but a trigger.
            // Both stand over the floor at x = 0, so a cast there must pass through the two and
            // stop at y = 0.
            s.Add("crate", new BoxCollider(1, 1)).Owner.LocalPosition = new Vector2(0, 2);
            var ghost = s.Add("ghost", new BoxCollider(1, 1, trigger: true)).Owner;
            ghost.LocalPosition = new Vector2(0, 3);
            ghost.Layer = 8;
            var ledge = s.Add("ledge", new BoxCollider(2, 0.2f)).Owner;
            ledge.LocalPosition = new Vector2(5, 1.9f);
            ledge.Layer = 8;
        });
        engine.Step();
        var physics = engine.Scene.Physics;
        Assert.True(physics.LineCast(new Vector2(0, 5), new Vector2(0, -5), "Platform", out var hit));
        Assert.Equal(0f, hit.Y, 3);
        Assert.True(physics.LineCast(new Vector2(5, 5), new Vector2(5, -5), "Platform", out hit));
        // The ledge's top: its centre at 1.9 plus half its height of 0.2.
        Assert.Equal(2f, hit.Y, 3);
        // This line ends at y = 1, above the floor, and crosses only the crate and the ghost.
        Assert.False(physics.LineCast(new Vector2(0, 5), new Vector2(0, 1), "Platform", out _));
        // A layer name that was never given matches nothing, even with the floor in the way.
        Assert.False(physics.LineCast(new Vector2(0, 5), new Vector2(0, -5), "Nowhere", out _));
    }

    [Fact]
    public void Layer_30_collides_with_nothing()
    {
        var engine = Arena(s =>
        {
            // It starts resting on the floor and inside the zone, so on an ordinary layer it would
            // stay up and set off the trigger.
            Body(s, "benched", new Vector2(0, 1), BodyKind.Dynamic, new BoxCollider(1, 1), layer: 30);
            var zone = s.Add("zone", new Recorder(j), new BoxCollider(40, 40, trigger: true));
            zone.LocalPosition = new Vector2(0, -10);
        });
        engine.Steps(60);
        Assert.True(engine.Scene.FindByName("benched")!.Position.Y < -5);
        Assert.Empty(Events("trigger"));
        Assert.Empty(Events("begin"));
        // The isolated layer is asked for once as the first argument and once as the second; the
        // answer must not depend on the order.
        Assert.False(engine.Layers.Collide(30, 0));
        Assert.False(engine.Layers.Collide(31, 30));
        Assert.True(engine.Layers.Collide(31, 8));
    }

    [Theory]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    public void Setting_the_position_teleports_a_body_and_velocity_reads_back(BodyKind kind)
    {
        var engine = Arena(s => Body(s, "mover", new Vector2(0, 3), kind, new BoxCollider(1, 1)), floor: false);
        var mover = engine.Scene.FindByName("mover")!;
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.GravityScale = 0;
        engine.Step();
        mover.Position = new Vector2(7, 9);
        engine.Step();
        Assert.Equal(7f, mover.Position.X, 3);
        Assert.Equal(9f, mover.Position.Y, 3);
        rb.Velocity = new Vector2(3, 0);
        // 3 units a second for one second takes it from x = 7 to 10.
        engine.Steps(60);
        Assert.Equal(10f, mover.Position.X, 2);
        Assert.Equal(new Vector2(3, 0), rb.Velocity);
    }

    [Fact]
    public void A_switched_off_body_takes_new_settings_and_uses_them_when_it_returns()
    {
        var engine = Arena(s => Body(s, "mover", new Vector2(0, 3), BodyKind.Dynamic, new BoxCollider(1, 1)), floor: false);
        var mover = engine.Scene.FindByName("mover")!;
        var rb = mover.GetComponent<Rigidbody>()!;
        engine.Step();
        mover.SetActive(false);
        engine.Step();
        // These settings are made while the body is switched off, so the component has to hold
        // them until the body is back.
        rb.Kind = BodyKind.Kinematic;
        rb.GravityScale = 0;
        rb.Mass = 3;
        rb.LinearDamping = 0.5f;
        rb.FixedRotation = false;
        rb.Velocity = new Vector2(0, 0);
        mover.Layer = 31;
        mover.Position = new Vector2(4, 4);
        mover.SetActive(true);
        // Set after switching on but before any step, so a velocity given in between must not be
        // lost.
        rb.Velocity = new Vector2(6, 0);
        engine.Steps(30);
        // 6 units a second for half a second is 3, from x = 4 to 7. The damping takes nothing off
        // and y stays at 4, as fits a kinematic body.
        Assert.Equal(7f, mover.Position.X, 1);
        Assert.Equal(4f, mover.Position.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 20f)]
    [InlineData(0.5f, 5f)]
    public void Gravity_scale_sets_how_far_a_body_falls_in_one_second(float scale, float expectedDrop)
    {
        var engine = Arena(s => Body(s, "faller", new Vector2(0, 100), BodyKind.Dynamic, new CircleCollider(0.5f)), floor: false);
        var faller = engine.Scene.FindByName("faller")!;
        faller.GetComponent<Rigidbody>()!.GravityScale = scale;
        engine.Steps(60);
        // The drop grows in proportion to the scale, ten units for each 1. The range is 5% either
        // way, and the extra 0.01 leaves some room at scale 0: for scale 2 it is 18.99 to 21.01.
        Assert.InRange(100 - faller.Position.Y, expectedDrop * 0.95f - 0.01f, expectedDrop * 1.05f + 0.01f);
    }

    [Fact]
    public void Move_towards_lands_on_the_target_without_passing_it()
    {
        Assert.Equal(new Vector2(1, 0), Motion.MoveTowards(Vector2.Zero, new Vector2(5, 0), 1));
        // Only 0.5 is left and the step is 1, so the result is the target itself, not 5.5.
        Assert.Equal(new Vector2(5, 0), Motion.MoveTowards(new Vector2(4.5f, 0), new Vector2(5, 0), 1));
        // Already there: a distance of zero gives no direction to move in, and the target must
        // come back unchanged.
        Assert.Equal(new Vector2(5, 0), Motion.MoveTowards(new Vector2(5, 0), new Vector2(5, 0), 1));
    }
}
