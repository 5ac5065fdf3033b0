namespace Skybout.Game.Shell;

/// <summary>
/// The preference keys through which scenes hand over: the eleven of the tournaments and the campaign, then those
/// of versus and practice. Spelled and cased exactly as saved: a save made by one version must read the same in
/// the next.
/// </summary>
public static class SavedKeys
{
    /// <summary>The human's fighter: position in the arena's fighter and player-portrait lists.</summary>
    public const string PlayerIndex = "player_index";
    /// <summary>The opponent: position in the arena's opponent and opponent-portrait lists.</summary>
    public const string EnemyIndex = "enemy_index";
    public const string Story = "story";
    public const string Survival = "survival";
    /// <summary>Written by the mode menus; nothing reads it.</summary>
    public const string BattleMode = "battlemode";
    public const string StoryScene = "storyscene";
    public const string Level = "level";
    public const string Menu3 = "menu3";
    public const string Banner = "banner";
    public const string Inter = "inter";
    /// <summary>Written 0 when the first tournament starts a survival run; nothing reads it.</summary>
    public const string AdCount = "adcount";

    // ---- versus and practice ----

    /// <summary>Player two's fighter in a versus fight: position in the cast.</summary>
    public const string PlayerTwoIndex = "player2_index";
    /// <summary>The practice dummy: position in the cast.</summary>
    public const string DummyIndex = "dummy_index";
    /// <summary>Where a versus fight or a practice takes place: position in the list of the eight arenas.</summary>
    public const string Place = "place";
    /// <summary>The round a versus match is in, from 1.</summary>
    public const string VersusRound = "versus_round";
    /// <summary>Rounds player one and player two have won in the match so far.</summary>
    public const string WinsOne = "versus_wins1", WinsTwo = "versus_wins2";
}
