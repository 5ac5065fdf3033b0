/*
 * Runs the real stages without a display and checks both their contents and how runner, foes,
 * manager and secret door act on each other. Most tests put the runner in place by setting its
 * Position, or call Strike, punch or TakeDamage directly, and then step the engine so that physics
 * and components bring about the result. Outcomes are read from StageHero.defeated, destroyed
 * owners, the manager's counters through Field, and calls pending in the scheduler. Time is
 * counted in engine steps, so the limits are exact and do not depend on the machine.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Scenes;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

public class StageContentTests
{
    [Theory]
    [InlineData("start2", 5, "enemy_level1")]
    [InlineData("level_02", 6, "enemy_level2")]
    [InlineData("level_03_vorn", 7, "enemy_level3")]
    [InlineData("level_04", 8, "enemy_level4")]
    [InlineData("level_final", 9, "enemy_level5")]
    public void Each_stage_holds_as_many_foes_as_its_counter_and_the_furniture(string stage, int number, string counter)
    {
        var engine = StageFixture.Game(stage);
        engine.Step();
        var scene = engine.Scene;
        Assert.Equal(number, scene.Number);
        var manager = engine.Find<GameManager>();
        // A stage clears when its counter hits zero, so the counter must start at the number of
        // foes. With a higher start, beating them all would not clear the stage; with a lower one
        // it would clear too early.
        Assert.Equal(manager.Field<int>(counter), scene.FindComponents<deatheffect>().Count);
        Assert.Equal(scene.FindComponents<deatheffect>().Count, scene.FindComponents<StageFoe>().Count);
        // The manager must hold the first AudioSource on its object, so the order in which sources
        // are added matters.
        Assert.Same(manager.Owner.GetComponents<AudioSource>()[0], manager.Field<AudioSource>("audio1"));
        Assert.NotNull(scene.FindComponent<banner_super>());
        // The layer name counts: the line casts in StageCrossingTests find ground and walls by
        // "Platform".
        Assert.All(scene.Objects.Where(o => o.Name is "Ground" or "Ledge"), o => Assert.Equal("Platform", engine.Layers.NameOf(o.Layer)));
        Assert.NotNull(scene.FindByName("SecretDoor"));
        Assert.NotNull(scene.FindByName("Pit"));
    }

    [Theory]
    [InlineData("start2")]
    [InlineData("level_04")]
    public void The_camera_follows_the_runner_across_a_level_wider_than_the_screen(string stage)
    {
        var engine = StageFixture.Game(stage);
        var cam = engine.Find<Camera>();
        // Read before any step, so this is where the camera stands when the scene opens.
        float startX = cam.Owner.Position.X;
        var plan = StageScenes.Plans[stage];
        // ViewHeight times 16/9 is the width of the picture. A stage wider than two pictures has
        // its middle more than a full picture from either end, where the camera's limits do not
        // interfere with following.
        Assert.True(plan.Width > cam.ViewHeight * 16f / 9f * 2);
        var runner = engine.Scene.FindByName("Player")!;
        engine.Run(0.2);
        runner.Position = new Vector2(plan.Width / 2, 6);
        engine.Run(0.1);
        Assert.Equal(runner.Position.X, cam.Owner.Position.X, 1);
        // Half a unit from the right end the camera can no longer centre on the runner and has to
        // rest at MaxX.
        runner.Position = new Vector2(plan.Width - 0.5f, 8);
        engine.Run(0.1);
        Assert.Equal(cam.MaxX, cam.Owner.Position.X, 3);
        Assert.True(cam.MaxX > startX + 10);
    }

    /// <summary>
    /// The cause doubles as the name of the scene object to look up.
    /// </summary>
    [Theory]
    [InlineData("Pit", "Fell!")]
    [InlineData("Spikes", "Hit!")]
    [InlineData("foe", "Hit!")]
    public void A_pit_spikes_or_a_foe_end_the_try_with_a_word_and_the_stage_restarts_two_seconds_later(string cause, string word)
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var scene = engine.Scene;
        var runner = scene.FindByName("Player")!;
        var hero = runner.GetComponent<StageHero>()!;
        var message = scene.FindByName("OutMessage")!;
        Assert.False(message.ActiveInScene);
        var spot = scene.FindByName(cause)!.Position;
        // Each case needs its own spot: a fixed point over the gap for the pit, a low height at
        // the spikes' own x, and for a foe a small offset of 0.2, which counts as walking into it.
        // A drop from 2.5 above would be a stomp instead.
        runner.Position = cause switch
        {
            "Pit" => new Vector2(21.5f, 0.7f),
            "Spikes" => new Vector2(spot.X, 0.9f),
            _ => spot + new Vector2(0.2f, 0.2f),
        };
        // The cap of 120 steps lets a runner fall or touch the hazard, yet ends the loop if
        // nothing happens, so the next assertion fails instead of the test hanging.
        int frames = 0;
        while (!hero.defeated && frames++ < 120) engine.Step();
        Assert.True(hero.defeated);
        Assert.False(runner.ActiveInScene);
        Assert.True(message.ActiveInScene);
        Assert.Equal(word, message.GetComponent<UIText>()!.Text);
        Assert.Equal(1, scene.Scheduler.CountPending("restart"));
        // The word stays up until the restart, which comes when it always did: two seconds after the try ended.
        int after = 0;
        // Once the scene has changed, the first condition ends the loop without another increment,
        // so after equals the steps taken. At the cap it would be 301 and fail the exact
        // comparison below.
        while (engine.Scene == scene && after++ < 300)
        {
            Assert.True(message.ActiveInScene);
            engine.Step();
        }
        Assert.Equal(GameClock.FramesFor(2), after);
        Assert.Equal("start2", engine.Scene.Name);
        Assert.False(engine.Scene.FindByName("OutMessage")!.ActiveInScene);
    }

    [Fact]
    public void Walking_into_a_foe_ends_the_try_but_landing_on_it_defeats_it_once()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var scene = engine.Scene;
        var manager = engine.Find<GameManager>();
        var foes = scene.FindComponents<StageFoe>();
        var runner = scene.FindByName("Player")!;

        // Dropped on the first foe from above: a stomp, counted once.
        foes[0].walkSpeed = 0;
        runner.Position = foes[0].Position + new Vector2(0, 2.5f);
        // Long enough for the fall of 2.5 units and the landing. The stage counter starts at 2 and
        // must then read 1.
        engine.Run(0.8);
        Assert.True(foes[0].Owner.IsDestroyed);
        Assert.Equal(1, manager.Field<int>("enemy_level1"));
        // Hitting a foe that is already destroyed must not lower the counter again, or the stage
        // would clear with one foe left.
        foes[0].Strike(100);
        Assert.Equal(1, manager.Field<int>("enemy_level1"));
        Assert.False(runner.GetComponent<StageHero>()!.defeated);

        // Standing in the second one's path without punching: it walks into the runner.
        runner.Position = foes[1].Position + new Vector2(0.2f, 0.2f);
        engine.Run(0.3);
        Assert.True(runner.GetComponent<StageHero>()!.defeated);
        // Contact may last for several steps, but only one restart may be scheduled.
        Assert.Equal(1, scene.Scheduler.CountPending("restart"));
    }

    [Fact]
    public void A_stomp_bounces_the_runner_up_off_the_foe()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var foe = engine.Find<StageFoe>();
        var runner = engine.Scene.FindByName("Player")!;
        foe.walkSpeed = 0;
        runner.Position = foe.Position + new Vector2(0, 2.5f);
        // Stops on the step in which the foe dies, so y is the height at the stomp itself. A
        // runner that kept falling or stood still could not be 0.2 higher a tenth of a second
        // later.
        for (int i = 0; i < 60 && !foe.Owner.IsDestroyed; i++) engine.Step();
        Assert.True(foe.Owner.IsDestroyed);
        float y = runner.Position.Y;
        engine.Run(0.1);
        Assert.True(runner.Position.Y > y + 0.2f, $"from {y} to {runner.Position.Y}");
    }

    /// <summary>
    /// The first column is the time between the punch and the meeting. At 0.1 seconds the punch
    /// still counts and the foe falls; at 0.3 it has run out and the runner is beaten. Exactly one
    /// of the two must go in either case.
    /// </summary>
    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.3, true)]
    public void A_foe_met_within_a_fifth_of_a_second_of_a_punch_takes_it_later_it_ends_the_try(double after, bool heroOut)
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var foe = engine.Find<StageFoe>();
        var runner = engine.Scene.FindByName("Player")!;
        var hero = runner.GetComponent<StageHero>()!;
        foe.walkSpeed = 0;
        // A swing at nothing, then the runner lands beside the foe.
        runner.Position = foe.Position + new Vector2(-4, 0.15f);
        // Called directly, four units away from the foe, so the swing hits nothing and only starts
        // the time in which a later contact counts as a punch.
        hero.punch();
        engine.Run(after);
        runner.Position = foe.Position + new Vector2(0.2f, 0.2f);
        engine.Run(0.1);
        Assert.Equal(heroOut, hero.defeated);
        Assert.Equal(!heroOut, foe.Owner.IsDestroyed);
    }

    /// <summary>
    /// Two strikes of 100 leave this foe standing and the third fells it. The fourth comes after
    /// its end and must not push the counter from 0 to -1.
    /// </summary>
    [Fact]
    public void A_boss_survives_hits_until_its_health_is_spent_and_counts_once()
    {
        var engine = StageFixture.Game("level_03_vorn");
        engine.Step();
        var manager = engine.Find<GameManager>();
        var vorn = engine.Find<StageFoe>();
        vorn.Strike(100);
        vorn.Strike(100);
        Assert.False(vorn.Owner.IsDestroyed);
        Assert.Equal(1, manager.Field<int>("enemy_level3"));
        vorn.Strike(100);
        vorn.Strike(100);
        Assert.True(vorn.Owner.IsDestroyed);
        engine.Step();
        Assert.Equal(0, manager.Field<int>("enemy_level3"));
        // Covers the one-second delay between the cleared counter and the load of the next stage.
        engine.Run(1.1);
        Assert.Equal("level_04", engine.Scene.Name);
    }

    /// <summary>
    /// The counter starts at 3. The first foe takes 100 twice and lowers it once, to 2; the second
    /// takes 60 through TakeDamage and 60 through Strike and lowers it to 1. StageTally must agree
    /// with two beaten foes.
    /// </summary>
    [Fact]
    public void A_foe_spent_by_any_means_counts_once()
    {
        var engine = StageFixture.Game("level_04");
        engine.Step();
        var manager = engine.Find<GameManager>();
        var foes = engine.Scene.FindComponents<deatheffect>();
        foes[0].TakeDamage(100);
        foes[0].TakeDamage(100);
        engine.Run(0.1);
        Assert.Equal(2, manager.Field<int>("enemy_level4"));
        foes[1].TakeDamage(60);
        foes[1].Owner.GetComponent<StageFoe>()!.Strike(60);
        engine.Run(0.1);
        Assert.Equal(1, manager.Field<int>("enemy_level4"));
        Assert.Equal(2, engine.Find<StageTally>().defeated);
    }

    /// <summary>
    /// The offset is the foe's x minus the runner's. With "d" a foe at 1.2 is in front and hit, one
    /// at -1.2 is behind and spared, and one at 2.5 is out of reach.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "d", true)]
    [InlineData(-1.2f, "d", false)]
    [InlineData(-1.2f, "a", true)]
    [InlineData(2.5f, "d", false)]
    [InlineData(1.2f, "right", true)]
    [InlineData(-1.2f, "right", false)]
    [InlineData(-1.2f, "left", true)]
    [InlineData(1.2f, "left", false)]
    public void A_punch_reaches_the_foe_in_front_only(float offset, string facing, bool hit)
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var foe = engine.Find<StageFoe>();
        var runner = engine.Scene.FindByName("Player")!;
        // Turned the other way first, so that the key under test does the turning; the facing outlasts the key.
        foreach (var key in new[] { facing is "d" or "right" ? "a" : "d", facing })
        {
            // One step with the key down is enough to turn the runner. Releasing it before the
            // next key keeps the two directions from being held together.
            engine.Input.SetKey(key, true);
            engine.Step();
            engine.Input.SetKey(key, false);
        }
        foe.walkSpeed = 0;
        runner.Position = foe.Position + new Vector2(-offset, 0.15f);
        // No step follows before the check, so the punch has to resolve its hit within the call.
        runner.GetComponent<StageHero>()!.punch();
        Assert.Equal(hit, foe.Owner.IsDestroyed);
    }

    /// <summary>
    /// The door leads to the next scene number: start2 is 5 and level_02 is 6, while level_final at
    /// 9 leads on to endgame.
    /// </summary>
    [Theory]
    [InlineData("start2", "level_02")]
    [InlineData("level_final", "endgame")]
    public void The_secret_door_takes_the_way_by_scene_number(string stage, string next)
    {
        var engine = StageFixture.Game(stage);
        engine.Step();
        var scene = engine.Scene;
        var door = scene.FindByName("SecretDoor")!;
        scene.FindByName("Player")!.Position = door.Position;
        engine.Run(0.1);
        Assert.True(door.GetComponent<SecretExit>()!.used);
        Assert.True(scene.FindByName("SecretMessage")!.ActiveInScene);
        Assert.Equal(1, scene.Scheduler.CountPending("loadlevel_super"));
        // Together with the 0.1 seconds above this passes the two-second delay of the scheduled
        // move.
        engine.Run(2);
        Assert.Equal(next, engine.Scene.Name);
    }

    [Fact]
    public void The_secret_door_opens_for_the_runner_only_and_once()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var scene = engine.Scene;
        var door = scene.FindByName("SecretDoor")!;
        var crate = new GameObject("crate") { LocalPosition = door.Position };
        // A kinematic body without gravity stays in the doorway, so the door has a steady contact
        // to ignore.
        crate.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, GravityScale = 0 });
        crate.AddComponent(new BoxCollider(1f, 1f));
        scene.Add(crate);
        engine.Run(0.2);
        Assert.False(scene.FindByName("SecretMessage")!.ActiveInScene);
        Assert.Equal(0, scene.Scheduler.CountPending("loadlevel_super"));
        // The crate is removed first, so what follows is caused by the runner alone.
        scene.Destroy(crate);
        var runner = scene.FindByName("Player")!;
        // The runner leaves and comes back once. Both visits take 0.4 seconds in all, less than
        // the two-second delay, so the scene is still there and a second scheduled move would show
        // up in the count.
        for (int i = 0; i < 2; i++)
        {
            runner.Position = door.Position + new Vector2(-5, 0);
            engine.Run(0.1);
            runner.Position = door.Position;
            engine.Run(0.1);
        }
        Assert.True(scene.FindByName("SecretMessage")!.ActiveInScene);
        Assert.Equal(1, scene.Scheduler.CountPending("loadlevel_super"));
    }

    [Fact]
    public void The_closing_scene_offers_the_stages_again_and_the_way_back()
    {
        var engine = StageFixture.Game("endgame");
        engine.Step();
        Assert.NotNull(engine.Scene.FindComponent<adsbanner>());
        // Single also demands that just one button in the scene opens the stages.
        var again = engine.Scene.FindComponents<Button>().Single(b => b.OnClick == "Open");
        again.Click();
        engine.Step();
        Assert.Equal("start2", engine.Scene.Name);
    }
}
