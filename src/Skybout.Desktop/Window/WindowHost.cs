using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Audio;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Skybout.Desktop.Window;

/// <summary>
/// The game in a window: logic at the fixed 60 Hz step, drawing at the display's pace, keyboard, mouse and
/// gamepad into the input snapshot between steps (<see cref="PlaySession"/>). With a script, the script drives the
/// game and every step is drawn. The host's own menus (pause, controls, settings) stop the steps while they are open.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    GameEngine engine;
    readonly GameEngine menus;
    readonly Renderer renderer;
    IAudioOutput audio = new NullAudioOutput();
    Task<IAudioOutput>? opening;
    CancellationTokenSource? warming;
    bool audioWanted, drawnOnce;
    readonly PlaySession session;
    // The window's devices; a platform with its own way to hear them puts a backend of its own here.
    readonly IInputBackend input = new RaylibInput();
    readonly List<InputEvent> unread = new();
    readonly ScriptedPresses scriptedPresses = new();
    readonly ControlsStrip strip = new();
    readonly VersusStrip versusStrip = new();
    readonly SaveNotice saveNotice = new();
    SessionRecorder? recorder;
    Func<Rect, bool>? covered;
    bool showFrameTime, scripted, screenshotPending;

    public WindowHost(GameEngine engine, bool hidden = false, bool withAudio = true, Settings? settings = null, string? settingsPath = null)
    {
        this.engine = menus = engine;
        Settings = settings ?? new Settings();
        if (!IsWindowReady())
        {
            if (!OpenWindow(Settings, hidden)) throw new InvalidOperationException("the window could not open: the display does not answer");
        }
        // Raylib's GL context belongs to the thread that opened the window: drawing from another one draws nothing.
        else if (Environment.CurrentManagedThreadId != windowThread)
            throw new InvalidOperationException("the window was opened on another thread; a host must be made on the window's own thread");
        renderer = new Renderer();
        // The sound device (and the music's synthesis) waits for the first frame: the window shows sooner.
        audioWanted = withAudio;
        engine.Audio.HasOutput = true;
        session = new PlaySession(engine, Settings, settingsPath, new RaylibWindow(this));
        renderer.KeyHint = KeyHint;
        renderer.Show = session.Show;
        // A played stage's line of keys is the strip's, written from the player's bindings; a script's shows the scene's.
        renderer.Hidden = e => session.Touch.Hides(e) || (!scripted && ControlsStrip.Replaces(e)) || (session.OnlineFight && session.Touch.IsControl(e));
        engine.Cued += OnCue;
    }

    public PlaySession Session => session;
    public GameEngine Engine => engine;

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

    /// <summary>Feed the sound device, opened once the first frame is on screen.</summary>
    void UpdateAudio()
    {
        if (audioWanted)
        {
            // Until then the mixer's requests wait in its lists.
            if (!drawnOnce) return;
            audioWanted = false;
            // The effects take a moment to synthesize: they are made beside the game, so no later play waits.
            _ = Game.Content.Sounds.PrepareAsync();
            // Opening the device waits on the sound server: beside the frames too.
            opening = Task.Run(() => RaylibAudioOutput.Open(Console.Error));
            warming = WarmStart.Begin(Console.Error);
        }
        if (opening != null)
        {
            // Until the device is there the mixer's requests wait in its lists.
            if (!opening.IsCompleted) return;
            audio = opening.Result;
            opening = null;
            SetMasterVolume(Settings.MasterVolume);
        }
        audio.Update(engine);
    }

    /// <summary>
    /// At the process's end: close the window at once and leave the sound device to the exit (closing it waits on
    /// the sound server for over a second). Sounds are stopped first.
    /// </summary>
    public bool QuickExit { get; set; }


    /// <summary>Where a script's screenshots may go (the working folder unless the command line says).</summary>
    public ScriptShots? Shots { get; init; }

    public Renderer Renderer => renderer;
    public Settings Settings { get; }

    /// <summary>Record the session into a script from here on (reseeds and reloads the start scene).</summary>
    public void Record(TextWriter script, int startScene, int seed)
    {
        recorder = new SessionRecorder(script);
        session.Record(recorder, startScene, seed);
    }

    /// <summary>The scene the game started in (a recording starts there).</summary>
    public int StartScene { get; init; }

    /// <summary>Play until the window closes or the game quits.</summary>
    public int RunInteractive()
    {
        // A player's session goes on past a fault in one component (warned once); scripts keep seeing them.
        engine.ContainFaults = true;
        while (!menus.QuitRequested && !WindowShouldClose()) PlayFrame();
        menus.Prefs.Flush();
        return 0;
    }

    /// <summary>
    /// One frame of a played session: the devices, the steps due, the sound, the picture (and the wait for the
    /// display's pace). <paramref name="frameSeconds"/> stands in for the time the last frame took (the benchmark
    /// plays one step per frame as fast as it can).
    /// </summary>
    public void PlayFrame(double? frameSeconds = null)
    {
        // A player's frames never wait for a picture to be painted.
        renderer.Textures.WaitForPictures = false;
        FollowOnline();
        session.Frame(input, frameSeconds ?? GetFrameTime());
        FollowOnline();
        UpdateAudio();
        // Nobody reads the log lines in a played session; keep them from piling up.
        if (engine.Log.Count > 0) engine.Log.Discard();
        Draw(null);
    }

    /// <summary>Run a script in the window: each step is drawn; `screenshot FILE` saves the frame.</summary>
    public int RunScript(TextReader script, TextWriter output, TextWriter errors)
    {
        scripted = true;
        engine.Ads.AutoClose = true;
        var shots = Shots ?? new ScriptShots(Directory.GetCurrentDirectory());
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
                input.Poll(unread);
                unread.Clear();
                session.ScriptFrame(scriptedPresses.Read(Settings.PauseKey, Settings.MuteKey), e.Step);
                UpdateAudio();
                // A scene that came in with this step is shown from its first step on, as in a played session.
                if (!PlaySession.NotStarted(engine)) Draw(null);
            },
            Screenshot = name =>
            {
                if (Draw(shots.Resolve(name)) is { } error) throw new ScriptException(error);
            },
            KeyPressed = scriptedPresses.Pressed,
        };
        int code = runner.Run(script, errors);
        engine.Prefs.Flush();
        return code;
    }

    /// <summary>A hit landing gets its own sound, apart from the swing the fighter plays.</summary>
    void OnCue(Cue cue)
    {
        if (cue.Kind == Game.Combat.FightCues.Hit) audio.PlayEffect(Game.Content.Sounds.Impact, engine.Audio, 0.55f + 0.3f * cue.Strength);
    }

    /// <summary>What a button shows for its key: the binding of the device used last (a key, or the pad's button).</summary>
    string? KeyHint(Button b) => ButtonHints.Of(b, Settings.PlayerOne, session.PadUsedLast);

    /// <summary>One frame as the game shows it (for the benchmark).</summary>
    public void DrawFrame() => Draw(null);

    /// <summary>The mouse moved to this canvas point, no button down (for the benchmark).</summary>
    public void MovePointer(Vector2 canvasPoint) => session.MovePointer(canvasPoint);

    /// <summary>Draw the frame; with a path, save it as a PNG before it is shown. Returns an error text or null.</summary>
    string? Draw(string? screenshot)
    {
        // A landed hit or a vibration moves the whole view for a moment (never the HUD); reduce-motion stops it.
        renderer.Shake = session.Show.ShakeOffset(engine.Scene.Clock.Now);
        renderer.HitBoxes = session.HitBoxes;
        renderer.Inputs = session.ShowsInputs ? session.Inputs : null;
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
        else
        {
            // The key strips are the player's (never a script's, nor over an ad); the title's way into the settings is everyone's.
            if (!scripted && engine.Ads.Showing == null)
            {
                strip.Draw(engine.Scene, Settings.PlayerOne, session.PadUsedLast, renderer.Font);
                versusStrip.Draw(engine.Scene, Settings, session.Devices.Seats, session.PadUsedLast, renderer.Font);
            }
            if (Online != null && session.OnlineFight) onlineStrip.Draw(Online, renderer.Font);
            if (IsTitle()) DrawSettingsButton();
        }
        // Where a player looks when they come back to the game, and where they go to mend things.
        if (engine.Prefs.NotSaving is { } why && (session.Overlay is OverlayMenu { Title: PlaySession.SettingsTitle } || (session.Overlay == null && IsTitle())))
            saveNotice.Draw(why, renderer.Font);
        renderer.EndScreen();
        string? error = screenshot != null ? Screenshots.Save(screenshot) : null;
        if (screenshotPending)
        {
            screenshotPending = false;
            // Not into the game's log: a scripted run's state lines stay the same with or without pictures.
            if (Folders.Screenshots() is not { } folder) Console.Error.WriteLine("warning: no folder for screenshots: " + Folders.NoHome);
            else
            {
                var file = Folders.NextScreenshot(folder);
                Console.Error.WriteLine(Screenshots.Save(file) is { } e ? "warning: " + e : $"screenshot saved to {file}");
            }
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

    /// <summary>Where the F3 line goes in the frame just drawn: a corner or edge where it covers none of the HUD.</summary>
    public Rect FrameTimeSpot()
    {
        covered ??= r => renderer.Covers(r) || Banners(r) ||
            (!scripted && strip.Area(engine.Scene, Settings.PlayerOne, session.PadUsedLast, renderer.Font) is { } line && Overlaps(line, r));
        return FrameTimeText.Spot(covered);
    }

    void FrameTime()
    {
        var at = FrameTimeSpot();
        var bg = new Raylib_cs.Color(0, 0, 0, 160);
        DrawRectangle((int)at.X, (int)at.Y, (int)at.W, (int)at.H, bg);
        renderer.Font.Draw(FrameTimeText.Of(GetFrameTime(), GetFPS()), new Vector2(at.X + 8, at.Y + 6), 20, Raylib_cs.Color.White);
    }

    bool Banners(Rect r)
    {
        foreach (var b in engine.Ads.Banners)
            if (b.IsVisible && Overlaps(AdPainter.BannerRect(b), r)) return true;
        return false;
    }

    static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    public void Dispose()
    {
        Online?.Dispose();
        engine.Cued -= OnCue;
        session.Show.Detach();
        recorder?.Dispose();
        warming?.Cancel();
        if (opening != null) audio = opening.GetAwaiter().GetResult();
        if (QuickExit && audio is RaylibAudioOutput device)
        {
            device.StopAll();
            renderer.Dispose();
            if (!KeepsWindow) CloseWindow();
            return;
        }
        audio.Dispose();
        renderer.Dispose();
        if (!KeepsWindow) CloseWindow();
    }
}

/// <summary>The F3 line, built only when the figures change, and where it goes.</summary>
static class FrameTimeText
{
    /// <summary>Places for the line, by preference: the corners and edges of the picture.</summary>
    static readonly Rect[] Spots =
    [
        new(1042, 680, 230, 34), new(525, 680, 230, 34), new(8, 680, 230, 34), new(1042, 8, 230, 34), new(525, 8, 230, 34), new(8, 8, 230, 34),
    ];

    /// <summary>The first place where the line covers nothing of the HUD (the first of all when every one would).</summary>
    public static Rect Spot(Func<Rect, bool> covered)
    {
        foreach (var r in Spots)
            if (!covered(r)) return r;
        return Spots[0];
    }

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
