using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>Scene glue of a chapter menu: says beside Continue which level it opens, if any.</summary>
public sealed class ContinueStatus : Component
{
    public UIText? label;
    /// <summary>The highest level this menu resumes.</summary>
    public int lastLevel;
    /// <summary>A saved level 1 starts chapter two from this menu.</summary>
    public bool levelOneIsChapterTwo;

    public override void OnFirstFrame()
    {
        if (label == null) return;
        int level = Prefs.GetInt(SavedKeys.Level);
        if (level == 1 && levelOneIsChapterTwo) label.Text = "Continue starts Chapter Two";
        // What Continue opens: playing on through chapter one keeps no level below 14 (its buttons open those).
        else if (level >= 1 && level <= lastLevel) label.Text = $"Continue: level {level} ({(level <= 17 ? "Chapter One" : "Chapter Two")})";
        else if (level == StoryTables.EpilogueLevel) label.Text = "The campaign is complete";
        else if (level > lastLevel && level <= StoryTables.LastLevel) label.Text = $"Level {level} is in Chapter Two's menu";
        else if (level > 0) label.Text = $"Saved level {level} is not in this menu";
        else label.Text = "No saved level yet";
    }
}
