/*
 * Checks how an interstitial is loaded, shown and destroyed around a scene change. LeavesAfter
 * requests one in its first frame and, after ShowAt seconds, shows it if it is ready and moves to
 * the next scene. The tests set ShowAt against the loading time: 0.2 seconds is too early, 1 is
 * late enough.
 */
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Shell;
using static Skybout.Game.Tests.Ads.AdScenes;

namespace Skybout.Game.Tests.Ads;

/// <summary>The shared interstitial steps, on a stand-in placement that leaves its scene at a chosen moment.</summary>
public class InterstitialTests
{
    sealed class LeavesAfter : Component
    {
        public float ShowAt = 1f;
        public bool DestroyOnFail;
        public Interstitial? interstitial;

        public override void OnFirstFrame()
        {
            interstitial = AdUnits.LoadInterstitial(this, AdUnits.Fight, DestroyOnFail);
            Invoke(nameof(Leave), ShowAt);
        }

        public void Leave()
        {
            // Leaving does not wait for the ad: one that is not ready is passed over and the next
            // scene loads regardless.
            SceneRules.ShowIfLoaded(interstitial);
            Scenes.Load("next");
        }
    }

    static (GameEngine Engine, LeavesAfter Placement) Fight(float showAt, AdFill fill = AdFill.Fill, bool destroyOnFail = false)
    {
        var placement = new LeavesAfter { ShowAt = showAt, DestroyOnFail = destroyOnFail };
        // The scene holds the very instance returned, so a test can read its interstitial after
        // the scene is gone. The next scene's 1000 seconds keep it from leaving during a test.
        var engine = NewEngine(null, ("fight", () => placement), ("next", () => new LeavesAfter { ShowAt = 1000 }));
        engine.Ads.Fill = fill;
        engine.Start(0);
        return (engine, placement);
    }

    [Fact]
    public void An_interstitial_still_loading_at_the_show_point_is_skipped_and_never_shown_later()
    {
        var (engine, placement) = Fight(showAt: 0.2f);
        Run(engine, 0.25);
        Assert.Equal("next", engine.Scene.Name);
        Run(engine, 2);
        Assert.Equal(0, engine.Ads.InterstitialsShown);
        Assert.Null(engine.Ads.Showing);
        Assert.False(engine.IsPaused);
        // It did finish loading, so being late is the only reason it was not shown.
        Assert.True(placement.interstitial!.IsLoaded());
    }

    [Fact]
    public void A_loaded_interstitial_shows_at_the_scene_change_pauses_the_game_and_is_destroyed_when_closed()
    {
        var (engine, placement) = Fight(showAt: 1f);
        Run(engine, 1.05);
        Assert.Equal("next", engine.Scene.Name);
        Assert.Equal(1, engine.Ads.InterstitialsShown);
        Assert.True(engine.IsPaused);
        // A second of steps while the ad is up must not move the game's clock.
        double time = engine.Time;
        Run(engine, 1);
        Assert.Equal(time, engine.Time);

        engine.Ads.CloseShowing();
        Assert.False(engine.IsPaused);
        Assert.True(placement.interstitial!.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_failed_load_destroys_the_interstitial_only_where_the_placement_asks(bool destroyOnFail, bool destroyed)
    {
        var (engine, placement) = Fight(showAt: 2f, AdFill.NoFill, destroyOnFail);
        Run(engine, 1);
        Assert.Equal(destroyed, placement.interstitial!.IsDestroyed);
        // Brings the total to 2.1 seconds, just past the show point at 2.
        Run(engine, 1.1);
        Assert.Equal("next", engine.Scene.Name);
        Assert.Equal(0, engine.Ads.InterstitialsShown);
    }
}
