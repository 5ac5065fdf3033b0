namespace Skybout.Game.Ads;

/// <summary>A banner placement that always loads its banner.</summary>
public sealed class top_banner2 : BannerPlacement
{
    protected override string UnitSetting => AdUnits.TopBanner2;
}
