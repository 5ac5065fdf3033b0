using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.BareWindow;

/// <summary>
/// The startup reference for the window figures: a bare Raylib-cs program that opens the game's window, draws one
/// frame and says so on standard output.
/// </summary>
public static class Program
{
    public static int Main()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Skybout");
        BeginDrawing();
        ClearBackground(new Color(16, 20, 38, 255));
        DrawText("Skybout", 540, 320, 40, Color.White);
        EndDrawing();
        Console.WriteLine("drawn");
        CloseWindow();
        return 0;
    }
}
