// Written by tools/gen-selection-handlers.py from SelectionFamily's table: change the table, then rerun.
namespace Skybout.Game.Setup;

/// <summary>A selection manager with 20 picks: player0 .. player19.</summary>
public sealed class GameManager_battle8_top2 : SelectionManager
{
    public void player0() => Pick(0);
    public void player1() => Pick(1);
    public void player2() => Pick(2);
    public void player3() => Pick(3);
    public void player4() => Pick(4);
    public void player5() => Pick(5);
    public void player6() => Pick(6);
    public void player7() => Pick(7);
    public void player8() => Pick(8);
    public void player9() => Pick(9);
    public void player10() => Pick(10);
    public void player11() => Pick(11);
    public void player12() => Pick(12);
    public void player13() => Pick(13);
    public void player14() => Pick(14);
    public void player15() => Pick(15);
    public void player16() => Pick(16);
    public void player17() => Pick(17);
    public void player18() => Pick(18);
    public void player19() => Pick(19);
}
