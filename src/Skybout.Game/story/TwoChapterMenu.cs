/*
 * Gives levels 18 to 33 a parameterless method each, which passes its number to the inherited
 * OpenLevel.
 */
namespace Skybout.Game.Story;

/// <summary>A chapter menu that also reaches chapter two: the level operations of levels 18..33.</summary>
public abstract class TwoChapterMenu : ChapterMenu
{
    /// <summary>
    /// Delayed calls find these by text, "level" plus the number as in StoryTables.LevelOps, so a
    /// renamed method still compiles but is no longer found.
    /// </summary>
    void level18() => OpenLevel(18);
    void level19() => OpenLevel(19);
    void level20() => OpenLevel(20);
    void level21() => OpenLevel(21);
    void level22() => OpenLevel(22);
    void level23() => OpenLevel(23);
    void level24() => OpenLevel(24);
    void level25() => OpenLevel(25);
    void level26() => OpenLevel(26);
    void level27() => OpenLevel(27);
    void level28() => OpenLevel(28);
    void level29() => OpenLevel(29);
    void level30() => OpenLevel(30);
    void level31() => OpenLevel(31);
    void level32() => OpenLevel(32);
    void level33() => OpenLevel(33);
}
