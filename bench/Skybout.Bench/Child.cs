using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skybout.Desktop;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Bench;

/// <summary>
/// The window figures that need a fresh process of the game, started the way a player starts it
/// (<see cref="Skybout.Desktop.Program.StartWindow"/>). Each mode prints `name value` lines for the parent (<see cref="Window"/>).
/// </summary>
static class Child
{
    public static int Run(string mode, string[] args) => mode switch
    {
        "first-arena" => FirstArena(),
        "key" => KeyToFrame(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60),
        "title-rss" => TitleRss(),
        "draws" => DrawList(),
        "render" => RenderLoop(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000),
        "steady" => Steady(),
        "session" => Session(args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10),
        _ => throw new ArgumentException("no child mode " + mode),
    };

    static void Say(string name, double value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value}"));

    static void Note(string text) => Console.WriteLine("# " + text);

    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    /// <summary>A fresh installation: its own preferences and settings, the given start scene and preferences.</summary>
    static WindowHost Start(string? scene = null, params (string Key, int Value)[] prefs)
    {
        var dir = Directory.CreateTempSubdirectory("skybout-bench-");
        var prefsPath = Path.Combine(dir.FullName, "prefs.json");
        if (prefs.Length > 0)
            File.WriteAllText(prefsPath, "{" + string.Join(",", prefs.Select(p => $"\"{p.Key}\":{p.Value}")) + "}");
        // Nothing may pause the game under the benchmark's hands: there is no window manager to keep the focus.
        var settingsPath = Path.Combine(dir.FullName, "settings.json");
        File.WriteAllText(settingsPath, Environment.GetEnvironmentVariable("BENCH_NOVSYNC") == "1" ? "{\"pauseOnFocusLoss\": false, \"vsync\": false}" : "{\"pauseOnFocusLoss\": false}");
        var args = new List<string> { "--prefs", prefsPath, "--settings", settingsPath };
        if (scene != null) args.AddRange(["--scene", scene]);
        var options = Options.Parse(args.ToArray(), out var error, out _) ?? throw new InvalidOperationException(error);
        var host = Skybout.Desktop.Program.StartWindow(options, null, out int code) ?? throw new InvalidOperationException("the game did not start: " + code);
        using (var keys = new XKeys()) keys.FocusGame();
        return host;
    }

    /// <summary>
    /// Plays frames at the display's pace, as <see cref="WindowHost.RunInteractive"/> does, and times each from its
    /// start to its buffer swap (the counter's stamp; without it, to the end of the frame with the pacing done here).
    /// </summary>
    sealed class Frames
    {
        readonly WindowHost host;
        readonly bool stamped = GlCount.Available;
        long nextDue;

        public Frames(WindowHost host)
        {
            this.host = host;
            if (!stamped) SetTargetFPS(0);
        }

        public double LastMs { get; private set; }
        /// <summary>JIT time (all threads, and the frame thread's own, ms) and collections (gen0, gen1, gen2) during the last frame.</summary>
        public (double Jit, double JitHere, int G0, int G1, int G2) LastCost { get; private set; }
        public long LastSwap { get; private set; }

        public double Play(double? frameSeconds = null)
        {
            var jit = System.Runtime.JitInfo.GetCompilationTime(false);
            var jitHere = System.Runtime.JitInfo.GetCompilationTime(true);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            host.PlayFrame(frameSeconds);
            long end = stamped ? GlCount.LastSwap : Stopwatch.GetTimestamp();
            LastCost = ((System.Runtime.JitInfo.GetCompilationTime(false) - jit).TotalMilliseconds,
                (System.Runtime.JitInfo.GetCompilationTime(true) - jitHere).TotalMilliseconds,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
            LastSwap = end;
            LastMs = (end - start) * 1000.0 / Stopwatch.Frequency;
            if (!stamped)
            {
                nextDue = Math.Max(nextDue + Stopwatch.Frequency / 60, start);
                double left = (nextDue - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
                if (left > 0) WaitTime(left);
            }
            return LastMs;
        }
    }

    /// <summary>
    /// A player's way to the first fight of a process: the title, Battle, a fighter, an opponent, each screen shown
    /// for a second, then the arena and three seconds of its fight. Every frame after the title's first is timed.
    /// </summary>
    static int FirstArena()
    {
        using var jits = Detail && Environment.GetEnvironmentVariable("BENCH_JIT") == "1" ? new JitWatch() : null;
        int frameThread = jits != null ? JitWatch.ThisThread : 0;
        using var host = Start();
        var engine = host.Engine;
        engine.Ads.AutoClose = true;
        var frames = new Frames(host);
        var times = new List<(double Ms, string Scene, long Frame, (double Jit, double JitHere, int G0, int G1, int G2) Cost, long From, long To)>();
        double titleFirst = frames.Play();
        void For(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The runtime stamps its events with the wall clock.
#pragma warning disable RS0030
                long from = DateTime.UtcNow.Ticks;
                double ms = frames.Play();
                times.Add((ms, engine.Scene.Name, engine.Scene.Clock.Frame, frames.LastCost, from, DateTime.UtcNow.Ticks));
#pragma warning restore RS0030
            }
        }
        For(59);
        foreach (var (op, next) in new[] { ("Battle_mode", "Menu_battle8"), ("player5", "Menu_battle_enemy8") })
        {
            (Healths.FindButton(engine, op) ?? throw new InvalidOperationException("no " + op)).ClickAsPerson();
            while (engine.Scene.Name != next) For(1);
            For(60);
        }
        (Healths.FindButton(engine, "player12") ?? throw new InvalidOperationException("no player12")).ClickAsPerson();
        long pick = Stopwatch.GetTimestamp();
        while (engine.Scene.Name != "battle_arena8" || engine.Scene.Clock.Frame < 1) For(1);
        double load = (frames.LastSwap - pick) * 1000.0 / Stopwatch.Frequency;
        For(180);
        var worst = times.MaxBy(t => t.Ms);
        Say("first_arena_load_ms", load);
        Say("first_load_longest_frame_ms", worst.Ms);
        Say("title_first_frame_ms", titleFirst);
        Say("first_load_frames_over_16_7", times.Count(t => t.Ms > 1000.0 / 60));
        Note($"longest frame {worst.Ms:0.0} ms on {worst.Scene} (its frame {worst.Frame}); {times.Count} frames timed");
        if (Detail)
            foreach (var t in times.Where(t => t.Ms > 1000.0 / 60))
            {
                Note($"  {t.Ms:0.0} ms on {t.Scene} frame {t.Frame}: JIT {t.Cost.Jit:0.0} ms ({t.Cost.JitHere:0.0} on the frame thread), GCs {t.Cost.G0}/{t.Cost.G1}/{t.Cost.G2}");
                if (jits != null)
                    foreach (var m in jits.On(frameThread, t.From, t.To).Take(400)) Note("    compiled here: " + m);
            }
        return 0;
    }

    /// <summary>
    /// A real X key into the focused window (XTest, from a thread of this process at random moments) to the swap of
    /// the first frame whose step saw it held, in a fight at the display's pace.
    /// </summary>
    static int KeyToFrame(int trials)
    {
        if (!GlCount.Available)
        {
            Note("key_to_frame_ms needs the GL counter's swap stamps");
            return 0;
        }
        using var host = Start("battle_arena6", ("player_index", 5), ("enemy_index", 12));
        var engine = host.Engine;
        var frames = new Frames(host);
        var healths = new Healths();
        for (int i = 0; i < 120; i++) frames.Play();
        var latencies = new List<double>();
        using var sender = new KeySender(trials);
        int guard = 0;
        while (!sender.Done && guard++ < trials * 200)
        {
            frames.Play();
            if (engine.Scene.Clock.Frame % 60 == 0) healths.Refill(engine);
            string? key = sender.Held;
            if (key == null) continue;
            // D and A reach the fighter as its rule keys for moving.
            if (engine.Input.GetKey(key == "d" ? "right" : "left") && sender.TrySee(out long sent))
                latencies.Add((frames.LastSwap - sent) * 1000.0 / Stopwatch.Frequency);
        }
        if (latencies.Count == 0)
        {
            Note("no key press reached the game (is the window focused?)");
            return 0;
        }
        var all = latencies.ToArray();
        Say("key_to_frame_ms_p90", Stats.Percentile(all, 90));
        Say("key_to_frame_ms_median", Stats.Median(all));
        Note($"{all.Length} presses, max {all.Max():0.0} ms");
        return 0;
    }

    /// <summary>A fight drawn as fast as the window goes, one step a frame (for a profiler); the median and p99 frame.</summary>
    static int RenderLoop(int n)
    {
        using var host = Start("battle_arena6", ("player_index", 5), ("enemy_index", 12));
        var engine = host.Engine;
        var frames = new Frames(host);
        SetTargetFPS(0);
        using var keys = new XKeys();
        var hands = new FightHands(engine, keys);
        var times = new double[n];
        for (int i = -300; i < n; i++)
        {
            hands.Frame();
            long t0 = Stopwatch.GetTimestamp();
            frames.Play(1.0 / 60);
            if (i >= 0) times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        hands.Off();
        Note($"fight frame median {Stats.Median(times):0.00} ms, p99 {Stats.Percentile(times, 99):0.00} ms");
        return 0;
    }

    /// <summary>What one busy fight frame draws, call by call, with the real GL draws it took (BENCH_DETAIL).</summary>
    static int DrawList()
    {
        using var host = Start("battle_arena6", ("player_index", 5), ("enemy_index", 12));
        var engine = host.Engine;
        var frames = new Frames(host);
        using var keys = new XKeys();
        var hands = new FightHands(engine, keys);
        for (int i = 0; i < 400; i++) { hands.Frame(); frames.Play(1.0 / 60); }
        var ops = new List<DrawOp>();
        Gfx.Log = ops;
        frames.Play(1.0 / 60);
        Gfx.Log = null;
        frames.Play(1.0 / 60);
        Note($"GL draws {GlCount.DrawsLastFrame - 0} (the logged frame is the one before)");
        string? run = null;
        int count = 0;
        foreach (var o in ops)
        {
            string key = $"{o.Kind} tex {(o.Kind == DrawKind.Texture ? o.Tex.Id : o.Kind == DrawKind.Text ? o.Font.Texture.Id : 0)}";
            if (key == run) { count++; continue; }
            if (run != null) Note($"  {count} x {run}");
            run = key;
            count = 1;
        }
        if (run != null) Note($"  {count} x {run}");
        return 0;
    }

    /// <summary>Resident memory after five seconds on the title, as a player sees it (the first fight got ready meanwhile).</summary>
    static int TitleRss()
    {
        using var loh = Environment.GetEnvironmentVariable("BENCH_LOH") == "1" ? new LohWatch() : null;
        using var host = Start();
        var frames = new Frames(host);
        int seconds = int.Parse(Environment.GetEnvironmentVariable("BENCH_TITLE_SECONDS") ?? "5", CultureInfo.InvariantCulture);
        for (int i = 0; i < seconds * 60; i++)
        {
            frames.Play();
            if (Detail && i % 60 == 59) Note($"after {(i + 1) / 60} s: {Rss():0.0} MB, GC heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB");
        }
        Say("rss_mb", Rss());
        Say("managed_mb", GC.GetTotalMemory(false) / 1048576.0);
        if (Environment.GetEnvironmentVariable("BENCH_GEN0") == "1")
        {
            for (int i = 0; i < 3; i++) { GC.Collect(0, GCCollectionMode.Forced, true); for (int f = 0; f < 30; f++) frames.Play(); Note($"after a gen0: {Rss():0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}"); }
            GC.Collect(1, GCCollectionMode.Forced, true); for (int f = 0; f < 30; f++) frames.Play(); Note($"after a gen1: {Rss():0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}");
            GC.Collect(2, GCCollectionMode.Forced, false); for (int f = 0; f < 60; f++) frames.Play(); Note($"after a bgc: {Rss():0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}");
            GC.Collect(0, GCCollectionMode.Forced, true); for (int f = 0; f < 30; f++) frames.Play(); Note($"after a gen0: {Rss():0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}");
        }
        if (Environment.GetEnvironmentVariable("BENCH_LIVE") == "1") Note($"live after a full collection: {GC.GetTotalMemory(true) / 1048576.0:0.0} MB, rss {Rss():0.0}");
        if (Detail) Mappings();
        if (loh != null)
            foreach (var l in loh.Seen) Note("large object: " + l);
        return 0;
    }

    /// <summary>Where the resident memory is: the largest mappings by their resident size.</summary>
    static void Mappings()
    {
        var sizes = new Dictionary<string, long>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
                name = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                sizes[name] = sizes.GetValueOrDefault(name) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        foreach (var (n, kb) in sizes.OrderByDescending(x => x.Value).Take(12)) Note($"rss {kb / 1024.0:0.0} MB {n}");
        var info = GC.GetGCMemoryInfo();
        Note($"GC heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB");
        // The last collection of each kind: which ran (a forced full one may run blocking), what it left, where.
        foreach (var kind in new[] { GCKind.Ephemeral, GCKind.Background, GCKind.FullBlocking })
        {
            var last = GC.GetGCMemoryInfo(kind);
            if (last.Index == 0) continue;
            Note($"last {kind} collection (#{last.Index}, gen {last.Generation}, compacted {last.Compacted}): heap {last.HeapSizeBytes / 1048576.0:0.0} MB, committed {last.TotalCommittedBytes / 1048576.0:0.0} MB, fragmented {last.FragmentedBytes / 1048576.0:0.0} MB");
            string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
            for (int g = 0; g < names.Length; g++)
                Note($"  {names[g]}: {last.GenerationInfo[g].SizeAfterBytes / 1048576.0:0.00} MB after, {last.GenerationInfo[g].FragmentationAfterBytes / 1048576.0:0.00} MB of it free");
        }
        Note($"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated");
    }

    public static double Rss() => Resident("self") ?? double.NaN;

    /// <summary>A process's resident memory in MB ("self" for this one), or null when it is gone.</summary>
    public static double? Resident(string pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>
    /// Menus and a fight held steady, one step per drawn frame as fast as the window goes: bytes allocated per frame
    /// (every thread of the process), and the GL draws of each fight frame.
    /// </summary>
    static int Steady()
    {
        using var host = Start();
        var engine = host.Engine;
        engine.Ads.AutoClose = true;
        var frames = new Frames(host);
        const double Step = 1.0 / 60;
        SetTargetFPS(0);

        // Menus: the title, then a selection screen with the pointer moving over its portraits.
        for (int i = 0; i < 240; i++) frames.Play(Step);
        var menuBytes = Measure(300, f => { });
        engine.Start(engine.SceneList.Find("Menu_battle6"));
        int g = 0;
        void Wander(int f)
        {
            float t = g++ * 0.02f;
            host.MovePointer(new Vector2(640 + 560 * MathF.Sin(t), 360 + 300 * MathF.Sin(t * 1.7f)));
        }
        for (int i = 0; i < 120; i++) { Wander(i); frames.Play(Step); }
        var selectBytes = Measure(300, Wander);

        // A fight held steady: the fighter walks, attacks and shoots, the opponent answers; nobody dies.
        foreach (var (k, v) in new[] { ("story", 0), ("survival", 0), ("menu3", 0), ("player_index", 5), ("enemy_index", 12) })
            engine.Prefs.SetInt(k, v);
        engine.Start(engine.SceneList.Find("battle_arena6"));
        using var keys = new XKeys();
        var fight = new FightHands(engine, keys);
        // Steady means its pools and lists have grown to the fight's needs (shots in flight, pending calls).
        for (int i = 0; i < 1800; i++) { fight.Frame(); frames.Play(Step); }
        var draws = new List<long>(700);
        var fightBytes = Measure(int.Parse(Environment.GetEnvironmentVariable("BENCH_FIGHT_FRAMES") ?? "600", CultureInfo.InvariantCulture), _ =>
        {
            fight.Frame();
            if (GlCount.Available) draws.Add(GlCount.DrawsLastFrame);
        });
        fight.Off();
        Say("window_alloc_bytes_per_frame_menu", Math.Max(menuBytes, selectBytes));
        Say("window_alloc_bytes_per_frame_fight", fightBytes);
        if (draws.Count > 1)
        {
            // The draws of frame i are read after frame i + 1 swapped: drop the first.
            draws.RemoveAt(0);
            Say("gl_draws_per_fight_frame", draws.Max());
            Say("gl_draws_per_fight_frame_mean", draws.Average());
        }
        return 0;

        double Measure(int n, Action<int> before)
        {
            long own = 0, all = 0, physics = 0;
            // Which frames allocated on the frame thread, and how much (made before, so noting one allocates nothing).
            var allocating = new List<(int Frame, long Bytes)>(n);
            for (int i = 0; i < n; i++)
            {
                before(i);
                long p0 = engine.Scene.Physics.AllocatedBytes;
                long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = GC.GetTotalAllocatedBytes(true);
                frames.Play(Step);
                long mine = GC.GetAllocatedBytesForCurrentThread() - a0;
                own += mine;
                if (mine > 0) allocating.Add((i, mine));
                all += GC.GetTotalAllocatedBytes(true) - t0;
                physics += engine.Scene.Physics.AllocatedBytes - p0;
            }
            if (Detail)
                Note($"{engine.Scene.Name}: {own / (double)n:0.##} B per frame on the frame thread ({physics / (double)n:0.##} B of it in the physics library), {all / (double)n:0.##} B in the process");
            if (Detail && allocating.Count > 0)
                Note($"{engine.Scene.Name}: frames that allocated (frame: bytes): {string.Join(", ", allocating.Take(40).Select(a => $"{a.Frame}: {a.Bytes}"))}");
            return all / (double)n;
        }
    }

    /// <summary>
    /// A long session from the title, one step per drawn frame as fast as the window goes: fights and scene changes
    /// for the given minutes of game time, counting full collections after the title's first frame (from the
    /// runtime's events: this child measures no allocations, the listener makes some).
    /// </summary>
    static int Session(double minutes)
    {
        using var host = Start();
        var engine = host.Engine;
        engine.Ads.AutoClose = true;
        var frames = new Frames(host);
        frames.Play();
        // From the title's first frame on.
        using var gcs = new GcWatch();
        const double Step = 1.0 / 60;
        SetTargetFPS(0);
        using var keys = new XKeys();
        var tour = new Tour(engine, keys);
        long total = (long)(minutes * 60 * 60), frameCount = 1;
        while (frameCount < total)
        {
            tour.Frame();
            frames.Play(Step);
            frameCount++;
        }
        Say("gen2_after_title", gcs.Blocking);
        Say("gen2_background_after_title", gcs.Background);
        foreach (var r in gcs.Reasons) Note("blocking full collection: " + r);
        Say("session_frames", frameCount);
        Say("session_rss_mb", Rss());
        Note($"session: {tour.Fights} fights, {tour.Scenes} scene changes");
        return 0;
    }

    /// <summary>A player's hands in a fight, on the real keyboard: walking both ways, attacking, shooting; healths put back each second.</summary>
    sealed class FightHands(GameEngine engine, XKeys keys)
    {
        readonly Healths healths = new();
        int frame;

        public void Frame()
        {
            frame++;
            int phase = frame % 240;
            keys.Set("d", phase < 100);
            keys.Set("a", phase >= 150 && phase < 180);
            keys.Set("space", frame % 30 < 2);
            keys.Set("k", frame % 45 < 2);
            if (frame % 60 == 0) healths.Refill(engine);
        }

        public void Off()
        {
            foreach (var k in new[] { "d", "a", "space", "k" }) keys.Set(k, false);
        }
    }

    /// <summary>
    /// Fights and scene changes, round after round with other fighters: battle mode from the title, a survival run
    /// of the second tournament, another roster's fight, then a trial, a stage, a story screen, a video and the
    /// chapter menus. Buttons are pressed as a player would; a fight is won by one decisive hit after a while.
    /// </summary>
    sealed class Tour
    {
        readonly GameEngine engine;
        readonly FightHands hands;
        readonly List<(Action Act, int After)> steps = new();
        int at, wait, round;
        bool fighting;

        public Tour(GameEngine engine, XKeys keys)
        {
            this.engine = engine;
            hands = new FightHands(engine, keys);
        }

        public int Fights { get; private set; }
        public int Scenes { get; private set; }

        public void Frame()
        {
            if (fighting) hands.Frame();
            if (wait > 0)
            {
                wait--;
                return;
            }
            if (at >= steps.Count) Plan();
            var (act, after) = steps[at++];
            act();
            wait = after;
        }

        void Plan()
        {
            steps.Clear();
            at = 0;
            int r = round++;
            Load("title", 60);
            Press("Battle_mode", 60);
            Press($"player{r * 11 % 71}", 60);
            Press($"player{(r * 13 + 5) % 71}", 180);
            Fight(1200, "enemy_battle");
            Load("tournament2", 60);
            Press("Survival", 60);
            Press($"player{(r * 7 + 3) % 71}", 180);
            for (int k = 0; k < 3; k++) Fight(300, "enemy_battle_top2");
            Load("Menu_battle6", 120);
            Press($"player{(r * 5 + 9) % 71}", 60);
            Press($"player{(r * 3 + 1) % 71}", 180);
            Fight(600, "enemy_battle");
            foreach (var (scene, frames) in new[] { ("scene_01", 600), ("start2", 600), ("pre1", 300), ("Video_tournament", 300), ("campaign", 120), ("chapter_two", 120) })
                Load(scene, frames);
        }

        void Load(string scene, int after) => steps.Add((() =>
        {
            engine.Start(engine.SceneList.Find(scene));
            Scenes++;
        }, after));

        void Press(string op, int after) => steps.Add((() =>
        {
            var scene = engine.Scene;
            Healths.FindButton(engine, op)?.ClickAsPerson();
            if (engine.Scene != scene || engine.Loader.HasPendingChange) Scenes++;
        }, after));

        void Fight(int frames, string opponent)
        {
            steps.Add((() => fighting = true, frames));
            steps.Add((() =>
            {
                fighting = false;
                hands.Off();
                Fights++;
                Beat(opponent);
            }, 240));
        }

        /// <summary>One decisive hit, as a script's `call TYPE.TakeDamage 100000` gives.</summary>
        void Beat(string type)
        {
            foreach (var o in engine.Scene.Objects)
                if (o.ActiveInScene)
                    foreach (var c in o.Components)
                        if (c.GetType().Name == type)
                        {
                            c.GetType().GetMethod("TakeDamage", [typeof(int)])?.Invoke(c, [100000]);
                            return;
                        }
        }
    }
}
