using Raylib_cs;
using Skybout.Desktop;
using static Raylib_cs.Raylib;

namespace Skybout.BareWindow;

/// <summary>
/// The reference for the window figures: a bare Raylib-cs program that opens the game's window and draws. With
/// "startup" it draws one frame and says so on standard output; with "rss" it draws for five seconds at 60 Hz, as
/// the game does on its title, and prints its resident memory in MB.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool rss = args.Length > 0 && args[0] == "rss";
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Skybout");
        if (rss) SetTargetFPS(60);
        for (int i = 0; i < (rss ? 300 : 1); i++)
        {
            BeginDrawing();
            ClearBackground(new Color(16, 20, 38, 255));
            DrawText("Skybout", 540, 320, 40, Color.White);
            EndDrawing();
        }
        Console.WriteLine(rss ? Resident().ToString(System.Globalization.CultureInfo.InvariantCulture) : "drawn");
        CloseWindow();
        return 0;
    }

    static double Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}
