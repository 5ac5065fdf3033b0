using static Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Window;

/// <summary>
/// Key presses of one drawn frame, taps included: a key pressed and let go between two polls never shows in
/// IsKeyPressed, but it is in Raylib's queue of pressed keys.
/// </summary>
public static class KeyPresses
{
    static readonly bool[] Queued = new bool[512];

    /// <summary>Once per drawn frame, before anything asks.</summary>
    public static void Poll()
    {
        Array.Clear(Queued);
        int k;
        while ((k = GetKeyPressed()) != 0)
            if (k > 0 && k < Queued.Length) Queued[k] = true;
    }

    public static bool Pressed(KeyboardKey k) => IsKeyPressed(k) || Queued[(int)k];

    /// <summary>Let go this frame, or tapped so fast that it is up again already.</summary>
    public static bool Released(KeyboardKey k) => IsKeyReleased(k) || (Queued[(int)k] && !IsKeyDown(k));
}
