using System.Numerics;

namespace Skybout.Desktop.Input;

/// <summary>
/// The devices as one player has them: the keyboard without the keys another player has here, and one pad (that
/// player's) as "the" pad. One view per player, set again each frame: nothing is made per frame.
/// </summary>
public sealed class PlayerDevices : IInputDevices
{
    IInputDevices devices = new InputFrame();
    int pad = -1;
    PlayerBindings? others, mine;

    /// <summary>
    /// From now on: these devices, this pad (-1: none), and the keys of <paramref name="without"/> left out but for
    /// those <paramref name="keep"/> has too (player two keeps the arrows both have; player one loses them).
    /// </summary>
    public PlayerDevices Of(IInputDevices d, int playerPad, PlayerBindings? without, PlayerBindings? keep = null)
    {
        devices = d;
        pad = playerPad;
        others = without;
        mine = keep;
        return this;
    }

    bool Hidden(string key) => others != null && others.ActionOfKey(key) >= 0 && (mine == null || mine.ActionOfKey(key) < 0);

    public bool Focused => devices.Focused;
    public bool KeyDown(string key) => !Hidden(key) && devices.KeyDown(key);
    public bool KeyPressed(string key) => !Hidden(key) && devices.KeyPressed(key);
    public bool KeyReleased(string key) => !Hidden(key) && devices.KeyReleased(key);
    public int Pad => devices.PadPresent(pad) ? pad : -1;
    public bool PadPresent(int p) => p == Pad && p >= 0;
    public bool PadDown(int p, string button) => PadPresent(p) && devices.PadDown(p, button);
    public bool PadPressed(int p, string button) => PadPresent(p) && devices.PadPressed(p, button);
    public bool PadReleased(int p, string button) => PadPresent(p) && devices.PadReleased(p, button);
    public float PadAxis(int p, string axis) => PadPresent(p) ? devices.PadAxis(p, axis) : 0f;
    public Vector2 Mouse => devices.Mouse;
    public bool MouseDown => devices.MouseDown;
    public IReadOnlyList<InputEvent> Events => devices.Events;
}

/// <summary>
/// Which player each gamepad plays for. On the versus screens an unclaimed pad's A joins: the player whose screen it
/// is, else the other one while that player has no pad. A pad pulled out keeps its place for when it comes back.
/// Until any pad has joined, the first pad plugged in is player one's, as in every other mode.
/// </summary>
public sealed class PadSeats
{
    readonly int[] seat = new int[IInputDevices.PadSlots];

    /// <summary>The player pad <paramref name="pad"/> plays for (1, 2), or 0.</summary>
    public int SeatOf(int pad) => pad >= 0 && pad < seat.Length ? seat[pad] : 0;

    bool AnyJoined => Array.IndexOf(seat, 1) >= 0 || Array.IndexOf(seat, 2) >= 0;

    /// <summary>
    /// The pad player <paramref name="player"/> plays with now, or -1. Playing <paramref name="alone"/>, player one
    /// has the first pad plugged in when none of its own is.
    /// </summary>
    public int PadOf(int player, IInputDevices d, bool alone = false)
    {
        for (int p = 0; p < seat.Length; p++)
            if (seat[p] == player && d.PadPresent(p)) return p;
        return player == 1 && (alone || !AnyJoined) ? d.Pad : -1;
    }

    /// <summary>Pad <paramref name="pad"/> joins, <paramref name="preferred"/> first; the player it plays for, or 0 when both have one.</summary>
    public int Join(int pad, int preferred)
    {
        if (seat[pad] != 0) return seat[pad];
        int other = 3 - preferred;
        int player = Array.IndexOf(seat, preferred) < 0 ? preferred : Array.IndexOf(seat, other) < 0 ? other : 0;
        seat[pad] = player;
        return player;
    }

    /// <summary>Bits of the slots with a pad plugged in (to tell when one comes or goes).</summary>
    public static int Plugged(IInputDevices d)
    {
        int mask = 0;
        for (int p = 0; p < IInputDevices.PadSlots; p++)
            if (d.PadPresent(p)) mask |= 1 << p;
        return mask;
    }
}
