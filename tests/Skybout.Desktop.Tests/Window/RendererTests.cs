using System.Numerics;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The renderer in this process, in a hidden window (a display is needed: ./run-tests provides Xvfb).</summary>
[Collection(WindowCollection.Name)]
public class RendererTests
{
    static readonly Color Sky = new(20, 40, 200), Wall = new(220, 30, 30), Badge = new(30, 220, 60);

    sealed class Dot : WorldPainter
    {
        public override void Paint(IWorldCanvas canvas) => canvas.Circle(new Vector2(1f, 0), 0.5f, new Color(250, 250, 40));
    }

    static void Build(Scene s)
    {
        var cam = new GameObject("cam");
        cam.AddComponent(new Engine.Camera { ViewHeight = 10, Background = Color.Black });
        s.Add(cam);
        s.Add("back", new UIImage { Rect = new Rect(0, 0, 1280, 720), Color = Sky, Depth = -100 });
        s.Add("wall", new ShapeRenderer { Size = new Vector2(2, 2), Fill = Wall });
        var halves = new Sprite("halves", 2, 1, () => [Color.White, Color.Black]);
        var facingLeft = new GameObject("mirrored") { LocalPosition = new Vector2(-4, 0), LocalRotationY = 180 };
        facingLeft.AddComponent(new SpriteRenderer { Sprite = halves, Size = new Vector2(2, 1) });
        s.Add(facingLeft);
        var dot = new GameObject("dot") { LocalPosition = new Vector2(3, 0), LocalRotationY = 180 };
        dot.AddComponent(new Dot());
        s.Add(dot);
        s.Add("badge", new UIImage { Rect = new Rect(635, 355, 10, 10), Color = Badge, Depth = 5 });
        var fill = new UIImage { Rect = new Rect(100, 600, 400, 20), Color = Badge, Depth = 31 };
        s.Add("fill", fill);
        s.Add("slider", new Slider { Rect = new Rect(100, 600, 400, 20), MaxValue = 100, Fill = fill, Value = 25, Background = Color.Black, Depth = 30 });
        s.Add("label", new UIText { Text = "Hello", Rect = new Rect(0, 650, 1280, 60), Size = 40, Alignment = UIText.Align.Centre });
        s.Add("stick", new Joystick { Rect = new Rect(1000, 450, 200, 200) });
        var pe = new ParticleEffect { Looping = true, Radius = 2 };
        s.Add("sparks", pe);
    }

    [WindowFact]
    public void Every_model_draws_in_the_placement_order_and_sprites_mirror_with_rotation() => SharedWindow.Run(() =>
    {
        var list = new SceneList();
        list.Add("showcase", Build);
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        engine.Scene.FindComponent<ParticleEffect>()!.Play();
        engine.Step();
        var file = Path.Combine(Path.GetTempPath(), $"skybout-render-{Environment.ProcessId}.png");
        using (var host = new WindowHost(engine, hidden: true, withAudio: false))
        {
            host.Renderer.DrawFrame(engine);
            Assert.Null(Screenshots.SaveCanvas(host.Renderer, file));
            var img = LoadImage(file);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                // 72 px per unit: the wall spans 568..712 around the centre; the badge sits over it.
                Assert.Equal(Badge, At(img, 640, 360));
                Assert.Equal(Wall, At(img, 690, 360));
                Assert.Equal(Sky, At(img, 10, 10));
                // Mirrored: the black half is on the left (the sprite at x=-4 covers 280..424).
                Assert.True(At(img, 320, 360).R < 60, "mirrored sprite's left half is dark");
                Assert.True(At(img, 390, 360).R > 200, "mirrored sprite's right half is light");
                // The painter's dot sits 1 unit ahead of its object, which faces left: at x = 2 units.
                Assert.Equal(new Color(250, 250, 40), At(img, 640 + 2 * 72, 360));
                // A quarter of the slider is filled.
                Assert.Equal(Badge, At(img, 150, 610));
                Assert.Equal(Color.Black, At(img, 400, 610));
            }
            finally
            {
                UnloadImage(img);
                File.Delete(file);
            }
        }
    });

    static Color At(Raylib_cs.Image img, int x, int y)
    {
        var c = GetImageColor(img, x, y);
        return new Color(c.R, c.G, c.B, c.A);
    }
}

/// <summary>The F3 line in the real scenes: never over the HUD (it used to sit on the player's health bar).</summary>
[Collection(WindowCollection.Name)]
public class FrameTimeSpotTests
{
    [WindowFact]
    public void The_frame_time_line_finds_a_place_clear_of_the_HUD_in_a_fight_and_a_stage() => SharedWindow.Run(() =>
    {
        var engine = Skybout.Game.GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        engine.Start(0);
        // One host for the four scenes; the controls up: the most the HUD ever covers.
        using var host = new WindowHost(engine, hidden: true, withAudio: false, settings: new Settings { TouchControls = Skybout.Game.Show.TouchMode.Always });
        foreach (var scene in new[] { "battle_arena6", "scene_03", "start2", "Menu_battle6" })
        {
            engine.Start(engine.SceneList.Resolve(scene));
            engine.Step();
            host.Renderer.DrawFrame(engine);
            var spot = host.FrameTimeSpot();
            Assert.False(host.Renderer.Covers(spot), $"{scene}: the line at {spot} covers the HUD");
            if (scene == "battle_arena6") Assert.True(host.Renderer.Covers(new Rect(8, 8, 230, 34)), "the old corner was clear after all");
        }
    });
}
