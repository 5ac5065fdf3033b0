namespace Skybout.Game.Ads;

/// <summary>
/// A data asset, not a placement of its own: the engine runs none of its operations, only a button bound to it
/// does. <see cref="Start"/> merely initialises the network; <see cref="BannerPlacement.RequestBanner"/> asks
/// for a banner that always loads.
/// </summary>
public sealed class adsmanager : BannerPlacement
{
    protected override string UnitSetting => AdUnits.Adsbanner;

    public override void OnFirstFrame() { }

    public override void Start() => InitialiseAds();
}
