using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>The second tournament's arena background: set by the story step in the story tournament, else random.</summary>
public sealed class battle_bg_top2 : SpritePicker
{
    public override void OnFirstFrame()
    {
        int r = Draw();
        if (Prefs.GetInt(SavedKeys.Story) != 1)
        {
            Show(r);
            return;
        }
        int entry = EntryForStep(Prefs.GetInt(SavedKeys.StoryScene));
        if (entry >= 0) Show(entry);
    }

    /// <summary>The picture of each story step; -1 keeps the picture of the scene data.</summary>
    static int EntryForStep(int storyscene) => storyscene switch
    {
        1 or 2 => 0,
        3 => 1,
        4 or 5 => 4,
        6 => 1,
        7 or 8 or 9 => 2,
        10 => 1,
        11 or 12 => 3,
        _ => -1,
    };
}
