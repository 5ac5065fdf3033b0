namespace Skybout.Game.Shell;

/// <summary>
/// The eleven preference keys through which scenes hand over. Spelled and cased exactly as saved: a save made by
/// one version must read the same in the next.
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
}
