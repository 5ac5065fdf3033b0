using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Skybout.Desktop.Window;

/// <summary>
/// The game in a window: logic at the fixed 60 Hz step, drawing at the display's pace, keyboard, mouse and
/// gamepad into the input snapshot between steps (<see cref="PlaySession"/>). With a script, the script drives the
/// game and every step is drawn. The host's own menus (pause, controls, settings) stop the steps while they are open.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    /// <summary>Steps one drawn frame may catch up; a longer stall is dropped rather than fast-forwarded.</summary>
    const int ShakeFrames = 18;
    const float ShakePixels = 12f;

    readonly GameEngine engine;
    readonly Renderer renderer;
    IAudioOutput audio = new NullAudioOutput();
    bool audioWanted, drawnOnce;
    readonly PlaySession session;
    readonly RaylibDevices input = new();
    readonly ScriptedPresses scriptedPresses = new();
    readonly ControlsStrip strip = new();
    SessionRecorder? recorder;
    long shakeUntil = -1;
    bool showFrameTime, scripted, screenshotPending;

    public WindowHost(GameEngine engine, bool hidden = false, bool withAudio = true, Settings? settings = null, string? settingsPath = null)
    {
        this.engine = engine;
        Settings = settings ?? new Settings();
        if (!IsWindowReady()) OpenWindow(Settings, hidden);
        renderer = new Renderer();
        // The sound device (and the music's synthesis) waits for the first frame: the window shows sooner.
        audioWanted = withAudio;
        engine.Audio.HasOutput = true;
        session = new PlaySession(engine, Settings, settingsPath, new RaylibWindow(this));
        renderer.KeyHint = KeyHint;
        engine.Vibrated += OnVibrated;
    }

    public PlaySession Session => session;

    /// <summary>Open the game's window (before the game is set up, so the two can overlap).</summary>
    static int frameRate = 60;

    public static void OpenWindow(Settings settings, bool hidden)
    {
        // Raylib's own lines would mix with the state lines on standard output.
        SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: it made every fill dearer on a software renderer and the game needs none.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(settings.WindowWidth, settings.WindowHeight, "Skybout");
        if (!IsWindowReady() && (settings.WindowWidth, settings.WindowHeight) != (1280, 720))
        {
            // A size the display would not give: the one that always works.
            Console.Error.WriteLine($"warning: no {settings.WindowWidth}x{settings.WindowHeight} window; opening 1280x720");
            settings.WindowWidth = 1280;
            settings.WindowHeight = 720;
            InitWindow(1280, 720, "Skybout");
        }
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
        LoadGamepadMappings();
        SetMasterVolume(settings.MasterVolume);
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
        Parallel.ForEach(sprites, static s => _ = s.Pixels);
    }

    /// <summary>Feed the sound device, opened once the first frame is on screen.</summary>
    void UpdateAudio()
    {
        if (audioWanted)
        {
            // Until then the mixer's requests wait in its lists.
            if (!drawnOnce) return;
            audioWanted = false;
            // Music takes a moment to synthesize: it is made beside the game, so no later play waits for it.
            _ = Game.Content.Sounds.PrepareAsync();
            audio = RaylibAudioOutput.Open(Console.Error);
            SetMasterVolume(Settings.MasterVolume);
        }
        audio.Update(engine);
    }

    /// <summary>
    /// At the process's end: close the window at once and leave the sound device to the exit (closing it waits on
    /// the sound server for over a second). Sounds are stopped first.
    /// </summary>
    public bool QuickExit { get; set; }


    public Renderer Renderer => renderer;
    public Settings Settings { get; }

    /// <summary>Record the session into a script from here on (reseeds and reloads the start scene).</summary>
    public void Record(TextWriter script, int startScene, int seed)
    {
        recorder = new SessionRecorder(script);
        session.Record(recorder, startScene, seed);
    }

    /// <summary>Play until the window closes or the game quits.</summary>
    public int RunInteractive()
    {
        // A player's session goes on past a fault in one component (warned once); scripts keep seeing them.
        engine.ContainFaults = true;
        while (!engine.QuitRequested && !WindowShouldClose())
        {
            input.Poll();
            session.Frame(input, GetFrameTime());
            UpdateAudio();
            // Nobody reads the log lines in a played session; keep them from piling up.
            if (engine.Log.Count > 0) engine.Log.Drain();
            Draw(null);
        }
        engine.Prefs.Flush();
        return 0;
    }

    /// <summary>Run a script in the window: each step is drawn; `screenshot FILE` saves the frame.</summary>
    public int RunScript(TextReader script, TextWriter output, TextWriter errors)
    {
        scripted = true;
        engine.Ads.AutoClose = true;
        var runner = new ScriptRunner(engine, output)
        {
            StepFrame = e =>
            {
                if (WindowShouldClose())
                {
                    e.Quit();
                    return;
                }
                // The keyboard's own presses are not the script's.
                input.Poll();
                session.ScriptFrame(scriptedPresses.Read(Settings.PauseKey, Settings.MuteKey), e.Step);
                UpdateAudio();
                Draw(null);
            },
            Screenshot = path =>
            {
                if (Draw(path) is { } error) throw new ScriptException(error);
            },
            KeyPressed = scriptedPresses.Pressed,
        };
        int code = runner.Run(script, errors);
        engine.Prefs.Flush();
        return code;
    }

    void OnVibrated() => shakeUntil = engine.Frame + ShakeFrames;

    /// <summary>What a button shows for its key: the binding of the device used last (a key, or the pad's button).</summary>
    string? KeyHint(Button b) => ButtonHints.Of(b, Settings.PlayerOne, session.PadUsedLast);

    /// <summary>One frame as the game shows it (for the benchmark).</summary>
    public void DrawFrame() => Draw(null);

    /// <summary>The mouse moved to this canvas point, no button down (for the benchmark).</summary>
    public void MovePointer(Vector2 canvasPoint) => session.MovePointer(canvasPoint);

    /// <summary>Draw the frame; with a path, save it as a PNG before it is shown. Returns an error text or null.</summary>
    string? Draw(string? screenshot)
    {
        long left = shakeUntil - engine.Frame;
        if (left > 0)
        {
            float a = ShakePixels * left / ShakeFrames;
            renderer.Shake = new Vector2(MathF.Sin(engine.Frame * 2.3f) * a, MathF.Cos(engine.Frame * 1.7f) * a);
        }
        else renderer.Shake = Vector2.Zero;
        // In menus hover and focus are one highlight: a moving mouse moves the focus.
        bool menu = session.IsMenuScene(engine.Scene);
        renderer.Highlight = new ButtonHighlight(
            session.Overlay != null || menu ? null : session.Pointer.Hovered,
            session.Pointer.Held,
            menu && session.Overlay == null ? session.Focus.Focused : null);
        BeginDrawing();
        renderer.BeginScreen(GetScreenWidth(), GetScreenHeight());
        renderer.DrawCanvas(engine);
        if (session.Overlay is { } overlay) overlay.Draw(renderer.Font);
        else if (!scripted) strip.Draw(engine.Scene, Settings.PlayerOne, session.PadUsedLast, renderer.Font);
        else if (IsTitle()) DrawSettingsButton();
        renderer.EndScreen();
        string? error = screenshot != null ? Screenshots.Save(screenshot) : null;
        if (screenshotPending)
        {
            screenshotPending = false;
            var folder = Folders.Screenshots();
            var file = Folders.NextScreenshot(folder);
            // Not into the game's log: a scripted run's state lines stay the same with or without pictures.
            Console.Error.WriteLine(Screenshots.Save(file) is { } e ? "warning: " + e : $"screenshot saved to {file}");
        }
        if (showFrameTime) FrameTime();
        EndDrawing();
        if (!drawnOnce) AfterFirstFrame();
        drawnOnce = true;
        return error;
    }

    /// <summary>What can wait until the window shows its first picture.</summary>
    void AfterFirstFrame()
    {
        SetTargetFPS(frameRate);
        // A quick click (press and release inside one frame) is seen through the GLFW hook; without it, sampling.
        unsafe { GlfwHooks.TryInstall((nint)GetWindowHandle()); }
    }

    void FrameTime()
    {
        var bg = new Raylib_cs.Color(0, 0, 0, 160);
        DrawRectangle(8, 8, 230, 34, bg);
        renderer.Font.Draw(FrameTimeText.Of(GetFrameTime(), GetFPS()), new Vector2(16, 14), 20, Raylib_cs.Color.White);
    }

    static void LoadGamepadMappings()
    {
        // Controllers GLFW does not know yet: SDL-style mapping lines from the environment or the config folder.
        var env = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (!string.IsNullOrWhiteSpace(env)) SetGamepadMappings(env);
        var file = Path.Combine(Path.GetDirectoryName(Settings.DefaultPath())!, "gamecontrollerdb.txt");
        try
        {
            if (File.Exists(file)) SetGamepadMappings(File.ReadAllText(file));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"warning: gamepad mappings {file} could not be read: {e.Message}");
        }
    }

    public void Dispose()
    {
        engine.Vibrated -= OnVibrated;
        recorder?.Dispose();
        if (QuickExit && audio is RaylibAudioOutput device)
        {
            device.StopAll();
            renderer.Dispose();
            CloseWindow();
            return;
        }
        audio.Dispose();
        renderer.Dispose();
        CloseWindow();
    }
}

/// <summary>The F3 line, built only when the figures change.</summary>
static class FrameTimeText
{
    static int lastTenths = -1, lastFps = -1;
    static string text = "";

    public static string Of(float frameSeconds, int fps)
    {
        int tenths = (int)(frameSeconds * 10000);
        if (tenths != lastTenths || fps != lastFps)
        {
            lastTenths = tenths;
            lastFps = fps;
            text = $"{frameSeconds * 1000:0.0} ms  {fps} fps";
        }
        return text;
    }
}
