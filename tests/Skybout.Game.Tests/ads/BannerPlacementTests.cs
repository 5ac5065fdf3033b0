/*
 * Tests the banner placements, components that ask engine.Ads for a banner when their scene runs
 * and show it after a short load. The alternating ones share the stored preference "banner": at 0
 * a placement shows its banner and sets 1, at 1 it destroys the banner and sets 0, so the order of
 * scenes decides which ones show. The others leave the flag alone. A test sets flags, unit ids or
 * fill before Start, then usually steps once to create the banner and runs on to let it load.
 */
using Skybout.Engine;
using Skybout.Game.Ads;
using static Skybout.Game.Tests.Ads.AdScenes;

namespace Skybout.Game.Tests.Ads;

public class BannerPlacementTests
{
    [Fact]
    public void On_a_fresh_installation_the_alternating_placements_load_every_other_banner_whichever_they_are()
    {
        var prefs = FreshPrefsPath();
        var engine = NewEngine(prefs,
            ("new", () => new admob_new()), ("battle", () => new admob_battle()),
            ("wt", () => new admob_wt()), ("top2", () => new admob_top2()));
        Assert.False(File.Exists(prefs));
        var seen = new List<(bool Loaded, bool Destroyed, int Flag)>();
        for (int n = 0; n < 4; n++)
        {
            // The scenes hold different placements, yet the flag passes from one to the next: a
            // missing flag counts as 0, so the visits leave 1, 0, 1, 0 on disk.
            engine.Start(n);
            engine.Step();
            var banner = Live<BannerPlacement>(engine).BannerView!;
            // Read before the longer run, so the flag has to reach the file in the banner's first
            // step.
            int flagOnDisk = PreferenceFile.Parse(File.ReadAllText(prefs)).Values["banner"];
            Run(engine, 1);
            seen.Add((banner.IsLoaded, banner.IsDestroyed, flagOnDisk));
        }
        Assert.Equal([(true, false, 1), (false, true, 0), (true, false, 1), (false, true, 0)], seen);
        Assert.Equal(2, engine.Ads.BannersLoaded);
    }

    [Fact]
    public void A_flag_left_at_1_by_the_last_run_makes_the_first_alternating_banner_of_the_next_run_go_unshown()
    {
        var prefs = FreshPrefsPath();
        // One step is enough for this engine to write 1 to the file, which is all the second
        // engine shares with it.
        var first = NewEngine(prefs, ("menu", () => new admob_battle()));
        first.Start(0);
        first.Step();
        var next = NewEngine(prefs, ("menu", () => new admob_battle()));
        next.Start(0);
        next.Step();
        Run(next, 1);
        Assert.True(Live<admob_battle>(next).BannerView!.IsDestroyed);
        Assert.Equal(0, next.Ads.BannersLoaded);
        Assert.Equal(0, next.Prefs.GetInt("banner"));
    }

    [Theory]
    [InlineData(typeof(admob))]
    [InlineData(typeof(adsbanner))]
    [InlineData(typeof(banner_super))]
    [InlineData(typeof(top_banner2))]
    public void Always_loading_placements_load_their_banner_and_leave_the_flag_alone(Type type)
    {
        var engine = NewEngine(null, ("menu", () => (Component)Activator.CreateInstance(type)!));
        // The value at which an alternating placement would destroy its banner and write 0, so the
        // checks below would catch one.
        engine.Prefs.SetInt("banner", 1);
        engine.Start(0);
        engine.Step();
        Assert.Equal(0, engine.Ads.BannersVisible);
        Run(engine, 0.6);
        Assert.Equal(1, engine.Ads.BannersVisible);
        Assert.Equal(AdPosition.Top, engine.Ads.Banners[0].Position);
        Assert.Equal(AdSize.Banner, engine.Ads.Banners[0].Size);
        Assert.Equal(1, engine.Prefs.GetInt("banner"));
        Assert.Equal(1, engine.Ads.Initialisations);
    }

    [Theory]
    [InlineData(typeof(admob), AdUnits.Admob)]
    [InlineData(typeof(admob_battle), AdUnits.AdmobBattle)]
    [InlineData(typeof(admob_new), AdUnits.AdmobNew)]
    [InlineData(typeof(admob_wt), AdUnits.AdmobNew)]
    [InlineData(typeof(admob_top2), AdUnits.AdmobTop2)]
    [InlineData(typeof(adsbanner), AdUnits.Adsbanner)]
    [InlineData(typeof(banner_super), AdUnits.BannerSuper)]
    [InlineData(typeof(top_banner2), AdUnits.TopBanner2)]
    public void Each_placement_asks_for_its_own_unit_id_setting(Type type, string setting)
    {
        var engine = NewEngine(null, ("menu", () => (Component)Activator.CreateInstance(type)!));
        // Gives each setting a different id, in place before the banner is requested. admob_wt is
        // expected to use the same setting as admob_new, so changing that id reaches both.
        foreach (var name in AdUnits.All) engine.Ads.UnitIds[name] = "id-of-" + name;
        engine.Start(0);
        engine.Step();
        Assert.Equal("id-of-" + setting, Assert.Single(engine.Ads.Banners).UnitId);
    }

    /// <summary>
    /// The scene name is matched by case: "Endgame" keeps its banner, "endgame" does not.
    /// </summary>
    [Theory]
    [InlineData("endgame", false)]
    [InlineData("Endgame", true)]
    [InlineData("final", true)]
    public void Adsbanner_destroys_its_new_banner_in_the_same_step_only_in_endgame(string scene, bool shows)
    {
        var engine = NewEngine(null, (scene, () => new adsbanner()));
        engine.Start(0);
        engine.Step();
        var banner = Live<adsbanner>(engine).BannerView!;
        Assert.Equal(!shows, banner.IsDestroyed);
        Run(engine, 1);
        Assert.Equal(shows ? 1 : 0, engine.Ads.BannersVisible);
        Assert.Equal(shows ? 1 : 0, engine.Ads.BannersLoaded);
    }

    [Fact]
    public void Adsmanager_does_nothing_by_itself_and_its_bound_buttons_initialise_and_request()
    {
        // Built by hand because NewEngine puts one component in a scene, and here two buttons must
        // point at the same holder.
        var list = new SceneList();
        Button? start = null, request = null;
        list.Add("free_battle", s =>
        {
            var holder = s.Add("adsmanager", new adsmanager()).GetComponent<adsmanager>()!;
            start = s.Add("init", new Button { Target = holder, OnClick = "Start" }).GetComponent<Button>();
            request = s.Add("ad", new Button { Target = holder, OnClick = "RequestBanner" }).GetComponent<Button>();
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Prefs.SetInt("banner", 1);
        engine.Start(0);
        Run(engine, 1);
        // OnClick names a method on Target. Though one is called Start, the engine does not run it
        // with the scene: a second passes with no initialisation until the button is clicked.
        Assert.Equal(0, engine.Ads.Initialisations);
        Assert.Empty(engine.Ads.Banners);

        start!.Click();
        Assert.Equal(1, engine.Ads.Initialisations);
        Assert.Empty(engine.Ads.Banners);

        request!.Click();
        Run(engine, 0.6);
        Assert.Equal(engine.Ads.UnitId(AdUnits.Adsbanner), Assert.Single(engine.Ads.Banners).UnitId);
        Assert.Equal(1, engine.Ads.BannersVisible);
        Assert.Equal(1, engine.Prefs.GetInt("banner"));
    }

    [Fact]
    public void A_banner_that_fails_to_load_leaves_the_top_empty_and_the_flag_still_flips()
    {
        var engine = NewEngine(null, ("menu", () => new admob_top2()));
        // The flag counts turns, not banners shown: it goes from 0 to 1 though nothing loads, so
        // the next alternating placement would destroy its banner.
        engine.Ads.Fill = AdFill.NoFill;
        engine.Start(0);
        engine.Step();
        Run(engine, 1);
        Assert.Equal(0, engine.Ads.BannersVisible);
        Assert.Equal(1, engine.Prefs.GetInt("banner"));
    }
}
