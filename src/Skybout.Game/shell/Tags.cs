namespace Skybout.Game.Shell;

/// <summary>
/// The tags the game's objects carry, spelled as the state line shows them and scripts and saved recordings rely
/// on: one home, so that no rule spells its own.
/// </summary>
public static class Tags
{
    /// <summary>Player one's fighter in play: in the arenas, the trials' hero, the stages' character.</summary>
    public const string Player = "Player";

    /// <summary>The side the player fights: the computer's opponent, trial and stage foes, player two's fighter, the practice dummy.</summary>
    public const string Enemy = "enemy";

    /// <summary>The arena's fighters not chosen, kept inactive (a homing shot may be sent after one).</summary>
    public const string Player2 = "Player2";

    /// <summary>The player's shots: they strike the other side.</summary>
    public const string PlayerShot = "fireball";

    /// <summary>The other side's shots and blobs: they strike the player.</summary>
    public const string EnemyShot = "fireball2";
}
