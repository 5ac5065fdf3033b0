namespace Skybout.Game.Story;

/// <summary>
/// The campaign's and the tournaments' tables as data: which scene opens a level, how long each pre-scene and
/// video lasts, and which pair fights next. The components read these; the scenes take their times from here too,
/// so a pre-scene's pictures always last as long as its manager waits.
/// </summary>
public static class StoryTables
{
    public const int FirstLevel = 1;
    public const int LastChapterOneLevel = 17;
    public const int FirstChapterTwoLevel = 18;
    public const int LastLevel = 33;
    public const int EpilogueLevel = 34;

    /// <summary>The pre-scene that opens level 1..34: "pre5", "pre18_1", "pre34_17".</summary>
    public static string PreScene(int level) => level <= LastChapterOneLevel ? "pre" + level : $"pre{level}_{level - 17}";

    /// <summary>"level2" .. "level33" by level number (delayed calls name them as text); null below 2.</summary>
    public static readonly string?[] LevelOps = BuildLevelOps();

    static string?[] BuildLevelOps()
    {
        var ops = new string?[LastLevel + 1];
        for (int n = 2; n <= LastLevel; n++) ops[n] = "level" + n;
        return ops;
    }

    /// <summary>A chapter-one pre-scene: its level, the "level" it writes (0: none), its operation and delay.</summary>
    public readonly record struct ChapterOneRow(string Scene, int LevelWritten, string Operation, float Delay, string Next);

    public static readonly ChapterOneRow[] ChapterOne =
    [
        new("pre1", 0, "iniciarlevel", 5f, "scene_01"),
        new("pre2", 0, "iniciarlevel2", 9.5f, "scene_02"),
        new("pre3", 0, "iniciarlevel3", 9f, "scene_03"),
        new("pre4", 0, "iniciarlevel4", 10f, "scene_04"),
        new("pre5", 0, "iniciarlevel5", 10.5f, "scene_05"),
        new("pre6", 0, "iniciarlevel6", 9.5f, "scene_06"),
        new("pre7", 0, "iniciarlevel7", 10.5f, "scene_07"),
        new("pre8", 0, "iniciarlevel8", 6.5f, "scene_08"),
        new("pre9", 0, "iniciarlevel9", 9.5f, "scene_09"),
        new("pre10", 0, "iniciarlevel10", 10.5f, "scene_10"),
        new("pre11", 0, "iniciarlevel11", 10.5f, "scene_11"),
        new("pre12", 0, "iniciarlevel12", 11.5f, "scene_12"),
        new("pre13", 0, "iniciarlevel13", 11.5f, "scene_13"),
        new("pre14", 14, "iniciarlevel14", 11.5f, "scene_14"),
        new("pre15", 15, "iniciarlevel15", 10.5f, "scene_15"),
        new("pre16", 16, "iniciarlevel16", 12.5f, "scene_16"),
        new("pre17", 17, "iniciarlevel17", 20.5f, "scene_17"),
    ];

    /// <summary>Every chapter-two pre-scene waits this long before its fight.</summary>
    public const float ChapterTwoDelay = 10.5f;

    /// <summary>A chapter-two pre-scene: its level, operation and fighter pair (-1: no fight follows).</summary>
    public readonly record struct ChapterTwoRow(string Scene, int Level, string Operation, int Player, int Enemy);

    public static readonly ChapterTwoRow[] ChapterTwo =
    [
        new("pre18_1", 18, "iniciarlevel18", 35, 39),
        new("pre19_2", 19, "iniciarlevel19", 25, 32),
        new("pre20_3", 20, "iniciarlevel20", 25, 33),
        new("pre21_4", 21, "iniciarlevel21", 1, 33),
        new("pre22_5", 22, "iniciarlevel22", 25, 31),
        new("pre23_6", 23, "iniciarlevel23", 35, 31),
        new("pre24_7", 24, "iniciarlevel24", 23, 36),
        new("pre25_8", 25, "iniciarlevel25", 1, 30),
        new("pre26_9", 26, "iniciarlevel26", 29, 36),
        new("pre27_10", 27, "iniciarlevel27", 26, 37),
        new("pre28_11", 28, "iniciarlevel28", 25, 37),
        new("pre29_12", 29, "iniciarlevel29", 25, 38),
        new("pre30_13", 30, "iniciarlevel30", 40, 38),
        new("pre31_14", 31, "iniciarlevel31", 41, 38),
        new("pre32_15", 32, "iniciarlevel32", 24, 38),
        new("pre33_16", 33, "iniciarlevel33", 42, 38),
        // The epilogue: it records level 34 and asks for an operation that does not exist, so nothing follows.
        new("pre34_17", 34, "iniciarlevel34", -1, -1),
    ];

    public static int ChapterTwoRowOf(int level)
    {
        for (int i = 0; i < ChapterTwo.Length; i++) if (ChapterTwo[i].Level == level) return i;
        return -1;
    }

    /// <summary>The first tournament's videos: delay before the next step, and whether that step is the title.</summary>
    public static readonly (float Delay, string Then)[] TournamentOne =
    [
        (26.5f, "load_battle"),
        (18.5f, "load_battle"),
        (13.5f, "load_battle"),
        (22.5f, "load_battle"),
        (60.5f, "reset"),
    ];

    /// <summary>The second tournament's chapters: the pair written and the video's delay.</summary>
    public static readonly (int Player, int Enemy, float Delay)[] TournamentTwo =
    [
        (0, 2, 17f),
        (1, 2, 19.5f),
        (0, 3, 15.3f),
        (3, 4, 10.3f),
        (12, 4, 23.6f),
        (7, 8, 15.5f),
        (12, 8, 8.5f),
        (5, 8, 11.5f),
        (6, 8, 25.5f),
        (9, 10, 13.5f),
        (12, 11, 14.5f),
        (13, 11, 10.5f),
    ];
}
