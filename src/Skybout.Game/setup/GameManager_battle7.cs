namespace Skybout.Game.Setup;

/// <summary>A selection manager with 12 picks (its row of the family table says the rest).</summary>
public sealed class GameManager_battle7 : Roster12
{
}
