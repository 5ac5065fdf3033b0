using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>
/// Glue on a selection screen that also starts survival runs: in a run its heading says so, and how many
/// opponents the run holds, so the pick is not mistaken for a battle-mode pick.
/// </summary>
public sealed class SurvivalTitle : Component
{
    /// <summary>Scene data: the screen's heading and its drop shadow.</summary>
    public UIText? title, shadow;
    /// <summary>Scene data: opponents in the run, one after another.</summary>
    public int opponents;

    public override void OnFirstFrame()
    {
        if (title == null || Prefs.GetInt(SavedKeys.Survival) != 1) return;
        title.Text = $"Survival: one fighter, {opponents} opponents";
        if (shadow != null) shadow.Text = title.Text;
    }
}
