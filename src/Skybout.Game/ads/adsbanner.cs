namespace Skybout.Game.Ads;

/// <summary>A banner placement that always loads its banner, except that no banner shows over "endgame".</summary>
public sealed class adsbanner : BannerPlacement
{
    protected override string UnitSetting => AdUnits.Adsbanner;

    public override void Start()
    {
        base.Start();
        // The end of the stages stays clear: the banner just asked for goes in the same step.
        if (Scenes.ActiveSceneName == "endgame") DestroyBanner();
    }
}
