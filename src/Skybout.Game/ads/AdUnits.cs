using Skybout.Engine;

namespace Skybout.Game.Ads;

/// <summary>
/// The nine unit-id settings, by name; their values come from the settings file through <see cref="AdNetwork.UnitId"/>.
/// Also the first-frame steps that every interstitial placement shares.
/// </summary>
public static class AdUnits
{
    public const string Admob = "admob_banner";
    public const string AdmobBattle = "admob_battle_banner";
    /// <summary>Shared by admob_new and admob_wt.</summary>
    public const string AdmobNew = "admob_new_banner";
    public const string AdmobTop2 = "admob_top2_banner";
    /// <summary>Shared by adsbanner and adsmanager.</summary>
    public const string Adsbanner = "adsbanner_banner";
    public const string BannerSuper = "banner_super_banner";
    public const string TopBanner2 = "top_banner2_banner";
    /// <summary>player_battle and enemy_battle.</summary>
    public const string Fight = "fight_interstitial";
    /// <summary>The second tournament's fighters, its video scene and its menu.</summary>
    public const string Tournament2 = "tournament2_interstitial";

    public static readonly IReadOnlyList<string> All =
        [Admob, AdmobBattle, AdmobNew, AdmobTop2, Adsbanner, BannerSuper, TopBanner2, Fight, Tournament2];

    /// <summary>The completion action given to every initialisation: nobody waits for it.</summary>
    public static readonly Action Nothing = static () => { };

    /// <summary>Every request starts from an empty builder: no keywords, no extras, no targeting.</summary>
    public static AdRequest EmptyRequest() => new AdRequest.Builder().Build();

    /// <summary>
    /// An interstitial placement's first frame: initialise, create the ad for the setting, destroy it when it is
    /// closed (and, for the one placement that asks, when loading fails), and start loading.
    /// </summary>
    public static Interstitial LoadInterstitial(Component owner, string setting, bool destroyOnFailedLoad = false)
    {
        owner.Ads.Initialize(Nothing);
        Interstitial? ad = null;
        ad = RequestInterstitial(owner, setting, (_, _) => ad!.Destroy(), destroyOnFailedLoad ? (_, _) => ad!.Destroy() : null);
        return ad;
    }

    /// <summary>
    /// Create the interstitial for the setting, attach the placement's own handlers, and start loading it from an
    /// empty request: the steps every loading placement shares.
    /// </summary>
    public static Interstitial RequestInterstitial(Component owner, string setting, EventHandler<EventArgs> onClosed,
        EventHandler<AdFailedToLoadEventArgs>? onFailedToLoad = null)
    {
        var ad = owner.Ads.CreateInterstitial(owner.Ads.UnitId(setting));
        if (onFailedToLoad != null) ad.OnAdFailedToLoad += onFailedToLoad;
        ad.OnAdClosed += onClosed;
        ad.LoadAd(EmptyRequest());
        return ad;
    }
}
