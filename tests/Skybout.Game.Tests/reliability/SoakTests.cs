using Skybout.Engine;
using Xunit.Abstractions;

namespace Skybout.Game.Tests.Reliability;

/// <summary>Measured alone, so that other tests' allocations do not blur the numbers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "soak";
}

/// <summary>
/// Long sessions in one engine: survival runs of the second tournament, and scene loads across the whole list.
/// Managed memory (after a full collection) and resident memory must stay bounded; both are reported.
/// </summary>
[Collection(SoakCollection.Name)]
public class SoakTests
{
    // A session stays within a few megabytes of its warmed-up size; old scenes kept alive show well above these.
    const long ManagedGrowthBound = 24L << 20;
    const long ResidentGrowthBound = 256L << 20;

    readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Build every scene once, so that the art and sound caches (kept for the whole run) are full.</summary>
    static void WarmCaches()
    {
        var e = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        for (int n = 0; n < e.SceneList.Count; n++)
        {
            e.Start(n);
            e.Step();
        }
    }

    sealed class MemoryWatch
    {
        long baseManaged = -1, baseResident;

        public long Managed { get; private set; }
        public long Resident { get; private set; }
        public long PeakManaged { get; private set; }
        public long PeakResident { get; private set; }

        public void Sample()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Managed = GC.GetTotalMemory(forceFullCollection: true);
            Resident = Environment.WorkingSet;
            PeakManaged = Math.Max(PeakManaged, Managed);
            PeakResident = Math.Max(PeakResident, Resident);
        }

        /// <summary>The state after warming up (caches of art and sound built): what later samples are held to.</summary>
        public void Baseline()
        {
            Sample();
            (baseManaged, baseResident) = (Managed, Resident);
            PeakManaged = Managed;
            PeakResident = Resident;
        }

        public void AssertBounded(string what)
        {
            Assert.True(PeakManaged - baseManaged <= ManagedGrowthBound,
                $"{what}: managed memory grew from {Mb(baseManaged)} to {Mb(PeakManaged)}");
            Assert.True(PeakResident - baseResident <= ResidentGrowthBound,
                $"{what}: resident memory grew from {Mb(baseResident)} to {Mb(PeakResident)}");
        }

        public string Report() =>
            $"managed {Mb(baseManaged)} after warm-up, {Mb(Managed)} at the end (peak {Mb(PeakManaged)}); " +
            $"resident {Mb(baseResident)} after warm-up, {Mb(Resident)} at the end (peak {Mb(PeakResident)})";

        static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
    }

    [Fact]
    public void Survival_runs_of_the_second_tournament_win_twenty_fights_each_in_bounded_memory()
    {
        int runs = RunSize.Pick(ci: 1, full: 10);
        var dir = Directory.CreateTempSubdirectory("skybout-soak-");
        try
        {
            var d = new Driver(seed: 21, prefsPath: Path.Combine(dir.FullName, "prefs.json"));
            var pick = new GameRandom(21);
            var memory = new MemoryWatch();
            // A first run of one fight warms what the measured runs share.
            WarmCaches();
            Run(d, pick, maxWins: 1);
            memory.Baseline();
            for (int run = 0; run < runs; run++)
            {
                int wins = Run(d, pick, maxWins: int.MaxValue);
                Assert.Equal(20, wins);
                Assert.Equal("title", d.Scene);
                memory.Sample();
            }
            output.WriteLine($"{RunSize.Describe}: {runs} survival run(s) of 20 wins, {d.Engine.Frame} frames; {memory.Report()}");
            memory.AssertBounded($"after {runs} survival run(s)");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Title, tournament two, Survival, a fighter, then every fight won; the number of wins.</summary>
    static int Run(Driver d, GameRandom pick, int maxWins)
    {
        d.Do("load title", "frames 1").Click("Tournament Two").Do("frames 1", "press Survival", "frames 1");
        Assert.Equal("Menu_battle8_2", d.Scene);
        var fighters = d.Engine.Scene.FindComponents<Button>(includeInactive: false)
            .Where(b => b.OnClick is { } op && op.StartsWith("player", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(fighters);
        d.Do("press " + fighters[pick.Range(0, fighters.Count)].OnClick);
        d.Until("battle_arena8_2");
        int wins = 0;
        while (wins < maxWins)
        {
            var next = d.Do("frames 1").Win("enemy_battle_top2");
            wins++;
            if (next == "title") break;
            Assert.Equal("battle_arena8_2", next);
            Assert.True(wins < 20, "more than twenty opponents in one survival run");
        }
        d.Do("frames 3");
        return wins;
    }

    /// <summary>
    /// The chapter menus and the stage manager keep a class-wide reference to the last of their kind, so at most
    /// one old scene per such class stays reachable, and through it its engine's scene when that engine was left
    /// behind (a quit and a fresh start). Anything more is a leak.
    /// </summary>
    static void AssertNoSceneLeftBehind(List<WeakReference<Scene>> scenes, Scene live, out int aliveCount)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = new List<Scene>();
        foreach (var w in scenes)
            if (w.TryGetTarget(out var s) && !ReferenceEquals(s, live)) alive.Add(s);
        var held = alive.Where(HoldsClassWideManager).ToList();
        var explained = new HashSet<Scene>(held);
        foreach (var s in held) explained.Add(s.Engine.Scene);
        var leaked = alive.Where(s => !explained.Contains(s)).Select(s => $"{s.Name} (number {scenes.FindIndex(w => w.TryGetTarget(out var t) && t == s)} made live)").ToList();
        aliveCount = alive.Count;
        Assert.True(leaked.Count == 0 && held.Count <= ClassWideManagers.Length,
            $"{alive.Count} of {scenes.Count} scenes left behind are still reachable, {held.Count} through a class-wide manager; " +
            $"held by nothing of the kind: {string.Join(", ", leaked)}");
    }

    static readonly Type[] ClassWideManagers =
        [typeof(Skybout.Game.Story.GameManager), typeof(Skybout.Game.Story.GameManager2), typeof(Skybout.Game.Story.GameManager3), typeof(Skybout.Game.Story.GameManager4)];

    static bool HoldsClassWideManager(Scene s)
    {
        foreach (var o in s.Objects)
            foreach (var c in o.Components)
                if (Array.IndexOf(ClassWideManagers, c.GetType()) >= 0) return true;
        return false;
    }

    [Fact]
    public void A_thousand_scene_loads_across_the_list_leave_no_scene_behind()
    {
        int loads = RunSize.Pick(ci: 200, full: 1000);
        var e = GameSetup.CreateEngine(null, 8, new GameLog { WarningSink = TextWriter.Null });
        e.Ads.AutoClose = true;
        var runner = new ScriptRunner(e, TextWriter.Null);
        var rng = new GameRandom(8);
        int count = e.SceneList.Count;
        var scenes = new List<WeakReference<Scene>>();
        e.SceneActivated += s => scenes.Add(new WeakReference<Scene>(s));
        var memory = new MemoryWatch();
        int maxObjects = 0;
        for (int i = 0; i < loads; i++)
        {
            if (i == count) memory.Baseline();
            runner.Execute($"load {i % count}");
            // Long enough for first frames, banners and interstitial requests; background loads a scene starts
            // on its own are followed.
            runner.Execute($"frames {rng.Range(2, 31)}");
            Assert.False(e.QuitRequested, $"the game quit after loading scene {i % count}");
            maxObjects = Math.Max(maxObjects, e.Scene.Objects.Count);
            Assert.True(e.Ads.Banners.Count <= 4, $"{e.Ads.Banners.Count} banners tracked in {e.Scene.Name}");
            if (i > count && i % 50 == 0) memory.Sample();
        }
        runner.Execute("frames 60"); // the last ad loads of scenes left behind are answered
        memory.Sample();
        AssertNoSceneLeftBehind(scenes, e.Scene, out int alive);
        output.WriteLine($"{RunSize.Describe}: {loads} loads, {scenes.Count} scenes made live, {e.Frame} frames, " +
            $"at most {maxObjects} objects in a scene, {alive} old scene(s) still reachable; {memory.Report()}");
        if (loads > count) memory.AssertBounded($"after {loads} scene loads");
    }

    [Fact]
    public void A_long_monkey_session_from_the_title_stays_in_bounded_memory()
    {
        int frames = RunSize.Pick(ci: 20_000, full: 200_000), chunk = 5_000;
        var m = new Monkey(Monkey.SeedFor(0, 40), null);
        var scenes = new List<WeakReference<Scene>>();
        m.SceneEntered = s => scenes.Add(new WeakReference<Scene>(s));
        var memory = new MemoryWatch();
        WarmCaches();
        m.Run(chunk);
        memory.Baseline();
        for (int done = chunk; done < frames; done += chunk)
        {
            m.Run(chunk);
            memory.Sample();
        }
        // The last ad loads of scenes left behind are answered. A fight's end may change the scene meanwhile: the
        // interstitial it shows is closed, as a player would, and the monkey lets go of the scene it last saw.
        m.Settle(60);
        AssertNoSceneLeftBehind(scenes, m.Engine.Scene, out int alive);
        output.WriteLine($"{RunSize.Describe}: seed {m.Seed}, {m.Frames} frames, {scenes.Count} scenes made live, " +
            $"{m.Quits} restart(s), {alive} old scene(s) still reachable; {memory.Report()}");
        memory.AssertBounded($"after {m.Frames} monkey frames");
    }
}
