namespace Skybout.Game.Setup;

/// <summary>
/// A saved index that no list of the arena holds can only come from a save edited by hand: the arena then uses
/// entry 0, so the fight still happens and Escape still leaves it.
/// </summary>
public static class ArenaIndex
{
    public static bool Holds(int index, int count) => index >= 0 && index < count;

    public static int Or0(int index, int count) => Holds(index, count) ? index : 0;
}
