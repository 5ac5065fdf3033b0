using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>The mode keys as battle mode writes them, in the order the mode menus' Battle buttons write them.</summary>
public static class ModeKeys
{
    public static void WriteBattleMode(PreferenceStore prefs)
    {
        prefs.SetInt(SavedKeys.Story, 0);
        prefs.SetInt(SavedKeys.Survival, 0);
        prefs.SetInt(SavedKeys.BattleMode, 1);
    }
}
