using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// Scene glue of a pre-scene's Skip button. Chapter two: called just before <c>manager2.load_battle</c> on the
/// same button: that operation fights with the keys as they are, so skipping early would bring the previous
/// level's pair into the arena; this writes the level's own pair first. Chapter one: <see cref="skip"/>.
/// </summary>
public sealed class PreSceneSkip : Component
{
    bool skipped;

    /// <summary>
    /// Chapter one: the pre-scene's own next step (its manager's delayed operation) runs on the next frame instead
    /// of after the scene's time, so skipping writes and loads exactly what waiting would have; once only.
    /// </summary>
    public void skip()
    {
        if (skipped || Scene.FindComponent<manager1>() is not { } manager) return;
        string scene = Scenes.ActiveSceneName;
        foreach (var row in StoryTables.ChapterOne)
        {
            if (row.Scene != scene) continue;
            skipped = true;
            manager.Invoke(row.Operation, 0f);
            return;
        }
    }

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
