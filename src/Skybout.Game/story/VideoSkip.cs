using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// Scene glue of a video scene: of its two buttons it keeps the one that fits the story step, Skip to the fight
/// (<c>load_battle</c>) while a fight follows, and Back to the title (<c>reset</c>) after the last video or when
/// no video plays.
/// </summary>
public sealed class VideoSkip : Component
{
    public GameObject? skip;
    public GameObject? back;
    /// <summary>Steps 1..lastFight lead to a fight.</summary>
    public int lastFight;

    public override void OnCreate()
    {
        int step = Prefs.GetInt(SavedKeys.StoryScene);
        bool fight = step >= 1 && step <= lastFight;
        skip?.SetActive(fight);
        back?.SetActive(!fight);
    }
}
