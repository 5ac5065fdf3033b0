namespace Skybout.Game.Setup;

/// <summary>A selection manager with 71 picks (its row of the family table says the rest).</summary>
public sealed class GameManager_battle6 : Roster71
{
}
