/*
 * Checks the life of simulated ads: asking, loading after a delay, showing, closing and being
 * destroyed. Two small components ask for an ad on their first frame, as a game scene would; the
 * tests then step the engine by hand and look at the ad, the engine's counters and the recorded
 * events. Time passes only through those steps, so the frame counts are exact. The fill must be
 * chosen before the step in which the ad is asked for.
 */
namespace Skybout.Engine.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// Writes down its ad's events in the order they arrive, so a test can check both which came
    /// and which did not.
    /// </summary>
    sealed class Placement : Component
    {
        public Interstitial? interstitial;
        public readonly List<string> Events = new();

        public override void OnFirstFrame()
        {
            Ads.Initialize(() => Events.Add("init"));
            interstitial = Ads.CreateInterstitial("house-fight");
            // The handlers are attached before LoadAd, so no outcome can be missed.
            interstitial.OnAdLoaded += (_, _) => Events.Add("loaded");
            // Destroying the ad inside its own closed handler also tests that closing copes with
            // an ad that goes away during the event.
            interstitial.OnAdClosed += (_, _) => { Events.Add("closed"); interstitial.Destroy(); };
            interstitial.OnAdFailedToLoad += (_, e) => Events.Add("failed: " + e.Message);
            interstitial.LoadAd(new AdRequest.Builder().Build());
        }
    }

    /// <summary>
    /// The fill is set before the step because that step runs OnFirstFrame and with it LoadAd. On
    /// return the load has been asked for and one frame has passed.
    /// </summary>
    static (GameEngine, Placement) Start(AdFill fill)
    {
        var (engine, p) = Fixture.One(new Placement());
        engine.Ads.Fill = fill;
        engine.Step();
        return (engine, p);
    }

    static void Frames(GameEngine e, int n)
    {
        for (int i = 0; i < n; i++) e.Step();
    }

    [Fact]
    public void An_interstitial_loads_after_its_latency()
    {
        var (engine, p) = Start(AdFill.Fill);
        // Stops one frame short of the latency, so the single step below pins the exact frame on
        // which the ad becomes ready.
        Frames(engine, GameClock.FramesFor(engine.Ads.LatencySeconds) - 1);
        Assert.False(p.interstitial!.IsLoaded());
        engine.Step();
        Assert.True(p.interstitial.IsLoaded());
        Assert.Equal(["init", "loaded"], p.Events);
    }

    [Fact]
    public void A_load_that_fails_raises_its_event_and_never_loads()
    {
        var (engine, p) = Start(AdFill.NoFill);
        Frames(engine, 60);
        Assert.False(p.interstitial!.IsLoaded());
        Assert.Equal(["init", "failed: no fill"], p.Events);
    }

    [Fact]
    public void A_load_asked_for_under_never_does_not_finish_when_the_fill_changes_later()
    {
        var (engine, p) = Start(AdFill.Never);
        // The load was asked for during Start, under Never. Changing the fill now must not revive
        // it: the outcome belongs to the request, not to the moment it would finish.
        engine.Ads.Fill = AdFill.Fill;
        Frames(engine, 120);
        Assert.False(p.interstitial!.IsLoaded());
        Assert.Equal(["init"], p.Events);
    }

    [Fact]
    public void A_shown_interstitial_pauses_the_game_until_it_is_closed()
    {
        var (engine, p) = Start(AdFill.Fill);
        Frames(engine, 30);
        p.interstitial!.Show();
        Assert.True(p.interstitial.IsShowing);
        Assert.Equal(1, engine.Ads.InterstitialsShown);
        // Read after Show, so the ten steps that follow must leave the game's time exactly where
        // it was.
        double time = engine.Time;
        Frames(engine, 10);
        Assert.True(engine.IsPaused);
        Assert.Equal(time, engine.Time);
        // Showing uses up the load: the same ad no longer counts as loaded.
        Assert.False(p.interstitial.IsLoaded());

        // Closing raises the closed event, whose handler destroys the ad; that is why IsDestroyed
        // is expected although the test never calls Destroy.
        engine.Ads.CloseShowing();
        Assert.False(engine.IsPaused);
        Assert.Null(engine.Ads.Showing);
        Assert.True(p.interstitial.IsDestroyed);
        Assert.Equal(["init", "loaded", "closed"], p.Events);
        // With nothing showing, a second close must do nothing, and the event stays recorded just
        // once.
        engine.Ads.CloseShowing();
        Assert.Single(p.Events, "closed");
    }

    [Fact]
    public void Autoclose_closes_a_shown_interstitial_after_one_frame()
    {
        var (engine, p) = Start(AdFill.Fill);
        engine.Ads.AutoClose = true;
        Frames(engine, 30);
        p.interstitial!.Show();
        Frames(engine, 2);
        Assert.Null(engine.Ads.Showing);
        Assert.Contains("closed", p.Events);
    }

    sealed class BannerPlacement : Component
    {
        public Banner? banner;

        public override void OnFirstFrame()
        {
            banner = Ads.CreateBanner(Ads.UnitId("admob banner unit id"), AdSize.Banner, AdPosition.Top);
            banner.LoadAd(new AdRequest.Builder().Build());
        }
    }

    [Fact]
    public void A_banner_shows_once_loaded_and_not_in_the_next_scene()
    {
        var engine = Fixture.Engine(("menu", s => s.Add("ad", new BannerPlacement())), ("arena", _ => { }));
        engine.Start(0);
        Frames(engine, 30);
        // The first step asks for the banner and the load takes 30 more frames, so after 30 steps
        // it is one frame short and the 31st shows it.
        Assert.Equal(0, engine.Ads.BannersVisible);
        engine.Step();
        Assert.Equal(1, engine.Ads.BannersVisible);
        Assert.Equal(1, engine.Ads.BannersLoaded);
        // Nothing destroys the banner by hand. Changing the scene has to take it off the list, not
        // merely hide it.
        engine.Start(1);
        Assert.Equal(0, engine.Ads.BannersVisible);
        Assert.Empty(engine.Ads.Banners);
    }

    [Fact]
    public void A_destroyed_banner_never_shows()
    {
        var engine = Fixture.Engine(("menu", s => s.Add("ad", new BannerPlacement())));
        engine.Start(0);
        engine.Step();
        // The banner has been asked for but not loaded. The 60 frames that follow are well past
        // its latency, so a load that still finished would show in the counters.
        engine.Scene.FindComponent<BannerPlacement>()!.banner!.Destroy();
        Frames(engine, 60);
        Assert.Equal(0, engine.Ads.BannersVisible);
        Assert.Equal(0, engine.Ads.BannersLoaded);
    }
}
