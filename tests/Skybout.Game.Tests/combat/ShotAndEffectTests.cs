/*
 * Checks objects that live for a short time in a fight (straight and homing shots, the blob, the
 * explosion, the transformation) and the health bar. Most tests place an object in a calm arena,
 * run a frame so that it starts, and then follow its position, log lines, sounds and removal.
 * Lifetimes count from that first frame, so each is checked one frame before its end and again at
 * its end. Objects are still inspected after their removal from the scene.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Combat;

public class ShotAndEffectTests
{
    /// <summary>A calm arena: the hero in mid-air, a sparring opponent far off.</summary>
    static Fight Calm() => Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle2, HeroAt = new Vector2(-10, 4), FoeAt = new Vector2(10, 4) });

    /// <summary>
    /// The step after instantiating runs the object's first frame, in which a shot takes up its
    /// speed. A contact at the starting place is therefore already dealt with when this returns.
    /// </summary>
    static GameObject Spawn(Fight f, GameObject template, Vector2 at, float rotation)
    {
        var copy = f.Scene.Instantiate(template, at, rotation);
        f.Step();
        return copy;
    }

    /// <summary>
    /// The rotation alone sets the direction, for the player's and the opponent's shots alike: 0
    /// gives +20 and -180 gives -20. Six frames then cover 20 * 6 / 60 = 2 units.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(-180f, -20f)]
    public void Straight_shots_fly_along_their_own_x_axis(float rotation, float vx)
    {
        var f = Calm();
        f.Log();
        var mine = Spawn(f, f.Fighter.magia!, new Vector2(0, 0), rotation);
        var v = mine.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
        // A different height keeps the two shots from touching each other.
        var theirs = Spawn(f, ArenaKit.FoeShotTemplate(2), new Vector2(0, -3), rotation);
        Assert.Equal(vx, theirs.GetComponent<Rigidbody>()!.Velocity.X, 3);
        Assert.Equal(2, f.Log().Count(l => l == "disparou"));
        float x = theirs.Position.X;
        f.Step(6);
        Assert.Equal(x + vx * 6 / 60f, theirs.Position.X, 2);
    }

    [Fact]
    public void A_players_shot_is_gone_at_its_first_contact_naming_what_it_touched()
    {
        var f = Calm();
        // The shot is created right on the opponent, so the contact happens in the first step. The
        // logged "enemy4" is the name of the object it touched.
        var shot = Spawn(f, f.Fighter.magia!, new Vector2(10, 4), 0);
        Assert.True(shot.IsDestroyed);
        Assert.Contains("enemy4", f.Log());
        Assert.Equal(1, shot.GetComponents<AudioSource>()[1].Plays);
    }

    [Fact]
    public void An_opponents_shot_touching_anything_but_the_player_is_removed_without_works()
    {
        var f = Calm();
        f.Log();
        // At the height of the floor's top the shot touches the floor at once; " works" is
        // reserved for contact with the player.
        var shot = Spawn(f, ArenaKit.FoeShotTemplate(1), new Vector2(0, ArenaKit.FloorTop), 0);
        Assert.True(shot.IsDestroyed);
        var log = f.Log();
        Assert.Contains("Floor", log);
        Assert.DoesNotContain(" works", log);
    }

    /// <summary>
    /// The remaining distance is about 0.22 and one frame covers 20/60 = 0.33, so the shot must
    /// stop on the target and not fly past it. It has no collider, so no contact can remove it
    /// first.
    /// </summary>
    [Fact]
    public void A_homing_shot_lands_exactly_on_its_target_and_keeps_its_target_without_a_Player2()
    {
        var f = Calm();
        var o = new GameObject("homing") { LocalPosition = f.Hero.Position + new Vector2(0.2f, 0.1f) };
        var shot = o.AddComponent(new powerball2());
        f.Scene.Add(o);
        f.Step();
        // There is no object for this call to switch to, and the earlier target has to stay
        // instead of becoming null.
        shot.setPlayer2();
        Assert.Same(f.Hero, Fight.Get<GameObject>(shot, "player"));
        var target = f.Hero.Position;
        f.Hero.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        // Calling OnFrame directly leaves out the physics step, so the hero cannot move between
        // reading the target and comparing.
        shot.OnFrame();
        Assert.Equal(target, o.Position);
    }

    [Fact]
    public void A_homing_shot_closes_in_at_its_speed_and_is_gone_at_its_first_contact_with_a_sound()
    {
        var f = Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle2, FoeAt = new Vector2(12, 4) });
        // Half a second lets the hero settle, so that the change in distance comes from the shot.
        f.Step(30);
        var o = new GameObject("homing") { Tag = "fireball2", Layer = GameSetup.ShotLayer, LocalPosition = f.Hero.Position + new Vector2(8, 3) };
        o.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, GravityScale = 0 });
        o.AddComponent(new CircleCollider(0.3f, trigger: true));
        o.AddComponent(new AudioSource(Sounds.ShotLaunch));
        var impact = o.AddComponent(new AudioSource(Sounds.ShotImpact));
        o.AddComponent(new powerball2());
        f.Scene.Add(o);
        f.Log();
        float d0 = Vector2.Distance(o.Position, f.Hero.Position);
        f.Step(6);
        // 20 units a second: a tenth of a second takes it 2 units nearer, it does not jump.
        Assert.Equal(d0 - 2f, Vector2.Distance(o.Position, f.Hero.Position), 1);
        Assert.False(o.IsDestroyed);
        Assert.Equal(0, impact.Plays);
        // About 6.5 units remain, which takes roughly a third of a second at this speed; half a
        // second is enough for the hit.
        f.Seconds(0.5);
        Assert.True(o.IsDestroyed);
        Assert.Equal(1, impact.Plays);
        Assert.Contains(f.Hero.Name, f.Log());
    }

    /// <summary>
    /// The blob outlives its contact, unlike the shots, and ends only by its timer. Half a second
    /// is enough to cover the 5 units; the second counts from the step inside Spawn.
    /// </summary>
    [Fact]
    public void A_blob_homes_in_stays_on_the_player_and_is_gone_one_second_after_it_appeared()
    {
        var f = Calm();
        var blob = Spawn(f, ArenaKit.BlobTemplate(), f.Hero.Position + new Vector2(5, 0), 0);
        f.Seconds(0.5);
        Assert.Equal(f.Hero.Position.X, blob.Position.X, 3);
        Assert.False(blob.IsDestroyed);
        Assert.True(blob.GetComponents<AudioSource>()[1].Plays >= 1);
        Assert.True(f.Fighter.health < 2000, "a blob is tagged fireball2");
        f.Step(GameClock.FramesFor(0.5) - 1);
        Assert.False(blob.IsDestroyed);
        f.Step();
        Assert.True(blob.IsDestroyed);
    }

    [Fact]
    public void An_explosion_rises_and_is_gone_after_seven_tenths_of_a_second()
    {
        var f = Calm();
        f.Log();
        f.Fighter.TakeDamage(2000);
        // The explosion is created by the fatal hit itself, and its 0.7 s begin with the step that
        // follows.
        var boom = f.Scene.Objects.Single(o => o.GetComponent<explosao_script>() != null);
        float y = boom.Position.Y;
        f.Step();
        Assert.Contains("morreu", f.Log());
        Assert.Equal("explosao", boom.GetComponent<Animator>()!.State);
        f.Step(GameClock.FramesFor(0.7) - 1);
        Assert.False(boom.IsDestroyed);
        Assert.True(boom.Position.Y > y + 3);
        f.Step();
        Assert.True(boom.IsDestroyed);
    }

    [Fact]
    public void The_transformation_plays_intro_and_is_gone_after_three_seconds()
    {
        var f = Calm();
        f.Log();
        var t = ArenaKit.Transformation(f.Scene, Vector2.Zero);
        f.Step();
        Assert.Contains("tranformacao iniciou", f.Log());
        Assert.Equal("intro", t.GetComponent<Animator>()!.State);
        f.Step(GameClock.FramesFor(3) - 1);
        Assert.False(t.IsDestroyed);
        f.Step();
        Assert.True(t.IsDestroyed);
    }

    /// <summary>
    /// The fraction is health over 2000, held between 0 and 1: 1000 gives 0.5, while 2001 from
    /// charging gives 1 and -40 gives 0. Slider, fill amount and colour must agree on it.
    /// </summary>
    [Theory]
    [InlineData(2001, 1f)]
    [InlineData(1000, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(-40, 0f)]
    public void The_health_bar_fills_and_colours_by_the_fraction_left(int health, float fraction)
    {
        var f = Calm();
        var bar = f.Fighter.healthBar!;
        bar.SetHealth(health);
        Assert.Equal(fraction, bar.slider!.NormalizedValue, 3);
        Assert.Equal(bar.gradient!.Evaluate(fraction), bar.fill!.Color);
        Assert.Equal(fraction, bar.fill.FillAmount, 3);
        // Setting a new maximum also fills the bar, so it shows 500 of 500 and not the earlier
        // health.
        bar.SetMaxHealth(500);
        Assert.Equal(1f, bar.slider.NormalizedValue);
        Assert.Equal(bar.gradient.Evaluate(1f), bar.fill.Color);
    }
}
