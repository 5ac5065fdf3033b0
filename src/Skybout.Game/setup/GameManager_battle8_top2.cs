namespace Skybout.Game.Setup;

/// <summary>A selection manager with 20 picks (its row of the family table says the rest).</summary>
public sealed class GameManager_battle8_top2 : Roster20
{
}
