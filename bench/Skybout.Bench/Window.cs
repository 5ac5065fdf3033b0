using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using static Raylib_cs.Raylib;

namespace Skybout.Bench;

/// <summary>Figures measured in a real window (under Xvfb when there is no display).</summary>
static class Window
{
    static string Root => Directory.GetCurrentDirectory();

    public static void All(Figures figures)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window figures: no display (run through bench/run, which starts Xvfb)");
            return;
        }
        Startup(figures);
        InProcess(figures);
    }

    /// <summary>
    /// Process start to the title's first drawn frame (and out again), against a bare Raylib-cs program opening the
    /// same window and drawing one frame; the two alternate so the ratio holds on a busy machine.
    /// </summary>
    static void Startup(Figures figures)
    {
        string game = Path.Combine(Root, "src/Skybout.Desktop/bin/Release/net10.0/skybout.dll");
        string bare = Path.Combine(Root, "bench/Skybout.BareWindow/bin/Release/net10.0/Skybout.BareWindow.dll");
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "frames 1\nstate\n");
        var prefs = Path.Combine(Path.GetTempPath(), "skybout-bench-prefs.json");
        var ours = new List<double>();
        var theirs = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            double a = Time("dotnet", $"\"{game}\" --script \"{script}\" --prefs \"{prefs}\"");
            double b = Time("dotnet", $"\"{bare}\" startup");
            if (i == 0) continue; // both pay for a cold disk cache once
            ours.Add(a);
            theirs.Add(b);
        }
        File.Delete(script);
        double ms = Stats.Median(ours.ToArray()), ratio = ms / Stats.Median(theirs.ToArray());
        figures.Add("startup_ms", ms, "ms");
        figures.Add("startup_ratio", ratio, "x", "<= 2.0", ratio <= 2.0);
    }

    /// <summary>Process start until its first line on standard output, printed right after its first drawn frame.</summary>
    static double Time(string exe, string args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardOutput.ReadLine();
        double ms = sw.Elapsed.TotalMilliseconds;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return ms;
    }

    /// <summary>Draw times of our renderer mid-fight and on a selection screen, vsync off, uncapped.</summary>
    static void InProcess(Figures figures)
    {
        var log = new GameLog { WarningSink = TextWriter.Null };
        var engine = GameSetup.CreateEngine(null, 4242, log);
        engine.Ads.AutoClose = true;
        using var host = new WindowHost(engine, hidden: false, withAudio: false);
        SetTargetFPS(0);
        var renderer = host.Renderer;

        // Mid-fight in battle_arena6.
        foreach (var (k, v) in new[] { ("story", 0), ("survival", 0), ("menu3", 0), ("player_index", 5), ("enemy_index", 12) })
            engine.Prefs.SetInt(k, v);
        engine.Start(engine.SceneList.Find("battle_arena6"));
        var fight = new double[600];
        int items = 0;
        for (int f = -120; f < fight.Length; f++)
        {
            engine.Input.SetKey("d", f % 240 < 100);
            engine.Input.SetKey("space", (f & 31) < 2);
            engine.Step();
            var sw = Stopwatch.StartNew();
            BeginDrawing();
            renderer.DrawFrame(engine);
            renderer.Present(GetScreenWidth(), GetScreenHeight());
            EndDrawing();
            if (f >= 0) fight[f] = sw.Elapsed.TotalMilliseconds;
            if (f == 0) items = CountDrawn(engine.Scene);
        }
        double p99 = Stats.Percentile(fight, 99);
        figures.Add("render_frame_ms_p99", p99, "ms", "<= 8", p99 <= 8);

        // The reference: a bare Raylib-cs loop drawing as many textured quads, rectangles and circles, in the same window.
        var (rects, circles, textures) = (items * 3, items / 2, items);
        var bare = BareFrames(rects, circles, textures, 600);
        double ratio = p99 / Stats.Percentile(bare, 99);
        figures.Add("render_overhead_ratio", ratio, "x", "<= 1.3", ratio <= 1.3);

        // Menu_battle6: 71 portrait buttons with the pointer moving over them.
        engine.Start(engine.SceneList.Find("Menu_battle6"));
        var select = new double[600];
        for (int f = -60; f < select.Length; f++)
        {
            float t = f * 0.02f;
            var pointer = new Vector2(640 + 560 * MathF.Sin(t), 360 + 300 * MathF.Sin(t * 1.7f));
            engine.Input.Pointer = pointer;
            renderer.Hovered = PointerInput.HitButton(engine.Scene, pointer);
            engine.Step();
            var sw = Stopwatch.StartNew();
            BeginDrawing();
            renderer.DrawFrame(engine);
            renderer.Present(GetScreenWidth(), GetScreenHeight());
            EndDrawing();
            if (f >= 0) select[f] = sw.Elapsed.TotalMilliseconds;
        }
        double sp99 = Stats.Percentile(select, 99);
        figures.Add("select_frame_ms_p99", sp99, "ms", "<= 8", sp99 <= 8);
    }

    /// <summary>How many things the scene asks to be drawn: the renderer's list for the reference loop.</summary>
    static int CountDrawn(Scene scene)
    {
        int n = 0;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (c is SpriteRenderer or ShapeRenderer or WorldPainter or UIElement or ParticleEffect) n++;
        }
        return n;
    }

    static double[] BareFrames(int rects, int circles, int textures, int frames)
    {
        var img = GenImageChecked(64, 64, 8, 8, Raylib_cs.Color.Orange, Raylib_cs.Color.DarkBlue);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        var target = LoadRenderTexture(1280, 720);
        var times = new double[frames];
        for (int f = -60; f < frames; f++)
        {
            var sw = Stopwatch.StartNew();
            BeginDrawing();
            BeginTextureMode(target);
            ClearBackground(new Raylib_cs.Color(16, 20, 38, 255));
            for (int i = 0; i < textures; i++)
                DrawTexturePro(tex, new Rectangle(0, 0, 64, 64), new Rectangle(20 + i * 7 % 1200, 40 + i * 13 % 600, 64, 64), default, 0, Raylib_cs.Color.White);
            for (int i = 0; i < rects; i++) DrawRectangle(10 + i * 11 % 1200, 10 + i * 17 % 680, 40, 20, Raylib_cs.Color.SkyBlue);
            for (int i = 0; i < circles; i++) DrawCircle(30 + i * 19 % 1200, 30 + i * 23 % 660, 12, Raylib_cs.Color.Gold);
            EndTextureMode();
            ClearBackground(Raylib_cs.Color.Black);
            DrawTexturePro(target.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), default, 0, Raylib_cs.Color.White);
            EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        UnloadRenderTexture(target);
        UnloadTexture(tex);
        return times;
    }
}
