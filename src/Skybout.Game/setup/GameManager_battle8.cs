namespace Skybout.Game.Setup;

/// <summary>A selection manager with 18 picks (its row of the family table says the rest).</summary>
public sealed class GameManager_battle8 : Roster18
{
}
