namespace Skybout.Game.Setup;

/// <summary>A selection manager with 39 picks (its row of the family table says the rest).</summary>
public sealed class GameManager_battle : Roster39
{
}
