using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>What a fighter's hands do: the four ways, the held attack ("space"), and the fight's four buttons.</summary>
public enum Control { Right, Left, Up, Down, HeldAttack, Attack, Shoot, Defend, Charge }

/// <summary>
/// Where a fighter's controls come from: player one's keys and joystick, player two's keys, or a practice dummy's
/// pilot. Every frame the fighter reads the ways and the held attack through its control table; a source that
/// works the buttons itself (<see cref="WorksButtons"/>) also attacks, shoots, defends and charges for it. Player
/// one's buttons are the on-screen ones, which their keys work (<see cref="FightKeys"/>).
/// </summary>
public abstract class FighterControls
{
    public abstract bool Held(Control c, PlayerFighter fighter);

    /// <summary>Went down on this frame (the buttons).</summary>
    public abstract bool Pressed(Control c, PlayerFighter fighter);

    /// <summary>Went up on this frame (the hold buttons).</summary>
    public abstract bool Released(Control c, PlayerFighter fighter);

    /// <summary>The fighter presses its attack, shot, defence and charge from these itself.</summary>
    public virtual bool WorksButtons => false;

    /// <summary>All nine controls held on this frame, one bit each (bit n: <see cref="Control"/> n).</summary>
    public int HeldMask(PlayerFighter fighter)
    {
        int mask = 0;
        for (int c = 0; c <= (int)Control.Charge; c++)
            if (Held((Control)c, fighter)) mask |= 1 << c;
        return mask;
    }
}

/// <summary>Controls read from named keys (and, for player one, the on-screen joystick).</summary>
public sealed class KeyControls : FighterControls
{
    const float StickSide = 0.2f;
    const float StickFly = 0.5f;

    /// <summary>
    /// Player one: "d" or "right", "a" or "left", "up", "down", "space" held; the buttons are "j" "k" "l" "i",
    /// which the on-screen buttons answer.
    /// </summary>
    public static readonly KeyControls PlayerOne = new(
        [["d", "right"], ["a", "left"], ["up"], ["down"], ["space"], ["j"], ["k"], ["l"], ["i"]], stick: true, worksButtons: false);

    /// <summary>Player two: the "p2:" names. No held attack; the fighter works its own buttons.</summary>
    public static readonly KeyControls PlayerTwo = new(
        [["p2:right"], ["p2:left"], ["p2:up"], ["p2:down"], [], ["p2:attack"], ["p2:shoot"], ["p2:defend"], ["p2:charge"]], stick: false, worksButtons: true);

    readonly string[][] keys;
    readonly bool stick, worksButtons;

    KeyControls(string[][] keys, bool stick, bool worksButtons)
    {
        this.keys = keys;
        this.stick = stick;
        this.worksButtons = worksButtons;
    }

    public override bool WorksButtons => worksButtons;

    public override bool Held(Control c, PlayerFighter fighter)
    {
        var input = fighter.Input;
        var names = keys[(int)c];
        for (int i = 0; i < names.Length; i++)
            if (input.GetKey(names[i])) return true;
        if (!stick || fighter.joystick is not { } j) return false;
        return c switch
        {
            Control.Right => j.Horizontal >= StickSide,
            Control.Left => j.Horizontal <= -StickSide,
            Control.Up => j.Vertical >= StickFly,
            Control.Down => j.Vertical <= -StickFly,
            _ => false,
        };
    }

    public override bool Pressed(Control c, PlayerFighter fighter)
    {
        var names = keys[(int)c];
        for (int i = 0; i < names.Length; i++)
            if (fighter.Input.GetKeyDown(names[i])) return true;
        return false;
    }

    public override bool Released(Control c, PlayerFighter fighter)
    {
        var names = keys[(int)c];
        for (int i = 0; i < names.Length; i++)
            if (fighter.Input.GetKeyUp(names[i])) return true;
        return false;
    }
}

/// <summary>Controls set from outside, one frame at a time (a practice dummy's pilot); nothing held until told.</summary>
public sealed class SetControls : FighterControls
{
    int held, before;

    public override bool WorksButtons => true;

    /// <summary>What is held on the frame about to run (bits as <see cref="FighterControls.HeldMask"/>).</summary>
    public void Set(int mask)
    {
        before = held;
        held = mask;
    }

    public int Mask => held;

    public override bool Held(Control c, PlayerFighter fighter) => (held & (1 << (int)c)) != 0;

    public override bool Pressed(Control c, PlayerFighter fighter) => (held & ~before & (1 << (int)c)) != 0;

    public override bool Released(Control c, PlayerFighter fighter) => (~held & before & (1 << (int)c)) != 0;
}
