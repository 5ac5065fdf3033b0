using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// Scene glue of a chapter menu: once a level button is taken it keeps its pressed look, and the hint under the
/// levels says which level is loading, for the 2 s until the scene changes.
/// </summary>
public sealed class LevelTaken : Component
{
    public ChapterMenu? menu;
    public UIText? hint;
    /// <summary>The level buttons, level 1 first.</summary>
    public List<Button> levelButtons = new();
    int shown;

    public override void OnFrame()
    {
        if (menu == null || menu.levelTaken == shown) return;
        shown = menu.levelTaken;
        if (hint != null) hint.Text = $"Loading level {shown}...";
        if (shown < 1 || shown > levelButtons.Count) return;
        var b = levelButtons[shown - 1];
        b.Normal = b.Pressed;
        b.Hover = b.Pressed;
    }
}
