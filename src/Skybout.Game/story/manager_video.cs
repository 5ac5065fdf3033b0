/*
 * Uses the saved story step to pick both a video player and a row of StoryTables.TournamentOne,
 * whose delay and method name schedule what follows. The players are collected before the step is
 * used, because Video only returns the fields filled here.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// The first tournament's video scene: plays the video of the story step, then loads the arena, or after the
/// last video the title scene.
/// </summary>
public sealed class manager_video : Component, INamesDelayedCalls
{
    [MayBeEmpty("its own players, found on the first frame")] public VideoPlayer? video1, video2, video3, video4, video5;
    public GameObject? panel;
    public Slider? slider;

    public override void OnFirstFrame()
    {
        var players = GetComponents<VideoPlayer>();
        video1 = At(players, 0);
        video2 = At(players, 1);
        video3 = At(players, 2);
        video4 = At(players, 3);
        video5 = At(players, 4);

        int step = Prefs.GetInt(SavedKeys.StoryScene);
        // Steps count from 1 and rows from 0: step 3 plays video3 and reads row 2. A step outside
        // the table plays and schedules nothing.
        if (step < 1 || step > StoryTables.TournamentOne.Length) return;
        var (delay, then) = StoryTables.TournamentOne[step - 1];
        // A missing player is skipped, but the delayed call still moves the story on.
        Video(step)?.Play();
        Invoke(then, delay);
    }

    IEnumerable<string> INamesDelayedCalls.DelayedCallNames() => StoryTables.TournamentOne.Select(r => r.Then);

    VideoPlayer? Video(int step) => step switch
    {
        1 => video1,
        2 => video2,
        3 => video3,
        4 => video4,
        _ => video5,
    };

    internal static VideoPlayer? At(List<VideoPlayer> players, int i) => i < players.Count ? players[i] : null;

    public void load_battle() => StartSequence(Loadlevel());

    public void reset() => SceneRules.ToTitle(this);

    IEnumerator<Wait> Loadlevel() => SceneRules.Loadlevel(this, "battle_arena8", panel, slider);
}
