using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>
/// The keys that say which mode is being played: "story", "survival", "battlemode" and the campaign's "menu3".
/// Every way into a mode writes all four, so that nothing another mode left behind (a campaign's "menu3" after
/// leaving a chapter-two bout, a tournament's "story") sends this mode's fights where that mode's would go.
/// </summary>
public static class ModeKeys
{
    public static void WriteStory(PreferenceStore prefs) => Write(prefs, story: 1, survival: 0, battleMode: 0);

    public static void WriteSurvival(PreferenceStore prefs) => Write(prefs, story: 0, survival: 1, battleMode: 0);

    public static void WriteBattleMode(PreferenceStore prefs) => Write(prefs, story: 0, survival: 0, battleMode: 1);

    /// <summary>The campaign: no tournament mode; its chapter-two pre-scenes raise "menu3" as each bout opens.</summary>
    public static void WriteCampaign(PreferenceStore prefs) => Write(prefs, story: 0, survival: 0, battleMode: 0);

    static void Write(PreferenceStore prefs, int story, int survival, int battleMode)
    {
        prefs.SetInt(SavedKeys.Story, story);
        prefs.SetInt(SavedKeys.Survival, survival);
        prefs.SetInt(SavedKeys.BattleMode, battleMode);
        prefs.SetInt(SavedKeys.Menu3, 0);
    }
}
