using Skybout.Engine;
using Skybout.Game.Ads;

namespace Skybout.Game.Shell;

/// <summary>The second tournament's mode menu. Its interstitial is prepared but never loaded nor shown.</summary>
public sealed class Manager_Tournament2 : Component
{
    public Interstitial? interstitial;

    public override void OnFirstFrame()
    {
        Ads.Initialize(AdUnits.Nothing);
        RequestInterstitial();
    }

    public override void OnFrame() => SceneRules.EscapeRule(this);

    public void RequestInterstitial()
    {
        // The unit id it shares with the second tournament's fighters and video scene.
        interstitial = Ads.CreateInterstitial(Ads.UnitId(AdUnits.Tournament2));
        interstitial.OnAdClosed += HandleOnAdClosed;
        // Built like every other request, but this menu never starts the load: no ad is shown on a menu.
        _ = AdUnits.EmptyRequest();
    }

    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitial?.Destroy();

    public void Story()
    {
        ModeKeys.WriteStory(Prefs);
        Prefs.SetInt(SavedKeys.StoryScene, 1);
        Scenes.Load("Video_tournament2");
    }

    public void Survival()
    {
        ModeKeys.WriteSurvival(Prefs);
        Scenes.Load("Menu_battle8_2");
    }

    public void Battle_mode()
    {
        ModeKeys.WriteBattleMode(Prefs);
        Scenes.Load("Menu_battle8_2");
    }

    public void QuitGame() => Engine.Quit();
}
