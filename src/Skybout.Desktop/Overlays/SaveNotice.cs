using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// "Progress is not being saved: WHY", along the foot of the title and of Settings: a player who started the game
/// from the menu has no terminal to read the warning on, and would otherwise learn it only when the progress is gone.
/// </summary>
public sealed class SaveNotice
{
    public const string Lead = "Progress is not being saved: ";
    public const float TextSize = 20;

    /// <summary>Where it goes on the canvas.</summary>
    public static readonly Rect Area = new(0, Renderer.Height - 32, Renderer.Width, 32);

    /// <summary>The strip's colour (tests look for it).</summary>
    public static readonly Raylib_cs.Color Fill = new(150, 28, 36, 255);

    string? why;
    string line = "";

    /// <summary>The line for a reason, cut with an ellipsis to the strip's width (made again only when the reason changes).</summary>
    public string Line(string reason, TextFont font)
    {
        if (reason == why) return line;
        why = reason;
        line = Lead + reason;
        float room = Area.W - 40;
        if (font.Measure(line, TextSize) > room)
        {
            int n = line.Length;
            while (n > Lead.Length && font.Measure(line[..n] + "...", TextSize) > room) n--;
            line = line[..n] + "...";
        }
        return line;
    }

    public void Draw(string reason, TextFont font)
    {
        DrawRectangle((int)Area.X, (int)Area.Y, (int)Area.W, (int)Area.H, Fill);
        font.Draw(Line(reason, font), new Vector2(Area.X + 20, Area.Y + (Area.H - TextSize) / 2), TextSize, Raylib_cs.Color.White);
    }
}
