/*
 * Looks the active scene up in StoryTables.ChapterOne on the first frame and schedules that row's
 * operation after its delay; the operation then loads a fixed scene. Table and methods are tied
 * together only by the method's name as text, so renaming an iniciarlevel method means changing
 * its row too.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// The chapter-one pre-scenes: from the scene's name alone, how long it plays and which campaign scene follows;
/// levels 14 to 17 also record themselves in "level".
/// </summary>
public sealed class manager1 : Component, INamesDelayedCalls
{
    public override void OnFirstFrame()
    {
        string scene = Scenes.ActiveSceneName;
        foreach (var row in StoryTables.ChapterOne)
        {
            if (row.Scene != scene) continue;
            // Zero means the row has no level to record, so the saved value stays as it was.
            if (row.LevelWritten != 0) Prefs.SetInt(SavedKeys.Level, row.LevelWritten);
            Invoke(row.Operation, row.Delay);
            return;
        }
    }

    /// <summary>
    /// Matches on the component's own scene, not the active one; a scene without a row yields no
    /// names.
    /// </summary>
    IEnumerable<string> INamesDelayedCalls.DelayedCallNames() =>
        StoryTables.ChapterOne.Where(r => r.Scene == Scene.Name).Select(r => r.Operation);

    void iniciarlevel() => Scenes.Load("scene_01");
    void iniciarlevel2() => Scenes.Load("scene_02");
    void iniciarlevel3() => Scenes.Load("scene_03");
    void iniciarlevel4() => Scenes.Load("scene_04");
    void iniciarlevel5() => Scenes.Load("scene_05");
    void iniciarlevel6() => Scenes.Load("scene_06");
    void iniciarlevel7() => Scenes.Load("scene_07");
    void iniciarlevel8() => Scenes.Load("scene_08");
    void iniciarlevel9() => Scenes.Load("scene_09");
    void iniciarlevel10() => Scenes.Load("scene_10");
    void iniciarlevel11() => Scenes.Load("scene_11");
    void iniciarlevel12() => Scenes.Load("scene_12");
    void iniciarlevel13() => Scenes.Load("scene_13");
    void iniciarlevel14() => Scenes.Load("scene_14");
    void iniciarlevel15() => Scenes.Load("scene_15");
    void iniciarlevel16() => Scenes.Load("scene_16");
    void iniciarlevel17() => Scenes.Load("scene_17");
}
