namespace Skybout.Game.Ads;

/// <summary>A banner placement that loads every other banner, by the shared flag "banner"; it shares admob_new's unit id.</summary>
public sealed class admob_wt : BannerPlacement
{
    protected override string UnitSetting => AdUnits.AdmobNew;

    protected override bool Alternates => true;
}
