using Skybout.Engine;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Skybout.Desktop.Window;

/// <summary>The window's opening (before the game is set up, so the two overlap) and what waits for its first picture.</summary>
public sealed partial class WindowHost
{
    static int frameRate = 60, windowThread;

    /// <summary>
    /// The window stays open when a host ends (tests: one window for the whole test process, as opening and closing
    /// one window after another in a process is asking for trouble).
    /// </summary>
    internal static bool KeepsWindow { get; set; }

    /// <summary>
    /// Open the game's window (before the game is set up, so the two can overlap). False, said on standard error,
    /// when the display does not answer.
    /// </summary>
    public static bool OpenWindow(Settings settings, bool hidden)
    {
        // Raylib's own lines would mix with the state lines on standard output.
        SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: it made every fill dearer on a software renderer and the game needs none.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        // A window that cannot reach its display crashes inside Raylib: the display is held while the window opens.
        using (var display = XDisplay.Hold())
        {
            if (display == null)
            {
                Console.Error.WriteLine($"error: the display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer; is its X server running?");
                return false;
            }
            InitWindow(settings.WindowWidth, settings.WindowHeight, "Skybout");
            if (!IsWindowReady() && (settings.WindowWidth, settings.WindowHeight) != (1280, 720))
            {
                // A size the display would not give: the one that always works.
                Console.Error.WriteLine($"warning: no {settings.WindowWidth}x{settings.WindowHeight} window; opening 1280x720");
                settings.WindowWidth = 1280;
                settings.WindowHeight = 720;
                InitWindow(1280, 720, "Skybout");
            }
        }
        windowThread = Environment.CurrentManagedThreadId;
        SetWindowMinSize(320, 180);
        if (settings.Fullscreen && !hidden)
        {
            ToggleBorderlessWindowed();
            if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Console.Error.WriteLine("warning: the window could not go fullscreen; it stays a window");
                settings.Fullscreen = false;
            }
        }
        // Escape belongs to the game (its Escape rule), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        // Paced from the second frame on: the first one is shown as soon as it is drawn, not held to a frame's time
        // counted from the window's opening.
        frameRate = hz >= 60 ? hz : 60;
        RaylibInput.LoadPadMappings();
        SetMasterVolume(settings.MasterVolume);
        return true;
    }

    /// <summary>Make the pictures a scene shows first (any thread): its first frame then only uploads them.</summary>
    public static void PrepareArt(Scene scene)
    {
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                var sprite = c is UIElement e ? WidgetPainter.For(e)?.Art(e) : WorldPass.Art(c);
                if (sprite != null) sprites.Add(sprite);
            }
        // A few threads: a pool thread per core would each keep a stack for a handful of pictures.
        Parallel.ForEach(sprites, new ParallelOptions { MaxDegreeOfParallelism = 4 }, static s => _ = s.Pixels);
    }

    /// <summary>What can wait until the window shows its first picture.</summary>
    void AfterFirstFrame()
    {
        SetTargetFPS(frameRate);
        // A quick click or tap (press and release inside one frame) is heard once the window shows.
        unsafe { input.Attach((nint)GetWindowHandle()); }
        SetIcon();
    }

    /// <summary>The window's icon for the desktop's task bar: the game's own, as the menu entry shows it.</summary>
    static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = Skybout.Game.Content.Art.Icon(size);
        fixed (Engine.Color* p = pixels)
            SetWindowIcon(new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
    }
}
