using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// Scene glue of a chapter-two pre-scene's Skip button, called just before <c>manager2.load_battle</c> on the
/// same button: that operation fights with the keys as they are, so skipping early would bring the previous
/// level's pair into the arena; this writes the level's own pair first.
/// </summary>
public sealed class PreSceneSkip : Component
{
    public void load_battle()
    {
        string scene = Scenes.ActiveSceneName;
        foreach (var row in StoryTables.ChapterTwo)
        {
            if (row.Scene != scene || row.Player < 0) continue;
            Prefs.SetInt(SavedKeys.PlayerIndex, row.Player);
            Prefs.SetInt(SavedKeys.EnemyIndex, row.Enemy);
            return;
        }
    }
}
