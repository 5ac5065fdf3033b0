using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Stages;

/// <summary>The stages' follow camera: the runner is never drawn under the HUD or a button.</summary>
public class StageViewTests
{
    public static TheoryData<string> Stages() => [.. StageScenes.Plans.Keys];

    /// <summary>Where the object's collider is drawn on the canvas, through the engine's view.</summary>
    static Rect OnCanvas(ViewRect view, GameObject o)
    {
        var (centre, half) = o.GetComponent<BoxCollider>()!.Bounds;
        float ppu = UIElement.CanvasHeight / view.Height;
        float x = UIElement.CanvasWidth / 2 + (centre.X - half.X - view.X) * ppu;
        float y = UIElement.CanvasHeight / 2 - (centre.Y + half.Y - view.Y) * ppu;
        return new Rect(x, y, 2 * half.X * ppu, 2 * half.Y * ppu);
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// At both ends of every stage, where the camera stops and the runner walks on towards the edge of the picture
    /// (the punch button's corner), running into the wall and jumping.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void The_runner_stays_clear_of_the_HUD_and_the_punch_button_at_both_ends(string stage)
    {
        var plan = StageScenes.Plans[stage];
        foreach (var (x, key) in new[] { (plan.Ground[0].X0 + 1.5f, "a"), (plan.Width - 1f, "d") })
        {
            var play = new Play().Do("load " + stage, "frames 1");
            var scene = play.Engine.Scene;
            var hero = scene.FindWithTag("Player")!;
            hero.Position = new Vector2(x, 1.5f);
            play.Do("hold " + key);
            for (int frame = 0; frame < 300 && play.Engine.Scene == scene; frame++)
            {
                play.Engine.Input.SetKey("space", frame % 50 < 12);
                play.Engine.Step();
                // Down a pit it leaves the picture through the ground's band: that is not standing under anything.
                if (!hero.ActiveInScene || hero.Position.Y < 0.5f) continue;
                var body = OnCanvas(scene.View, hero);
                foreach (var ui in scene.FindComponents<UIElement>(includeInactive: false))
                {
                    if (ui.Depth < 0 || ui.Rect.W >= UIElement.CanvasWidth || ui is UIText { Text.Length: 0 }) continue;
                    Assert.False(Overlap(body, ui.Rect), $"frame {frame}: the runner at {hero.Position} ({body}) is under {ui.Owner.Name} {ui.Rect}");
                }
            }
        }
    }
}
