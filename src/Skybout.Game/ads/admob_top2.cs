namespace Skybout.Game.Ads;

/// <summary>A banner placement that loads every other banner, by the shared flag "banner".</summary>
public sealed class admob_top2 : BannerPlacement
{
    protected override string UnitSetting => AdUnits.AdmobTop2;

    protected override bool Alternates => true;
}
