namespace Skybout.Game.Story;

/// <summary>The menu of the whole campaign: new game at level 1, levels 1 to 33.</summary>
public sealed class GameManager4 : TwoChapterMenu
{
    // One frame thread per engine; thread-static keeps engines that run side by side (the warm-up's, tests') apart.
    [ThreadStatic] public static GameManager4? gameManager;

    protected override int NewGameLevel => 1;

    protected override ChapterMenu? Registered
    {
        get => gameManager;
        set => gameManager = (GameManager4?)value;
    }
}
