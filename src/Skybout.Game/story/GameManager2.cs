namespace Skybout.Game.Story;

/// <summary>Chapter one's menu: new game at level 1, levels 1 to 17.</summary>
public sealed class GameManager2 : ChapterMenu
{
    // One frame thread per engine; thread-static keeps engines that run side by side (the warm-up's, tests') apart.
    [ThreadStatic] public static GameManager2? gameManager;

    protected override int NewGameLevel => 1;

    protected override ChapterMenu? Registered
    {
        get => gameManager;
        set => gameManager = (GameManager2?)value;
    }
}
