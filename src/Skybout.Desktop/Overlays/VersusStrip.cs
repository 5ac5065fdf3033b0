using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using RColor = Raylib_cs.Color;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The lines the window shows on the versus and practice screens, at the foot: on a player's pick screen how that
/// player moves and picks, and for a pad that plays for nobody "press A to join"; over a versus fight's first
/// seconds each player's keys; over the practice room's first seconds player one's keys and the views' keys.
/// Texts are made again only when what they say changes.
/// </summary>
public sealed class VersusStrip
{
    const double ShownSeconds = 8, FadeSeconds = 1.5;
    const float Size = 16, Gap = 6;
    static readonly RColor Plate = new(8, 10, 24, 200), Ink = new(235, 238, 250, 255);

    readonly string[] lines = new string[2];
    int count;
    (Scene? Scene, int One, int Two, int Seats, bool Pad) built;

    /// <summary>The lines for the scene now (none where it has none).</summary>
    public ReadOnlySpan<string> Lines(Scene scene, Settings settings, PadSeats seats, bool padUsedLast)
    {
        int seatState = seats.SeatOf(0) | seats.SeatOf(1) << 2 | seats.SeatOf(2) << 4 | seats.SeatOf(3) << 6;
        var key = (scene, settings.PlayerOne.Revision, settings.PlayerTwo.Revision, seatState, padUsedLast);
        if (key != built)
        {
            built = key;
            Build(scene, settings, seats, padUsedLast);
        }
        return lines.AsSpan(0, count);
    }

    void Build(Scene scene, Settings s, PadSeats seats, bool pad)
    {
        count = 0;
        if (scene.MenuPlayer is 1 or 2)
        {
            int player = scene.MenuPlayer;
            var keys = player == 1 ? s.PlayerOne : s.PlayerTwo;
            bool joined = HasPad(seats, player);
            lines[count++] = $"{Who(player)}: {Moves(keys)} to choose, {First(keys, "attack")} or Enter to pick    " +
                (joined ? "Gamepad: D-pad and A" : "Gamepad: press A to join");
        }
        else if (scene.Players == 2)
        {
            lines[count++] = $"{Who(1)}: {Fight(s.PlayerOne)}";
            lines[count++] = $"{Who(2)}: {Fight(s.PlayerTwo)}";
        }
        else if (scene.PadBackKey != "escape")
        {
            // The practice room (its pad's Back resets it).
            lines[count++] = ControlsStrip.For(s.PlayerOne, pad);
            lines[count++] = $"{First(s.PlayerOne, "hitBoxes")} hit boxes    {First(s.PlayerOne, "inputDisplay")} input display    " +
                (pad ? "Back" : "Backspace") + " reset";
        }
    }

    static bool HasPad(PadSeats seats, int player)
    {
        for (int p = 0; p < IInputDevices.PadSlots; p++) if (seats.SeatOf(p) == player) return true;
        return false;
    }

    static string Who(int player) => player == 1 ? "Player one" : "Player two";

    static string First(PlayerBindings keys, string action) => keys.FirstKey(action) is { } k ? KeyLabels.Of(k) : "-";

    /// <summary>The four ways by their first keys ("W A S D"), or "arrows" when those are the arrows.</summary>
    static string Moves(PlayerBindings keys)
    {
        string[] ways = ["moveUp", "moveLeft", "moveDown", "moveRight"];
        var firsts = ways.Select(w => keys.FirstKey(w) ?? "-").ToArray();
        return firsts.SequenceEqual(["up", "left", "down", "right"]) ? "arrows" : string.Join(" ", firsts.Select(KeyLabels.Of));
    }

    static string Fight(PlayerBindings keys) =>
        $"{Moves(keys)} move, fly    {First(keys, "attack")} attack    {First(keys, "shoot")} shoot    {First(keys, "defend")} defend    {First(keys, "charge")} charge";

    /// <summary>Draw the lines: always on a pick screen, over a fight's first seconds (fading) elsewhere.</summary>
    public void Draw(Scene scene, Settings settings, PadSeats seats, bool padUsedLast, TextFont font)
    {
        var shown = Lines(scene, settings, seats, padUsedLast);
        if (shown.Length == 0) return;
        float alpha = 1;
        if (scene.MenuPlayer == 0)
        {
            double t = scene.Clock.Now;
            if (t > ShownSeconds) return;
            alpha = (float)Math.Clamp((ShownSeconds - t) / FadeSeconds, 0, 1);
        }
        // Above the practice room's buttons; at the very foot elsewhere.
        float bottom = scene.PadBackKey != "escape" ? 650 : scene.MenuPlayer != 0 ? Renderer.Height + 2 : Renderer.Height - 6;
        for (int i = shown.Length - 1, row = 0; i >= 0; i--, row++)
        {
            float w = font.Measure(shown[i], Size);
            var at = new Vector2((Renderer.Width - w) / 2, bottom - (row + 1) * (Size + 12 + Gap) + 6);
            Gfx.Rounded(new Raylib_cs.Rectangle(at.X - 12, at.Y - 6, w + 24, Size + 12), 0.5f, 6, Fade(Plate, alpha));
            font.Draw(shown[i], at, Size, Fade(Ink, alpha));
        }
    }

    static RColor Fade(RColor c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));
}
