/*
 * Steps the game engine without a window and reports how long steps, scene loads and whole runs
 * take, and how much memory they use. Each measurement builds its own engine and adds its results
 * to the given Figures. The fight measurements share one driver, whose BeforeFrame has to run
 * before each Step: it supplies the input and restarts the arena if the scene has changed. Warm-up
 * steps or rounds come before most timings, so start-up costs stay out of the numbers.
 */
using System.Diagnostics;
using System.Numerics;
using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Bench;

/// <summary>Figures measured in-process on the headless engine.</summary>
static class Headless
{
    const string Arena = "battle_arena6";

    static GameEngine NewEngine()
    {
        var log = new GameLog { WarningSink = TextWriter.Null };
        var e = GameSetup.CreateEngine(null, 12345, log);
        e.Ads.AutoClose = true;
        return e;
    }

    /// <summary>
    /// Sets the choice of fighters before starting the arena, so the preferences are in place when
    /// the scene loads.
    /// </summary>
    static void StartFight(GameEngine e)
    {
        foreach (var (k, v) in new[] { ("story", 0), ("survival", 0), ("menu3", 0), ("player_index", 5), ("enemy_index", 12) })
            e.Prefs.SetInt(k, v);
        e.Start(e.SceneList.Find(Arena));
    }

    /// <summary>Keeps both sides of the fight alive and busy: the fighter walks up, attacks and shoots.</summary>
    sealed class FightDriver(GameEngine e, int healthEvery = 120)
    {
        int frame;
        readonly Healths healths = new();
        /// <summary>
        /// The scene for which the shoot button was looked up. A restart brings a new Scene object,
        /// and the button is then searched again, so a click never goes to one kept from an earlier
        /// scene.
        /// </summary>
        Scene? seen;
        Button? shoot;

        public void BeforeFrame()
        {
            if (e.Scene.Name != Arena) StartFight(e);
            if (seen != e.Scene)
            {
                seen = e.Scene;
                shoot = Healths.FindButton(e, "shoot");
            }
            frame++;
            // The walk repeats every 240 frames: d held for frames 0 to 99, a for 150 to 179,
            // neither in between. Frame 400 gives phase 160, so a is down.
            int phase = frame % 240;
            e.Input.SetKey("d", phase < 100);
            e.Input.SetKey("a", phase >= 150 && phase < 180);
            // Down for two frames in 30, so each attack is a fresh press after a release and not
            // one long hold.
            e.Input.SetKey("space", frame % 30 < 2);
            if (frame % 45 == 0) shoot?.ClickAsPerson();
            if (frame % healthEvery == 0) healths.Refill(e);
        }
    }

    public static void SimFrames(Figures figures)
    {
        var e = NewEngine();
        StartFight(e);
        var driver = new FightDriver(e);
        // These 1200 steps go unmeasured, so that compiling code and growing lists weigh less on
        // the figures.
        for (int i = 0; i < 1200; i++) { driver.BeforeFrame(); e.Step(); }
        const int n = 3600;
        var times = new double[n];
        long allBytes = 0, physicsBytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            // The driver acts before the counters are read, so its own time and allocations stay
            // out of the figures. The counters cover this thread only.
            driver.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long physBefore = e.Scene.Physics.AllocatedBytes;
            sw.Restart();
            e.Step();
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
            allBytes += after - before;
            physicsBytes += e.Scene.Physics.AllocatedBytes - physBefore;
        }
        double med = Stats.Median(times), p99 = Stats.Percentile(times, 99);
        figures.Add("sim_frame_us_median", med, "us", "<= 50", med <= 50);
        figures.Add("sim_frame_us_p99", p99, "us", "<= 200", p99 <= 200);
        // What the physics library allocated is taken off to leave the engine's own share. The
        // limit of 0.5 B tolerates a stray allocation: over 3600 frames it allows 1800 bytes in
        // total.
        double own = (allBytes - physicsBytes) / (double)n, all = allBytes / (double)n;
        figures.Add("alloc_bytes_per_frame_own", own, "B", "0", own <= 0.5);
        figures.Add("alloc_bytes_per_frame", all, "B", "<= 256", all <= 256);
    }

    /// <summary>
    /// A crowded arena: the fight of <see cref="SimFrames"/> with <paramref name="opponents"/> opponents active
    /// (the chosen one and the next ones of the arena's list, spread along the floor), all kept alive.
    /// </summary>
    static (GameEngine, FightDriver) Crowd(int opponents)
    {
        var e = NewEngine();
        StartFight(e);
        // A crowd beats anyone in a couple of seconds: everyone's health is put back every frame.
        var driver = new FightDriver(e, healthEvery: 1);
        driver.BeforeFrame();
        e.Step();
        var list = e.Scene.FindComponent<Skybout.Game.Setup.characters>()!.enemyPrefabs;
        // The chosen opponent is already in the fight, so one fewer is activated here.
        for (int i = 0; i < opponents - 1; i++)
        {
            // Starts just after index 12, the chosen opponent, and wraps at the end of the list.
            // For 32 opponents i runs from 0 to 30, so the list needs at least 32 entries for all
            // of them to be different.
            var o = list[(13 + i) % list.Count];
            o.SetActive(true);
            // Shifts run from -3.5 to 3.5 in steps of one, then repeat: i = 8 gets the same shift
            // as i = 0.
            o.Position += new Vector2(i % 8 - 3.5f, 0);
        }
        for (int i = 0; i < 1200; i++) { driver.BeforeFrame(); e.Step(); }
        return (e, driver);
    }

    /// <summary>
    /// The sim frame with 32 opponents against the same with 8: blocks of frames alternate between the two engines so
    /// both see the same machine.
    /// </summary>
    public static void SimScaling(Figures figures)
    {
        var (few, fewDriver) = Crowd(8);
        var (many, manyDriver) = Crowd(32);
        const int blocks = 40, perBlock = 60;
        var a = new double[blocks * perBlock];
        var b = new double[a.Length];
        int pendingFew = 0, pendingMany = 0;
        var sw = new Stopwatch();
        for (int k = 0; k < blocks; k++)
        {
            for (int side = 0; side < 2; side++)
            {
                // The order flips with each block: the crowded engine goes first when k is even
                // and second when k is odd, so neither side always runs after the other.
                bool crowded = (side == 0) == (k % 2 == 0);
                var (e, d, times) = crowded ? (many, manyDriver, b) : (few, fewDriver, a);
                for (int i = 0; i < perBlock; i++)
                {
                    d.BeforeFrame();
                    sw.Restart();
                    e.Step();
                    sw.Stop();
                    times[k * perBlock + i] = sw.Elapsed.TotalMilliseconds * 1000.0;
                }
                if (e.Scene.Name != Arena) throw new InvalidOperationException("the crowded fight ended");
                // Sampled once at the end of each block, so this is the highest of 40 readings and
                // not of every frame.
                if (crowded) pendingMany = Math.Max(pendingMany, e.Scene.Scheduler.PendingCount);
                else pendingFew = Math.Max(pendingFew, e.Scene.Scheduler.PendingCount);
            }
        }
        // There are four times as many opponents, so a ratio of 4 means cost growing in proportion
        // to them.
        double at8 = Stats.Median(a), at32 = Stats.Median(b), ratio = at32 / at8;
        if (Detail) Console.WriteLine($"crowd: 8 opponents {at8:0.0} us ({pendingFew} pending at most), 32 opponents {at32:0.0} us ({pendingMany} pending at most)");
        figures.Add("sim_frame_us_8_opponents", at8, "us");
        figures.Add("sim_frame_us_32_opponents", at32, "us");
        figures.Add("sim_scaling_32_over_8", ratio, "x", "<= 4", ratio <= 4);
    }

    /// <summary>A long run of one crowded fight, for a profiler to sample.</summary>
    public static void CrowdOnly(int opponents, int frames)
    {
        var (e, d) = Crowd(opponents);
        for (int i = 0; i < frames; i++) { d.BeforeFrame(); e.Step(); }
    }

    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    /// <summary>From the opponent pick on Menu_battle_enemy6 (the loading sequence starts) to the arena's first frame.</summary>
    public static void ArenaLoad(Figures figures)
    {
        double best = double.MaxValue, longestFrame = 0;
        for (int round = 0; round < 5; round++)
        {
            var e = NewEngine();
            e.Prefs.SetInt("player_index", 5);
            e.Start(e.SceneList.Find("Menu_battle_enemy6"));
            e.Step();
            var pick = Healths.FindButton(e, "player12");
            if (pick == null)
            {
                Console.WriteLine("arena_load_ms: no player12 button on Menu_battle_enemy6 yet");
                return;
            }
            // The clock starts before the click, so the click and the scene change it asks for
            // count towards the load time; the longest frame covers the steps only.
            var total = Stopwatch.StartNew();
            pick.ClickAsPerson();
            e.ApplyPendingSceneChange();
            double longest = 0;
            var frameWatch = new Stopwatch();
            while (e.Scene.Name != Arena || e.Scene.Clock.Frame < 1)
            {
                frameWatch.Restart();
                e.Step();
                longest = Math.Max(longest, frameWatch.Elapsed.TotalMilliseconds);
                // Ends a round that never reaches the arena; its time, over 30000 ms, still enters
                // the minimum below.
                if (total.Elapsed.TotalSeconds > 30) break;
            }
            total.Stop();
            if (round == 0) continue; // the first round pays for the JIT and the art caches
            // The load time keeps the fastest round, as other work on the machine can only add to
            // it, while the longest frame keeps the worst hitch of the counted rounds.
            best = Math.Min(best, total.Elapsed.TotalMilliseconds);
            longestFrame = Math.Max(longestFrame, longest);
        }
        figures.Add("arena_load_ms", best, "ms", "<= 150", best <= 150);
        figures.Add("load_longest_frame_ms", longestFrame, "ms", "<= 20", longestFrame <= 20);
    }

    /// <summary>Game seconds per wall second over a survival run of the second tournament, scene loads included.</summary>
    public static void SurvivalSpeed(Figures figures)
    {
        var e = NewEngine();
        var script = new List<string> { "load tournament2", "frames 2", "press Survival", "frames 2", "press player3", "wait 1" };
        for (int fight = 0; fight < 20; fight++)
        {
            script.Add("call enemy_battle_top2.TakeDamage 100000");
            script.Add("wait 3");
        }
        var runner = new ScriptRunner(e, TextWriter.Null);
        var sw = Stopwatch.StartNew();
        int code = runner.Run(new StringReader(string.Join('\n', script)), TextWriter.Null);
        sw.Stop();
        // The timed run discards its messages, so a failed script is played again on a new engine
        // just to capture the error. No figure is added then.
        if (code != 0)
        {
            var err = new StringWriter();
            new ScriptRunner(NewEngine(), TextWriter.Null).Run(new StringReader(string.Join('\n', script)), err);
            Console.WriteLine("headless_speed_x: survival script failed: " + err.ToString().Trim());
            return;
        }
        // Engine time over wall time: 1000 game seconds played in 2 s gives 500.
        double speed = e.Time / sw.Elapsed.TotalSeconds;
        figures.Add("headless_speed_x", speed, "x", ">= 500", speed >= 500);
    }

    /// <summary>Resident memory after 100 reloads of the arena minus after 10.</summary>
    public static void ReloadGrowth(Figures figures)
    {
        var e = NewEngine();
        double after10 = 0;
        for (int i = 1; i <= 100; i++)
        {
            StartFight(e);
            for (int f = 0; f < 5; f++) e.Step();
            // The first ten reloads fill caches and compile code, so the baseline is taken after
            // them. The limit of 5 MB then spans 90 reloads, about 57 KB each.
            if (i == 10)
            {
                Settle();
                after10 = Environment.WorkingSet / 1048576.0;
            }
        }
        Settle();
        double growth = Environment.WorkingSet / 1048576.0 - after10;
        figures.Add("reload_rss_growth_mb", growth, "MB", "<= 5", growth <= 5);
    }

    /// <summary>A full, compacting collection that gives free memory back, so what remains resident is what is kept.</summary>
    static void Settle()
    {
        // The runtime drops this setting after one blocking full collection, so it is set again on
        // each call.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }
}
