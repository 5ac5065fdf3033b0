/*
 * Checks that the stage layouts can be played, in two ways. The first test drives the real runner
 * through the physics, choosing each step from line casts and the planned spikes whether to hold
 * the jump key. The second works on the plan data alone and follows the ledges down from the
 * secret door.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

/// <summary>Every stage can be crossed with the keys alone: a simple runner that jumps at edges, walls and spikes.</summary>
public class StageCrossingTests
{
    [Theory]
    [InlineData("start2")]
    [InlineData("level_02")]
    [InlineData("level_03_vorn")]
    [InlineData("level_04")]
    [InlineData("level_final")]
    public void A_runner_holding_right_and_jumping_at_obstacles_reaches_the_far_end(string stage)
    {
        var engine = StageFixture.Game(stage);
        var scene = engine.Scene;
        // Foes are the player's business, not the layout's: take them out of the way.
        foreach (var foe in scene.FindComponents<StageFoe>()) scene.Destroy(foe.Owner);
        // Touching the door would schedule a scene change and break the check that the scene stays
        // the same.
        scene.Destroy(scene.FindByName("SecretDoor")!);
        var plan = StageScenes.Plans[stage];
        // X is the centre of a row of spikes, so this gives the left edge, the side the runner
        // meets first.
        var spikes = plan.Spikes.Select(sp => sp.X - sp.W / 2).ToList();
        var runner = scene.FindByName("Player")!;
        var hero = runner.GetComponent<StageHero>()!;
        engine.Input.SetKey("d", true);
        float best = 0;
        for (int i = 0; i < GameClock.FramesFor(40) && runner.Position.X < plan.Width - 3; i++)
        {
            var p = runner.Position;
            var physics = scene.Physics;
            // Looks down from a point 0.9 ahead; no hit means a gap.
            bool groundAhead = physics.LineCast(new Vector2(p.X + 0.9f, p.Y), new Vector2(p.X + 0.9f, p.Y - 1.2f), "Platform", out _);
            // Two heights are probed, so both a low step and a block at head height count as a
            // wall.
            bool wallAhead = physics.LineCast(new Vector2(p.X, p.Y - 0.4f), new Vector2(p.X + 1.0f, p.Y - 0.4f), "Platform", out _)
                || physics.LineCast(new Vector2(p.X, p.Y + 0.5f), new Vector2(p.X + 1.0f, p.Y + 0.5f), "Platform", out _);
            // A spike edge at x 10 calls for a jump while the runner is between 8.8 and 9.6.
            bool spikeAhead = spikes.Any(x => x - p.X > 0.4f && x - p.X < 1.2f);
            // Set anew before each step, so the key is released as soon as the way is clear.
            engine.Input.SetKey("space", !groundAhead || wallAhead || spikeAhead);
            engine.Step();
            Assert.False(hero.defeated, $"{stage}: out at x {p.X:0.0}, y {p.Y:0.0}");
            best = MathF.Max(best, runner.Position.X);
            Assert.Same(scene, engine.Scene);
        }
        Assert.True(best >= plan.Width - 3, $"{stage}: got to x {best:0.0} of {plan.Width}");
    }

    [Theory]
    [InlineData("start2")]
    [InlineData("level_02")]
    [InlineData("level_03_vorn")]
    [InlineData("level_04")]
    [InlineData("level_final")]
    public void The_secret_door_stands_on_a_ledge_that_steps_of_a_jump_reach(string stage)
    {
        var plan = StageScenes.Plans[stage];
        // The door's centre sits 0.7 above its ledge. Single fails if no ledge, or more than one,
        // fits.
        var under = plan.Ledges.Single(l => MathF.Abs(l.X - plan.Secret.X) < l.W / 2 && MathF.Abs(plan.Secret.Y - 0.7f - l.Top) < 0.05f);
        // Climb down from the door's ledge: every step is within a jump of a lower one, or of the ground.
        var step = under;
        while (step.Top > 1.56f)
        {
            // A step may rise 1.4 at most and bridge a gap under 1.5 between edges: widths of 3
            // and 2 allow centres less than 4 apart.
            var lower = plan.Ledges.Where(l => l.Top < step.Top && step.Top - l.Top <= 1.4f && MathF.Abs(l.X - step.X) < (l.W + step.W) / 2 + 1.5f).ToList();
            Assert.True(lower.Count > 0, $"{stage}: nothing leads up to the ledge at {step.X}");
            // Each chosen ledge is strictly lower than the last, so the descent must end.
            step = lower.OrderByDescending(l => l.Top).First();
        }
    }
}
