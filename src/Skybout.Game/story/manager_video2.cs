using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// The second tournament's video scene: writes the chapter's pair, plays its video and then loads the arena;
/// an interstitial is loaded on arrival and shown on the way out. Escape leaves for the title half a second later.
/// </summary>
public sealed class manager_video2 : Component
{
    public Interstitial? interstitial;
    [MayBeEmpty("its own players, found on the first frame")] public VideoPlayer? video1, video2, video3, video4, video5, video6, video7, video8, video9, video10, video11, video12;
    public GameObject? panel;
    public Slider? slider;

    public override void OnFirstFrame()
    {
        Ads.Initialize(static () => { });
        RequestInterstitial();

        var p = GetComponents<VideoPlayer>();
        video1 = manager_video.At(p, 0);
        video2 = manager_video.At(p, 1);
        video3 = manager_video.At(p, 2);
        video4 = manager_video.At(p, 3);
        video5 = manager_video.At(p, 4);
        video6 = manager_video.At(p, 5);
        video7 = manager_video.At(p, 6);
        video8 = manager_video.At(p, 7);
        video9 = manager_video.At(p, 8);
        video10 = manager_video.At(p, 9);
        video11 = manager_video.At(p, 10);
        video12 = manager_video.At(p, 11);

        int step = Prefs.GetInt(SavedKeys.StoryScene);
        if (step < 1 || step > StoryTables.TournamentTwo.Length) return;
        var (player, enemy, delay) = StoryTables.TournamentTwo[step - 1];
        // The pair goes in before the video starts, so leaving during the video keeps it.
        Prefs.SetInt(SavedKeys.PlayerIndex, player);
        Prefs.SetInt(SavedKeys.EnemyIndex, enemy);
        Video(step)?.Play();
        Invoke(nameof(load_battle), delay);
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown("escape")) Invoke(nameof(reset), 0.5f);
    }

    VideoPlayer? Video(int step) => step switch
    {
        1 => video1,
        2 => video2,
        3 => video3,
        4 => video4,
        5 => video5,
        6 => video6,
        7 => video7,
        8 => video8,
        9 => video9,
        10 => video10,
        11 => video11,
        _ => video12,
    };

    void RequestInterstitial()
    {
        interstitial = AdUnits.RequestInterstitial(this, AdUnits.Tournament2, HandleOnAdClosed);
    }

    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitial?.Destroy();

    public void load_battle()
    {
        SceneRules.ShowIfLoaded(interstitial);
        StartSequence(Loadlevel());
    }

    public void reset()
    {
        SceneRules.ShowIfLoaded(interstitial);
        SceneRules.ToTitle(this);
    }

    IEnumerator<Wait> Loadlevel() => SceneRules.Loadlevel(this, "battle_arena8_2", panel, slider);
}
