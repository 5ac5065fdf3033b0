namespace Skybout.Game.Story;

/// <summary>The menu that starts a new campaign at chapter two; it reaches levels 2 to 33.</summary>
public sealed class GameManager3 : TwoChapterMenu
{
    // One frame thread per engine; thread-static keeps engines that run side by side (the warm-up's, tests') apart.
    [ThreadStatic] public static GameManager3? gameManager;

    protected override int NewGameLevel => 18;

    protected override ChapterMenu? Registered
    {
        get => gameManager;
        set => gameManager = (GameManager3?)value;
    }
}
