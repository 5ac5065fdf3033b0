namespace Skybout.Game.Ads;

/// <summary>A banner placement that always loads its banner.</summary>
public sealed class banner_super : BannerPlacement
{
    protected override string UnitSetting => AdUnits.BannerSuper;
}
