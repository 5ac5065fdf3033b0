using Skybout.Engine;

namespace Skybout.Game.Ads;

/// <summary>
/// What every banner placement does: on its first frame it initialises the ad network and asks for a banner at
/// the top of the screen. Always-loading placements load it; alternating ones load every other one, by the
/// shared preference "banner", and discard the others unshown.
/// </summary>
public abstract class BannerPlacement : Component
{
    /// <summary>The alternation flag shared by the alternating placements.</summary>
    public const string BannerKey = "banner";

    Banner? bannerView;

    /// <summary>The unit-id setting this placement's banners are made for.</summary>
    protected abstract string UnitSetting { get; }

    /// <summary>True for the placements that load only every other banner.</summary>
    protected virtual bool Alternates => false;

    /// <summary>The banner this placement created last (null before its first request).</summary>
    public Banner? BannerView => bannerView;

    public override void OnFirstFrame() => Start();

    /// <summary>The first-frame operation: initialise, then ask for the banner.</summary>
    public virtual void Start()
    {
        InitialiseAds();
        RequestBanner();
    }

    public void RequestBanner()
    {
        bannerView = Ads.CreateBanner(Ads.UnitId(UnitSetting), AdSize.Banner, AdPosition.Top);
        var request = AdUnits.EmptyRequest();
        if (!Alternates)
        {
            bannerView.LoadAd(request);
            return;
        }
        if (Prefs.GetInt(BannerKey) == 1)
        {
            // The previous scene showed one: this one is released without being shown.
            bannerView.Destroy();
            Prefs.SetInt(BannerKey, 0);
        }
        else
        {
            bannerView.LoadAd(request);
            Prefs.SetInt(BannerKey, 1);
        }
    }

    protected void InitialiseAds() => Ads.Initialize(AdUnits.Nothing);

    /// <summary>Destroy the banner just created (only ever the one this component made last).</summary>
    protected void DestroyBanner() => bannerView?.Destroy();
}
