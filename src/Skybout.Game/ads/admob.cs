namespace Skybout.Game.Ads;

/// <summary>A banner placement that always loads its banner.</summary>
public sealed class admob : BannerPlacement
{
    protected override string UnitSetting => AdUnits.Admob;
}
