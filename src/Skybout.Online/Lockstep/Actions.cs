using Skybout.Engine;

namespace Skybout.Online.Lockstep;

/// <summary>
/// A side's input of one frame: eight action bits (the two ways of moving, of flying, and the fight's four
/// buttons). Read from player one's key names on the machine that plays the side, written into the shared game as
/// side one's (player one's names) or side two's ("p2:" names), the same on both machines.
/// </summary>
public static class Actions
{
    public const byte None = 0;

    // Bit n: right, left, up, down, attack, shoot, defend, charge. Player one's held attack ("space") is its
    // attack here: side two has none, and both sides play by the same bits.
    static readonly string[][] Local = [["d", "right"], ["a", "left"], ["up"], ["down"], ["j", "space"], ["k"], ["l"], ["i"]];
    static readonly string[] SideOne = ["d", "a", "up", "down", "j", "k", "l", "i"];
    static readonly string[] SideTwo = ["p2:right", "p2:left", "p2:up", "p2:down", "p2:attack", "p2:shoot", "p2:defend", "p2:charge"];

    /// <summary>Every key name the shared game is told of.</summary>
    public static readonly string[] Written = [.. SideOne, .. SideTwo];

    /// <summary>What player one's keys hold for the coming frame (after the devices' poll).</summary>
    public static byte Read(InputState input)
    {
        int bits = 0;
        for (int b = 0; b < Local.Length; b++)
            foreach (var name in Local[b])
                if (input.IsSet(name))
                {
                    bits |= 1 << b;
                    break;
                }
        return (byte)bits;
    }

    /// <summary>The coming frame's input of both sides, and nothing else (no stick, no pointer, no other key).</summary>
    public static void Write(InputState input, byte one, byte two)
    {
        input.ReleaseAll();
        input.Stick = default;
        input.PointerHeld = false;
        for (int b = 0; b < 8; b++)
        {
            if ((one & (1 << b)) != 0) input.SetKey(SideOne[b], true);
            if ((two & (1 << b)) != 0) input.SetKey(SideTwo[b], true);
        }
    }

    /// <summary>The key names of one side's bit (for a replay's hold and release lines).</summary>
    public static string KeyOf(int side, int bit) => side == 1 ? SideOne[bit] : SideTwo[bit];
}
