namespace Skybout.Game.Ads;

/// <summary>A banner placement that loads every other banner, by the shared flag "banner".</summary>
public sealed class admob_new : BannerPlacement
{
    protected override string UnitSetting => AdUnits.AdmobNew;

    protected override bool Alternates => true;
}
