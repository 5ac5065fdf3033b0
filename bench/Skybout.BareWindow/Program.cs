using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.BareWindow;

/// <summary>
/// The reference for the window figures: a bare Raylib-cs program. "startup" opens the game's window and draws
/// one frame; "draw RECTS CIRCLES TEXTURES FRAMES" draws that list every frame uncapped and prints the p99 frame ms.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Skybout");
        if (args.Length > 0 && args[0] == "draw") Draw(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]));
        else
        {
            BeginDrawing();
            ClearBackground(new Color(16, 20, 38, 255));
            DrawText("Skybout", 540, 320, 40, Color.White);
            EndDrawing();
            Console.WriteLine("drawn");
        }
        CloseWindow();
        return 0;
    }

    static void Draw(int rects, int circles, int textures, int frames)
    {
        SetTargetFPS(0);
        var img = GenImageChecked(64, 64, 8, 8, Color.Orange, Color.DarkBlue);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            BeginDrawing();
            ClearBackground(new Color(16, 20, 38, 255));
            for (int i = 0; i < textures; i++)
                DrawTexturePro(tex, new Rectangle(0, 0, 64, 64), new Rectangle(20 + i * 7 % 1200, 40 + i * 13 % 600, 64, 64), default, 0, Color.White);
            for (int i = 0; i < rects; i++) DrawRectangle(10 + i * 11 % 1200, 10 + i * 17 % 680, 40, 20, Color.SkyBlue);
            for (int i = 0; i < circles; i++) DrawCircle(30 + i * 19 % 1200, 30 + i * 23 % 660, 12, Color.Gold);
            EndDrawing();
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        UnloadTexture(tex);
        Array.Sort(times);
        Console.WriteLine(times[(int)(0.99 * (frames - 1))].ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
    }
}
