namespace Skybout.Game.Setup;

// The pick handlers, each written once: a roster of N picks is the next smaller roster plus its own handlers.
// The button bindings and the scripted run find them by name (player0 .. playerN-1); a class shows exactly the
// handlers of its roster.

/// <summary>Selection managers with 12 picks: player0 .. player11.</summary>
public abstract class Roster12 : SelectionManager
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
}

/// <summary>Selection managers with 17 picks: player0 .. player16.</summary>
public abstract class Roster17 : Roster12
{
    public void player12() => Pick(12);
    public void player13() => Pick(13);
    public void player14() => Pick(14);
    public void player15() => Pick(15);
    public void player16() => Pick(16);
}

/// <summary>Selection managers with 18 picks: player0 .. player17.</summary>
public abstract class Roster18 : Roster17
{
    public void player17() => Pick(17);
}

/// <summary>Selection managers with 20 picks: player0 .. player19.</summary>
public abstract class Roster20 : Roster18
{
    public void player18() => Pick(18);
    public void player19() => Pick(19);
}

/// <summary>Selection managers with 39 picks: player0 .. player38.</summary>
public abstract class Roster39 : Roster20
{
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
    public void player38() => Pick(38);
}

/// <summary>Selection managers with 60 picks: player0 .. player59.</summary>
public abstract class Roster60 : Roster39
{
    public void player39() => Pick(39);
    public void player40() => Pick(40);
    public void player41() => Pick(41);
    public void player42() => Pick(42);
    public void player43() => Pick(43);
    public void player44() => Pick(44);
    public void player45() => Pick(45);
    public void player46() => Pick(46);
    public void player47() => Pick(47);
    public void player48() => Pick(48);
    public void player49() => Pick(49);
    public void player50() => Pick(50);
    public void player51() => Pick(51);
    public void player52() => Pick(52);
    public void player53() => Pick(53);
    public void player54() => Pick(54);
    public void player55() => Pick(55);
    public void player56() => Pick(56);
    public void player57() => Pick(57);
    public void player58() => Pick(58);
    public void player59() => Pick(59);
}

/// <summary>Selection managers with 71 picks: player0 .. player70.</summary>
public abstract class Roster71 : Roster60
{
    public void player60() => Pick(60);
    public void player61() => Pick(61);
    public void player62() => Pick(62);
    public void player63() => Pick(63);
    public void player64() => Pick(64);
    public void player65() => Pick(65);
    public void player66() => Pick(66);
    public void player67() => Pick(67);
    public void player68() => Pick(68);
    public void player69() => Pick(69);
    public void player70() => Pick(70);
}
