// Written by tools/gen-selection-handlers.py from SelectionFamily's table: change the table, then rerun.
namespace Skybout.Game.Setup;

/// <summary>A selection manager with 39 picks: player0 .. player38.</summary>
public sealed class GameManager_battle3 : SelectionManager
{
    /// <summary>
    /// The number in each handler's name equals the index it passes to Pick, which saves that index
    /// unchanged, so a mismatch would store a different fighter from the one the button names.
    /// </summary>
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
    /// <summary>
    /// On the Menu_battle scene this saves 20 as PlayerIndex and loads Menu_battle_enemy; pressed
    /// there, the same handler saves 20 as EnemyIndex and starts loading battle_arena2.
    /// </summary>
    public void player20() => Pick(20);
    public void player21() => Pick(21);
    public void player22() => Pick(22);
    public void player23() => Pick(23);
    public void player24() => Pick(24);
    public void player25() => Pick(25);
    public void player26() => Pick(26);
    public void player27() => Pick(27);
    public void player28() => Pick(28);
    public void player29() => Pick(29);
    public void player30() => Pick(30);
    public void player31() => Pick(31);
    public void player32() => Pick(32);
    public void player33() => Pick(33);
    public void player34() => Pick(34);
    public void player35() => Pick(35);
    public void player36() => Pick(36);
    public void player37() => Pick(37);
    /// <summary>
    /// Index 38 is the last because this class's row in SelectionFamily gives a roster of 39, which
    /// also bounds random() to 0..38; change the handlers and that number together.
    /// </summary>
    public void player38() => Pick(38);
}
