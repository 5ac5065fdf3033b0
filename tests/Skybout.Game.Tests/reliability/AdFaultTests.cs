using System.Collections;
using System.Reflection;
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Tests.Reliability;

/// <summary>
/// The house-ad network failing, slow or never answering: no scene change waits for it, and a long session of
/// interstitial placements leaves nothing behind in it.
/// </summary>
public class AdFaultTests
{
    public enum Network { Fills, NoFill, Never, Slow }

    static void Apply(GameEngine e, Network n)
    {
        e.Ads.Fill = n switch { Network.NoFill => AdFill.NoFill, Network.Never => AdFill.Never, _ => AdFill.Fill };
        // Slow: an answer only after half a minute, long after every scene below has moved on.
        e.Ads.LatencySeconds = n == Network.Slow ? 30f : 0.5f;
        e.Ads.AutoClose = true;
    }

    /// <summary>The network's list of interstitials it still tracks (a private list: what a leak would grow).</summary>
    static int Tracked(GameEngine e) =>
        ((ICollection)typeof(AdNetwork).GetField("interstitials", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(e.Ads)!).Count;

    /// <summary>An interstitial placement: load on the first frame, and some frames later show it if loaded and move on.</summary>
    sealed class Placement : Component
    {
        public Cycles? cycles;
        public Interstitial? interstitial;

        public override void OnFirstFrame()
        {
            interstitial = AdUnits.LoadInterstitial(this, AdUnits.Fight, destroyOnFailedLoad: cycles!.Round % 2 == 0);
            Invoke(nameof(Leave), Random.Range(1, 41) / 60f);
        }

        public void Leave()
        {
            cycles!.AskedAt = Engine.Frame;
            SceneRules.ShowIfLoaded(interstitial);
            Scenes.Load(cycles.Round % 2 == 0 ? "b" : "a");
        }
    }

    sealed class Cycles
    {
        public int Round;
        public long AskedAt = -1;
    }

    [Theory]
    [InlineData(Network.Fills)]
    [InlineData(Network.NoFill)]
    [InlineData(Network.Never)]
    [InlineData(Network.Slow)]
    public void A_thousand_interstitial_cycles_change_scene_on_the_frame_asked_and_leave_nothing_behind(Network network)
    {
        var cycles = new Cycles();
        var list = new SceneList();
        list.Add("a", s => s.Add("placement", new Placement { cycles = cycles }));
        list.Add("b", s => s.Add("placement", new Placement { cycles = cycles }));
        var e = new GameEngine(new EngineOptions { Scenes = list, Seed = 5, Log = new GameLog { WarningSink = TextWriter.Null } });
        Apply(e, network);
        var gone = new List<WeakReference<Scene>>();
        e.SceneActivated += s =>
        {
            if (cycles.AskedAt >= 0) Assert.Equal(cycles.AskedAt, e.Frame);
            cycles.Round++;
            if (gone.Count < 50) gone.Add(new WeakReference<Scene>(s));
        };
        e.Start(0);
        // A load is tracked until its answer comes, even when its scene is gone (a scene changes every frame at
        // the most); one that never answers has nothing to wait for.
        int bound = (int)(e.Ads.LatencySeconds * GameClock.FramesPerSecond) + 2;
        while (cycles.Round < 1000)
        {
            int round = cycles.Round, frames = 0;
            while (cycles.Round == round && frames++ < 60) e.Step();
            Assert.True(cycles.Round != round, $"round {round}: no scene change within a second ({network})");
            Assert.True(Tracked(e) <= bound, $"round {cycles.Round}: {Tracked(e)} interstitials still tracked ({network})");
        }
        Assert.Null(e.Ads.Showing);
        Assert.False(e.IsPaused);
        if (network == Network.Fills) Assert.True(e.Ads.InterstitialsShown > 100, $"only {e.Ads.InterstitialsShown} shown");
        else Assert.Equal(0, e.Ads.InterstitialsShown);

        // The scenes left long ago can be collected: nothing the network keeps holds on to them.
        if (network != Network.Slow)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int alive = gone.Count(w => w.TryGetTarget(out _));
            Assert.True(alive <= 1, $"{alive} of the first {gone.Count} scenes are still held ({network})");
        }
    }

    /// <summary>Paths through the real game that pass every kind of interstitial placement: menus, videos, fights.</summary>
    static void Path(Driver d, string path)
    {
        switch (path)
        {
            case "tournament two, survival":
                d.Do("load tournament2", "frames 1", "press Survival", "frames 1", "press player3");
                d.Until("battle_arena8_2");
                for (int i = 0; i < 3; i++) d.Do("frames 1").Win("enemy_battle_top2");
                break;
            case "tournament one, survival":
                d.Do("load title", "frames 1", "press Survival", "frames 1", "press player3");
                d.Until("battle_arena8");
                for (int i = 0; i < 2; i++) d.Do("frames 1").Win("enemy_battle");
                break;
            case "tournament two, story":
                d.Do("load tournament2", "frames 1", "press Story");
                d.Until("battle_arena8_2", seconds: 120);
                d.Do("frames 1").Win("enemy_battle_top2");
                d.Do("wait 1");
                break;
        }
    }

    [Theory]
    [InlineData("tournament two, survival")]
    [InlineData("tournament one, survival")]
    [InlineData("tournament two, story")]
    public void The_game_changes_scene_at_the_same_moments_whatever_the_network_does(string path)
    {
        List<(double, string)> Timeline(Network n, out int shown)
        {
            var d = new Driver(seed: 11);
            Apply(d.Engine, n);
            Path(d, path);
            d.Do("frames 3"); // the last interstitial closes itself
            Assert.Null(d.Engine.Ads.Showing);
            shown = d.Engine.Ads.InterstitialsShown;
            return d.Changes;
        }

        var filled = Timeline(Network.Fills, out int shownWhenFilled);
        Assert.True(shownWhenFilled > 0, "the path shows no interstitial even when the network fills");
        foreach (var n in new[] { Network.NoFill, Network.Never, Network.Slow })
        {
            Assert.Equal(filled, Timeline(n, out int shown));
            Assert.Equal(0, shown);
        }
    }
}
