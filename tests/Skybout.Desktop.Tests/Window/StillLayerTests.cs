using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// The still layer (a menu's unchanging start, copied in from a texture) must show exactly what drawing every item
/// each frame shows: while the pointer moves over translucent buttons, a label changes, and in a letterboxed window.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class StillLayerTests(StillRenderer window) : IClassFixture<StillRenderer>
{
    static readonly Sprite Backdrop = new("still-backdrop", 4, 4, () =>
        Enumerable.Range(0, 16).Select(i => new Color((byte)(i * 15), (byte)(200 - i * 10), 90)).ToArray());

    static void Build(Scene s)
    {
        var cam = new GameObject("cam");
        cam.AddComponent(new Engine.Camera { Background = new Color(10, 10, 10) });
        s.Add(cam);
        s.Add("back", new UIImage { Rect = new Rect(0, 0, 1280, 720), Sprite = Backdrop, Depth = -10 });
        for (int i = 0; i < 30; i++)
            s.Add("b" + i, new Button
            {
                Rect = new Rect(40 + i % 10 * 120, 200 + i / 10 * 110, 112, 100), Label = "Pick " + i,
                Normal = new Color(28, 52, 112, 235), Hover = new Color(52, 96, 190, 245),
            });
        // Portrait cards of the first row: a strip and a name lie over each button, as on the dense rosters.
        for (int i = 0; i < 10; i++)
        {
            var card = new Rect(40 + i * 120, 200, 112, 100);
            s.Add("strip" + i, new UIImage { Rect = new Rect(card.X, card.Y + 70, card.W, 30), Color = new Color(0, 0, 0, 160) });
            s.Add("name" + i, new UIText { Text = "Name " + i, Rect = new Rect(card.X, card.Y + 72, card.W, 26), Size = 18, Alignment = UIText.Align.Centre });
        }
        s.Add("title", new UIText { Text = "Choose", Rect = new Rect(0, 40, 1280, 80), Size = 48, Alignment = UIText.Align.Centre });
    }

    [WindowFact]
    public void A_menu_drawn_from_its_still_layer_matches_one_drawn_item_by_item() => SharedWindow.Run(() =>
    {
        var list = new SceneList();
        list.Add("menu", Build);
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        engine.Step();
        var buttons = engine.Scene.FindComponents<Button>().ToList();
        var title = engine.Scene.FindByName("title")!.GetComponent<UIText>()!;
        var r = window.Renderer;
        // Hover moves from button to button (patches), then a label changes (a full redraw), then none is hovered.
        var steps = new (Button? Hover, string Title)[]
        {
            (null, "Choose"), (buttons[3], "Choose"), (buttons[4], "Choose"), (buttons[14], "Choose"),
            (buttons[14], "Chosen"), (null, "Chosen"), (buttons[29], "Chosen"),
        };
        foreach (var (width, height) in new[] { (1280, 720), (1000, 700) })
        {
            SetWindowSize(width, height);
            Frame(r, engine, GetScreenWidth(), GetScreenHeight(), false);
            int w = GetScreenWidth(), h = GetScreenHeight();
            foreach (var (hover, text) in steps)
            {
                title.Text = text;
                r.Highlight = new ButtonHighlight(Hovered: hover);
                var still = Frame(r, engine, w, h, true);
                var plain = Frame(r, engine, w, h, false);
                int bad = 0, first = -1;
                // Scaled, the rasteriser may round a blended pixel one level apart at another place; nothing more.
                for (int i = 0; i < still.Count; i++)
                    if (Far(still[i], plain[i]))
                    {
                        bad++;
                        if (first < 0) first = i;
                    }
                int cols = (Math.Min(w, 1280) + 2) / 3;
                Assert.True(bad == 0, $"{bad} differ, first at {first % cols * 3},{first / cols * 3}: {still[Math.Max(first, 0)]} vs {plain[Math.Max(first, 0)]}; {w}x{h}, hover {hover?.Label ?? "none"}, title {text}: the pictures differ");
            }
        }
    });

    [WindowFact]
    public void A_picture_that_comes_after_its_screen_shows_in_the_still_layer() => SharedWindow.Run(() =>
    {
        // A played session does not wait for pictures: this one is painted only once the gate opens, frames after
        // the layer first held the screen without it.
        using var gate = new ManualResetEventSlim();
        var late = new Sprite("still-late", 4, 4, () =>
        {
            gate.Wait(TimeSpan.FromSeconds(20));
            return Enumerable.Range(0, 16).Select(i => new Color(230, (byte)(i * 12), 40)).ToArray();
        });
        var list = new SceneList();
        list.Add("menu", s =>
        {
            Build(s);
            s.Add("late", new UIImage { Rect = new Rect(900, 40, 300, 120), Sprite = late, Depth = -5 });
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        engine.Step();
        var r = window.Renderer;
        r.Textures.WaitForPictures = false;
        try
        {
            int w = GetScreenWidth(), h = GetScreenHeight();
            for (int i = 0; i < 5; i++) Frame(r, engine, w, h, true);
            Assert.False(late.IsPainted);
            gate.Set();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!late.IsPainted && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            Assert.True(late.IsPainted, "the picture was never painted beside the frames");
            Frame(r, engine, w, h, true);
            var still = Frame(r, engine, w, h, true);
            var plain = Frame(r, engine, w, h, false);
            Assert.True(still.SequenceEqual(plain), "the still layer kept the screen as it was before its picture came");
            // Its warm red is nowhere else on the screen.
            Assert.Contains(plain, p => p.Item1 > 200 && p.Item3 < 60);
        }
        finally
        {
            r.Textures.WaitForPictures = true;
        }
    });

    static bool Far((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int levels = 2) =>
        Math.Abs(a.R - b.R) > levels || Math.Abs(a.G - b.G) > levels || Math.Abs(a.B - b.B) > levels;

    /// <summary>The back buffer after drawing the canvas, sampled every <paramref name="step"/>th pixel.</summary>
    static List<(byte, byte, byte)> Frame(Renderer r, GameEngine engine, int w, int h, bool stillLayer, int step = 3)
    {
        r.StillLayerOn = stillLayer;
        BeginDrawing();
        r.BeginScreen(w, h);
        r.DrawCanvas(engine);
        r.EndScreen();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        EndDrawing();
        var pixels = new List<(byte, byte, byte)>();
        try
        {
            for (int y = 0; y < Math.Min(h, img.Height); y += step)
                for (int x = 0; x < Math.Min(w, img.Width); x += step)
                {
                    var c = GetImageColor(img, x, y);
                    pixels.Add((c.R, c.G, c.B));
                }
        }
        finally
        {
            UnloadImage(img);
        }
        r.StillLayerOn = true;
        return pixels;
    }
}

/// <summary>One renderer for a class's tests, in the shared window, made on first use.</summary>
public sealed class StillRenderer : IDisposable
{
    Renderer? renderer;

    /// <summary>On the window's thread (inside <see cref="SharedWindow.Run"/>) only.</summary>
    public Renderer Renderer
    {
        get
        {
            // Comparisons, not a game: no waiting for the display's pace (a host's first frame sets one).
            SetTargetFPS(0);
            return renderer ??= new Renderer();
        }
    }

    public void Dispose()
    {
        if (renderer is { } r) SharedWindow.Run(r.Dispose);
    }
}
