using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Desktop;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Bench;

/// <summary>Figures measured in a real window (under Xvfb when there is no display).</summary>
static class Window
{
    static string Root => Directory.GetCurrentDirectory();
    static string? Shots => Environment.GetEnvironmentVariable("BENCH_SHOTS");

    public static void All(Figures figures)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window figures: no display (run through bench/run, which starts Xvfb)");
            return;
        }
        Startup(figures);
        NativeStartup(figures);
        FreshProcesses(figures);
        InProcess(figures);
    }

    public static void InProcessOnly(Figures figures) => InProcess(figures);

    static string Bench => typeof(Window).Assembly.Location;

    /// <summary>The GL counter to preload into the children, when bench/run could build it.</summary>
    static string? Counter
    {
        get
        {
            var path = Environment.GetEnvironmentVariable("BENCH_GLCOUNT") ?? Path.Combine(Root, "bench", "out", "libglcount.so");
            return File.Exists(path) ? Path.GetFullPath(path) : null;
        }
    }

    /// <summary>Run one child mode in a fresh process; its `name value` lines, its `#` lines echoed with BENCH_DETAIL.</summary>
    static Dictionary<string, double> RunChild(string mode, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Bench);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Counter is { } counter) psi.Environment["LD_PRELOAD"] = counter;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var result = new Dictionary<string, double>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith('#'))
            {
                if (Detail) Console.WriteLine($"{mode}: {line[1..].Trim()}");
                continue;
            }
            var parts = line.Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v))
                result[parts[0]] = v;
        }
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"{mode}: the child failed ({p.ExitCode}): {err.Result.Trim()}");
        return result;
    }

    static double Median(IEnumerable<double> values) => Stats.Median(values.ToArray());

    /// <summary>
    /// What a player meets in a fresh process of the game: the first arena (three processes; the median of their
    /// longest frames), a real key into a fight, the memory at the title against a bare window (alternating), and a
    /// long session of fights and scene changes (allocations, GL draws, full collections).
    /// </summary>
    static void FreshProcesses(Figures figures)
    {
        if (Counter == null) Console.WriteLine("GL figures: no counter (bench/run builds bench/gl/glcount.c with cc); key_to_frame and gl_draws not measured");
        var first = Enumerable.Range(0, 3).Select(_ => RunChild("first-arena")).Where(r => r.ContainsKey("first_arena_load_ms")).ToList();
        if (first.Count > 0)
        {
            double load = Median(first.Select(r => r["first_arena_load_ms"])), longest = Median(first.Select(r => r["first_load_longest_frame_ms"]));
            figures.Add("first_arena_load_ms", load, "ms", "<= 150", load <= 150);
            figures.Add("first_load_longest_frame_ms", longest, "ms", "<= 16.7", longest <= 1000.0 / 60);
            figures.Add("first_load_frames_over_16_7", Median(first.Select(r => r["first_load_frames_over_16_7"])), "frames");
        }

        var key = RunChild("key", "60");
        if (key.TryGetValue("key_to_frame_ms_p90", out double p90))
        {
            figures.Add("key_to_frame_ms_p90", p90, "ms", "<= 20", p90 <= 20);
            figures.Add("key_to_frame_ms_median", key["key_to_frame_ms_median"], "ms");
        }

        string bare = Path.Combine(Root, "bench/Skybout.BareWindow/bin/Release/net10.0/Skybout.BareWindow.dll");
        var ours = new List<double>();
        var theirs = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            if (TitleRss() is double rss) ours.Add(rss);
            var r = Time("dotnet", $"\"{bare}\" rss", readAll: true);
            if (double.TryParse(r.Output.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double b)) theirs.Add(b);
        }
        if (ours.Count > 0 && theirs.Count > 0)
        {
            double ratio = Median(ours) / Median(theirs);
            figures.Add("rss_title_mb", Median(ours), "MB");
            figures.Add("rss_bare_window_mb", Median(theirs), "MB");
            figures.Add("rss_title_ratio", ratio, "x", "<= 1.3", ratio <= 1.3);
        }
        // The managed heap at the title, from a game hosted here (what the runtime reports; BENCH_DETAIL=1 adds where
        // the resident memory is, by mapping).
        if (RunChild("title-rss").TryGetValue("managed_mb", out double managed)) figures.Add("managed_title_mb", managed, "MB");

        var steady = RunChild("steady");
        if (steady.TryGetValue("window_alloc_bytes_per_frame_fight", out double fightBytes))
        {
            double bytes = Math.Max(fightBytes, steady["window_alloc_bytes_per_frame_menu"]);
            figures.Add("window_alloc_bytes_per_frame", bytes, "B", "0", bytes < 0.5);
            figures.Add("window_alloc_bytes_per_frame_fight", fightBytes, "B");
            figures.Add("window_alloc_bytes_per_frame_menu", steady["window_alloc_bytes_per_frame_menu"], "B");
        }
        if (steady.TryGetValue("gl_draws_per_fight_frame", out double draws))
        {
            figures.Add("gl_draws_per_fight_frame", draws, "draws", "<= 10", draws <= 10);
            figures.Add("gl_draws_per_fight_frame_mean", steady["gl_draws_per_fight_frame_mean"], "draws");
        }
        string minutes = Environment.GetEnvironmentVariable("BENCH_SESSION_MINUTES") ?? "10";
        var session = RunChild("session", minutes);
        if (session.TryGetValue("gen2_after_title", out double gen2))
        {
            figures.Add("gen2_after_title", gen2, "blocking collections", "0", gen2 == 0);
            figures.Add("gen2_background_after_title", session["gen2_background_after_title"], "collections");
        }
        if (session.TryGetValue("session_rss_mb", out double sessionRss))
            figures.Add("session_rss_mb", sessionRss, "MB");
    }

    /// <summary>
    /// The players' native build (tools/package, named by SKYBOUT_PACKAGE) to the title's first drawn frame, against
    /// the bare Raylib-cs program built the same way (BENCH_BARE_NATIVE), alternating; and the download's size.
    /// </summary>
    static void NativeStartup(Figures figures)
    {
        var tarball = Environment.GetEnvironmentVariable("SKYBOUT_PACKAGE");
        var bare = Environment.GetEnvironmentVariable("BENCH_BARE_NATIVE");
        if (string.IsNullOrEmpty(tarball) || string.IsNullOrEmpty(bare) || !File.Exists(tarball) || !File.Exists(bare))
        {
            Console.WriteLine("native figures: no package or bare native window (bench/run makes both)");
            return;
        }
        figures.Add("package_mb", new FileInfo(tarball).Length / 1e6, "MB");
        var folder = Path.Combine(Path.GetDirectoryName(tarball)!, Path.GetFileName(tarball)[..^".tar.gz".Length]);
        var game = Path.Combine(folder, "skybout");
        StartupAgainst(figures, "startup_native", 1.15, 12, (script, prefs) => Time(game, $"--script \"{script}\" --prefs \"{prefs}\"").Ms, () => Time(bare, "startup").Ms);
    }

    /// <summary>
    /// Process start to the title's first drawn frame (and out again), against a bare Raylib-cs program opening the
    /// same window and drawing one frame; the two alternate so the ratio holds on a busy machine.
    /// </summary>
    static void Startup(Figures figures)
    {
        string game = Path.Combine(Root, "src/Skybout.Desktop/bin/Release/net10.0/skybout.dll");
        string bare = Path.Combine(Root, "bench/Skybout.BareWindow/bin/Release/net10.0/Skybout.BareWindow.dll");
        StartupAgainst(figures, "startup", 2.0, 7, (script, prefs) => Time("dotnet", $"\"{game}\" --script \"{script}\" --prefs \"{prefs}\"").Ms,
            () => Time("dotnet", $"\"{bare}\" startup").Ms);
    }

    /// <summary>NAME_ms and NAME_ratio: the game to the title's first frame (a script of one frame and a state line) against the bare program.</summary>
    static void StartupAgainst(Figures figures, string name, double target, int rounds, Func<string, string, double> game, Func<double> bare)
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "frames 1\nstate\n");
        var prefs = Path.Combine(Path.GetTempPath(), $"skybout-bench-{name}-prefs.json");
        var (ours, theirs) = Alternate(rounds, () => game(script, prefs), bare);
        File.Delete(script);
        double ms = Stats.Median(ours), ratio = ms / Stats.Median(theirs);
        figures.Add(name + "_ms", ms, "ms");
        figures.Add(name + "_ratio", ratio, "x", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<= {target:0.0#}"), ratio <= target);
    }

    /// <summary>
    /// Rounds of both starts, the reference first every other round so that neither always starts on a machine just
    /// woken; the first round of each order (a cold disk cache) is not counted.
    /// </summary>
    static (double[] Ours, double[] Theirs) Alternate(int rounds, Func<double> ours, Func<double> theirs)
    {
        var a = new List<double>();
        var b = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            bool theirsFirst = (i & 1) == 1;
            double t = theirsFirst ? theirs() : 0;
            double o = ours();
            if (!theirsFirst) t = theirs();
            if (i < 2) continue;
            a.Add(o);
            b.Add(t);
        }
        return (a.ToArray(), b.ToArray());
    }

    /// <summary>
    /// The game's own process as the launcher starts it (a fresh installation, nothing pausing it), its resident
    /// memory read after five seconds of the title, as the bare window reads its own after five seconds of drawing.
    /// </summary>
    static double? TitleRss()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-bench-rss-");
        try
        {
            var settings = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(settings, "{\"pauseOnFocusLoss\": false}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(Root, "src/Skybout.Desktop/bin/Release/net10.0/skybout.dll"), "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--settings", settings })
                psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_EnableDiagnostics"] = "0";
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Its window is up about 0.2 s after the start, the bare window's about 0.1 s after its own.
            bool exited = p.WaitForExit(5200);
            double? rss = exited ? null : Child.Resident(p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!exited) p.Kill();
            p.WaitForExit();
            if (rss == null) Console.WriteLine("title rss: the game ended before its title had been up five seconds");
            return rss;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Process start until its first line on standard output, printed right after its first drawn frame.</summary>
    static (double Ms, string Output) Time(string exe, string args, bool readAll = false)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string first = p.StandardOutput.ReadLine() ?? "";
        double ms = sw.Elapsed.TotalMilliseconds;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (ms, first);
    }

    /// <summary>Draw times of our renderer mid-fight and on a selection screen, vsync off, uncapped.</summary>
    static void InProcess(Figures figures)
    {
        var log = new GameLog { WarningSink = TextWriter.Null };
        var engine = GameSetup.CreateEngine(null, 4242, log);
        engine.Ads.AutoClose = true;
        // Vsync off: the figure is what drawing costs, not the display's pace.
        using var host = new WindowHost(engine, hidden: false, withAudio: false, settings: new Settings { VSync = false });
        // The host paces the window from its first frame on: drawn once, then unpaced.
        host.DrawFrame();
        SetTargetFPS(0);
        var renderer = host.Renderer;

        // A fight in battle_arena6 for the whole measured window (healths kept up). Each frame is drawn by the game with its Raylib calls written down (which
        // counts against us), and those calls replayed by a bare loop: the reference draws exactly what we drew,
        // back to back. Many frames: a p99 of a few hundred is one unlucky stall on a busy machine.
        foreach (var (k, v) in new[] { ("story", 0), ("survival", 0), ("menu3", 0), ("player_index", 5), ("enemy_index", 12) })
            engine.Prefs.SetInt(k, v);
        engine.Start(engine.SceneList.Find("battle_arena6"));
        var fight = new double[1500];
        var bare = new double[fight.Length];
        var ops = new List<DrawOp>(4096);
        var previous = new List<DrawOp>(4096);
        var kinds = new long[Enum.GetValues<DrawKind>().Length];
        long textSwitches = 0, allocated = 0;
        double Replay(List<DrawOp> list)
        {
            var sw = Stopwatch.StartNew();
            BeginDrawing();
            Gfx.Replay(list, 0, list.Count);
            EndDrawing();
            return sw.Elapsed.TotalMilliseconds;
        }
        var healths = new Healths();
        for (int f = -120; f < fight.Length; f++)
        {
            engine.Input.SetKey("d", f % 240 < 100);
            engine.Input.SetKey("space", (f & 31) < 2);
            // Nobody dies: every measured frame is the fight.
            if (f % 60 == 0) healths.Refill(engine);
            engine.Step();
            if (engine.Scene.Name != "battle_arena6") throw new InvalidOperationException("the measured fight ended at frame " + f);
            // Every other frame the bare loop goes first (with the last frame's calls), so neither side always
            // draws straight after the game's step.
            bool bareFirst = (f & 1) != 0 && previous.Count > 0;
            double reference = bareFirst ? Replay(previous) : 0;
            (ops, previous) = (previous, ops);
            ops.Clear();
            Gfx.Log = ops;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.DrawFrame();
            double ours = sw.Elapsed.TotalMilliseconds;
            if (f >= 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Gfx.Log = null;
            if (!bareFirst) reference = Replay(ops);
            if (f < 0) continue;
            fight[f] = ours;
            bare[f] = reference;
            if (f == 300 && Shots is { } d1) SaveScreen(host, engine, Path.Combine(d1, "fight.png"));
            foreach (var o in ops) kinds[(int)o.Kind]++;
            textSwitches += Switches(ops);
        }
        if (Detail) Describe("fight", kinds, textSwitches, fight.Length);
        if (Detail) Console.WriteLine($"fight: {allocated / (double)fight.Length:0.#} B allocated per drawn frame (calls written down included); p50 {Stats.Median(fight):0.00} ms, bare {Stats.Median(bare):0.00} ms");
        if (Detail)
            foreach (var o in ops)
                Console.WriteLine($"  {o.Kind} n{o.N} a{o.A:0.#} b{o.B:0.#} p{o.P} r({o.R.X:0},{o.R.Y:0},{o.R.Width:0},{o.R.Height:0}) tex {o.Tex.Id} {o.Text}");
        double p99 = Stats.Percentile(fight, 99);
        figures.Add("render_frame_ms_p99", p99, "ms", "<= 8", p99 <= 8);
        double ratio = p99 / Stats.Percentile(bare, 99);
        figures.Add("render_overhead_ratio", ratio, "x", "<= 1.3", ratio <= 1.3);

        // Menu_battle6: 71 portrait buttons with the pointer moving over them.
        engine.Start(engine.SceneList.Find("Menu_battle6"));
        var select = new double[600];
        var selectKinds = new long[kinds.Length];
        long selectSwitches = 0;
        for (int f = -60; f < select.Length; f++)
        {
            float t = f * 0.02f;
            host.MovePointer(new Vector2(640 + 560 * MathF.Sin(t), 360 + 300 * MathF.Sin(t * 1.7f)));
            engine.Step();
            ops.Clear();
            if (Detail) Gfx.Log = ops;
            var sw = Stopwatch.StartNew();
            host.DrawFrame();
            Gfx.Log = null;
            if (f >= 0) select[f] = sw.Elapsed.TotalMilliseconds;
            if (f >= 0) foreach (var o in ops) selectKinds[(int)o.Kind]++;
            if (f >= 0) selectSwitches += Switches(ops);
            if (f == 300 && Shots is { } d2) SaveScreen(host, engine, Path.Combine(d2, "select.png"));
        }
        if (Detail) Describe("select", selectKinds, selectSwitches, select.Length);
        double sp99 = Stats.Percentile(select, 99);
        figures.Add("select_frame_ms_p99", sp99, "ms", "<= 8", sp99 <= 8);
    }

    static void SaveScreen(WindowHost host, GameEngine engine, string path)
    {
        // The back buffer is gone after the swap: draw the frame again and read it before showing it.
        BeginDrawing();
        host.Renderer.BeginScreen(GetScreenWidth(), GetScreenHeight());
        host.Renderer.DrawCanvas(engine);
        host.Renderer.EndScreen();
        Screenshots.Save(path);
        EndDrawing();
    }

    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    /// <summary>Texture changes in a frame's calls (each one ends a Raylib batch: one more draw call).</summary>
    static int Switches(List<DrawOp> ops)
    {
        int n = 0;
        uint last = 0;
        foreach (var o in ops)
        {
            uint tex = o.Kind switch
            {
                DrawKind.Texture => o.Tex.Id,
                DrawKind.Text => o.Font.Texture.Id,
                DrawKind.Clear or DrawKind.BeginTarget or DrawKind.EndTarget or DrawKind.BeginScissor or DrawKind.EndScissor => 0,
                _ => 1,
            };
            if (tex == 0) { last = 0; n++; continue; }
            if (tex != last) n++;
            last = tex;
        }
        return n;
    }

    static void Describe(string what, long[] kinds, long switches, int frames)
    {
        var parts = new List<string>();
        for (int i = 0; i < kinds.Length; i++)
            if (kinds[i] > 0) parts.Add($"{(DrawKind)i} {kinds[i] / (double)frames:0.#}");
        Console.WriteLine($"{what} per frame: {string.Join(", ", parts)}; batches ~{switches / (double)frames:0.#}");
    }
}
