using System.Numerics;
using Skybout.Desktop.Drawing;
using Skybout.Online.Session;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The online fight's strip at the foot: the round trip, the input delay and the frames rolled back; over the
/// middle, "Connection interrupted" while the other side is silent. Texts are made again only when they change.
/// </summary>
public sealed class OnlineStrip
{
    const float Size = 18;
    static readonly RColor Plate = new(8, 10, 24, 190), Ink = new(235, 238, 250, 255), Warn = new(255, 196, 64, 255);

    (int Rtt, int Delay, int Rolled) built = (-1, -1, -1);
    string line = "";

    public void Draw(OnlineSession online, TextFont font)
    {
        int rolled = online.Match?.Policy.Resimulated ?? 0;
        var key = (online.RoundTripMs, online.Delay, rolled);
        if (key != built)
        {
            built = key;
            line = $"Round trip {online.RoundTripMs} ms   input delay {online.Delay}   rollback {rolled}";
        }
        float w = font.Measure(line, Size) + 20;
        var at = new Vector2((Renderer.Width - w) / 2, Renderer.Height - Size - 14);
        DrawRectangleRounded(new Raylib_cs.Rectangle(at.X, at.Y, w, Size + 10), 0.4f, 6, Plate);
        font.Draw(line, at + new Vector2(10, 5), Size, Ink);
        if (!online.Interrupted) return;
        const string Interrupted = "Connection interrupted";
        float iw = font.Measure(Interrupted, 40) + 40;
        var ia = new Vector2((Renderer.Width - iw) / 2, 300);
        DrawRectangleRounded(new Raylib_cs.Rectangle(ia.X, ia.Y, iw, 64), 0.3f, 6, Plate);
        font.Draw(Interrupted, ia + new Vector2(20, 12), 40, Warn);
    }
}
