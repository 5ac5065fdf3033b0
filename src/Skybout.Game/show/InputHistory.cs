using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Shell;

namespace Skybout.Game.Show;

/// <summary>
/// Player one's last inputs, for the practice room's input display: each entry what player one's controls held on
/// a run of frames (a way or none, and the buttons), and for how many frames. A new entry starts whenever what is
/// held changes; the oldest of <see cref="Size"/> goes. Worked out from the input the rules read after each step,
/// so a replay shows the same; nothing of it enters the game.
/// </summary>
public sealed class InputHistory
{
    public const int Size = 16;

    readonly int[] masks = new int[Size];
    readonly int[] frames = new int[Size];
    int count, newest = -1;
    Scene? scene;
    PlayerFighter? fighter;

    /// <summary>Entries held, up to <see cref="Size"/>.</summary>
    public int Count => count;

    /// <summary>Entry <paramref name="age"/> (0: the newest): the controls held (bit n: <see cref="Control"/> n) and for how many frames.</summary>
    public (int Mask, int Frames) At(int age)
    {
        if (age < 0 || age >= count) throw new ArgumentOutOfRangeException(nameof(age));
        int i = (newest - age + Size) % Size;
        return (masks[i], frames[i]);
    }

    public void Clear()
    {
        count = 0;
        newest = -1;
        fighter = null;
    }

    /// <summary>After a step: what player one's keys and joystick held on it, in a fight (elsewhere nothing).</summary>
    public void Sample(Scene s)
    {
        if (s != scene)
        {
            scene = s;
            Clear();
        }
        if (fighter == null || !fighter.Owner.ActiveInScene || fighter.Owner.Tag != Tags.Player)
            fighter = s.FindWithTag(Tags.Player)?.GetComponent<PlayerFighter>();
        if (fighter == null) return;
        int mask = KeyControls.PlayerOne.HeldMask(fighter);
        if (count > 0 && masks[newest] == mask)
        {
            frames[newest]++;
            return;
        }
        newest = (newest + 1) % Size;
        masks[newest] = mask;
        frames[newest] = 1;
        if (count < Size) count++;
    }
}
