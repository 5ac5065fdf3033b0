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
/// gamepad into the input snapshot between steps. With a script, the script drives the game and every step is
/// drawn. The host's own menus (pause, controls, settings) stop the steps while they are open.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    /// <summary>Steps one drawn frame may catch up; a longer stall is dropped rather than fast-forwarded.</summary>
    const int MaxStepsPerFrame = 5;
    const int ShakeFrames = 18;
    const float ShakePixels = 12f;
    const string MenuPause = "menu";

    readonly GameEngine engine;
    readonly Renderer renderer;
    IAudioOutput audio = new NullAudioOutput();
    bool audioWanted, drawnOnce;
    readonly PointerInput pointer = new();
    readonly DeviceInput devices;
    readonly MenuFocus focus = new();
    readonly Stack<OverlayMenu> overlays = new();
    readonly ScriptedPresses scriptedPresses = new();
    readonly ButtonKeys buttonKeys;
    SessionRecorder? recorder;
    long shakeUntil = -1;
    double accumulator;
    bool showFrameTime, scripted, screenshotPending;

    public WindowHost(GameEngine engine, bool hidden = false, bool withAudio = true, Settings? settings = null, string? settingsPath = null)
    {
        this.engine = engine;
        Settings = settings ?? new Settings();
        SettingsPath = settingsPath;
        if (!IsWindowReady()) OpenWindow(Settings, hidden);
        renderer = new Renderer();
        // The sound device (and the music's synthesis) waits for the first frame: the window shows sooner.
        audioWanted = withAudio;
        engine.Audio.HasOutput = true;
        devices = new DeviceInput(pointer);
        devices.SetHostKeys("f1", "f3", "f11", "f12", Settings.PauseKey, Settings.MuteKey);
        buttonKeys = new ButtonKeys(Settings.Keys);
        renderer.KeyHint = KeyHint;
        engine.Vibrated += OnVibrated;
        engine.SceneActivated += OnSceneActivated;
    }

    /// <summary>Open the game's window (before the game is set up, so the two can overlap).</summary>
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
        SetWindowMinSize(320, 180);
        if (settings.Fullscreen && !hidden) ToggleBorderlessWindowed();
        // Escape belongs to the game (its Escape rule), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(hz >= 60 ? hz : 60);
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
                var sprite = c switch { UIImage i => i.Sprite, Button b => b.Icon, SpriteRenderer r => r.Sprite, _ => null };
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


    /// <summary>Where a script's screenshots may go (the working folder unless the command line says).</summary>
    public ScriptShots? Shots { get; init; }

    public Renderer Renderer => renderer;
    public Settings Settings { get; }
    public string? SettingsPath { get; }

    /// <summary>Record the session into a script from here on (reseeds and reloads the start scene).</summary>
    public void Record(TextWriter script, int startScene, int seed)
    {
        recorder = new SessionRecorder(script);
        pointer.Sink = recorder;
        devices.Sink = recorder;
        recorder.Begin(engine, startScene, seed);
    }

    /// <summary>Play until the window closes or the game quits.</summary>
    public int RunInteractive()
    {
        // A player's session goes on past a fault in one component (warned once); scripts keep seeing them.
        engine.ContainFaults = true;
        while (!engine.QuitRequested && !WindowShouldClose())
        {
            KeyPresses.Poll();
            var press = HostPresses.FromDevices(Settings.PauseKey, Settings.MuteKey);
            var mouse = Letterbox.ToCanvas(GetMousePosition(), GetScreenWidth(), GetScreenHeight());
            bool click = IsMouseButtonPressed(MouseButton.Left);
            WindowKeys(press);
            if (overlays.Count > 0)
            {
                overlays.Peek().Pointer(mouse, click);
                if (overlays.Count > 0) Navigate(press);
                accumulator = 0;
            }
            else if (engine.Ads.Showing != null && (press.Accept || press.Back))
            {
                pointer.CloseAd(engine);
                // The key that closed the ad is not the game's.
                devices.MaskHeld();
            }
            else if (!OpenMenus(press, mouse, click))
            {
                bool focusPressed = MenuFocusKeys(press);
                if (IsWindowFocused())
                {
                    devices.Poll(engine);
                    buttonKeys.Update(engine, pointer, KeyEdge, focusPressed ? "enter" : null);
                }
                else devices.ReleaseAll(engine);
                pointer.Update(engine, mouse, IsMouseButtonDown(MouseButton.Left), click, IsMouseButtonReleased(MouseButton.Left));
                accumulator += Math.Min(GetFrameTime(), 0.25);
                int steps = 0;
                while (accumulator >= GameClock.Step && steps < MaxStepsPerFrame && overlays.Count == 0)
                {
                    engine.Step();
                    recorder?.Step();
                    devices.AfterStep();
                    accumulator -= GameClock.Step;
                    steps++;
                }
                if (steps == MaxStepsPerFrame) accumulator = 0;
            }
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
                KeyPresses.Poll();
                var press = scriptedPresses.Read(Settings.PauseKey, Settings.MuteKey);
                WindowKeys(press);
                if (overlays.Count > 0) Navigate(press);
                else if (!OpenMenus(press, new Vector2(-1, -1), false))
                {
                    e.Step();
                    recorder?.Step();
                }
                UpdateAudio();
                Draw(null);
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

    void WindowKeys(in HostPresses press)
    {
        if (press.Fullscreen)
        {
            ToggleBorderlessWindowed();
            Settings.Fullscreen = !Settings.Fullscreen;
        }
        if (press.FrameTime) showFrameTime = !showFrameTime;
        if (press.Mute) engine.Audio.Muted = !engine.Audio.Muted;
        if (press.Screenshot) screenshotPending = true;
    }

    /// <summary>Focus keys in menus; true when Enter / A pressed the focused button.</summary>
    bool MenuFocusKeys(in HostPresses press)
    {
        // Only menus: in a fight or a stage the direction keys belong to the fighter.
        if (!IsMenuScene(engine.Scene)) return false;
        if (press.Tab) focus.Next(engine.Scene);
        else if (press.Up) focus.Move(engine.Scene, new Vector2(0, -1));
        else if (press.Down) focus.Move(engine.Scene, new Vector2(0, 1));
        else if (press.Left) focus.Move(engine.Scene, new Vector2(-1, 0));
        else if (press.Right) focus.Move(engine.Scene, new Vector2(1, 0));
        else if (press.Accept && focus.Current(engine.Scene) is { } b && engine.Ads.Showing == null)
        {
            pointer.Apply(engine, b, PointerInput.ButtonAction.Click);
            return true;
        }
        return false;
    }

    bool IsMenuScene(Scene s)
    {
        if (IsPausable(s)) return false;
        var objects = s.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInScene && objects[i].GetComponent<Joystick>() != null) return false;
        return true;
    }

    /// <summary>Arenas, trials and stages can be paused; menus and videos cannot.</summary>
    public static bool IsPausable(Scene s) =>
        s.Name.StartsWith("battle_arena", StringComparison.Ordinal) || s.Name.StartsWith("scene_", StringComparison.Ordinal) || s.Number is >= 5 and <= 9;

    void OnSceneActivated(Scene s) => focus.Clear();

    void OnVibrated() => shakeUntil = engine.Frame + ShakeFrames;

    static readonly Func<string, (bool Pressed, bool Released)> KeyEdge = RaylibKeyEdge;

    static (bool Pressed, bool Released) RaylibKeyEdge(string name)
    {
        bool pressed = false, released = false;
        if (KeyMap.KeyOf(name) is { } k)
        {
            pressed = KeyPresses.Pressed(k);
            released = KeyPresses.Released(k);
        }
        // A on a gamepad works what Enter works.
        if (name == "enter" && DeviceInput.Gamepad() is int pad and >= 0)
        {
            pressed |= IsGamepadButtonPressed(pad, Raylib_cs.GamepadButton.RightFaceDown);
            released |= IsGamepadButtonReleased(pad, Raylib_cs.GamepadButton.RightFaceDown);
        }
        return (pressed, released);
    }

    string? KeyHint(Button b)
    {
        foreach (var (op, key) in Settings.Keys)
            if (b.IsBoundTo(op)) return key;
        return b.Key;
    }

    /// <summary>One frame as the game shows it (for the benchmark).</summary>
    public void DrawFrame() => Draw(null);

    /// <summary>The mouse moved to this canvas point, no button down (for the benchmark).</summary>
    public void MovePointer(Vector2 canvasPoint) => pointer.Update(engine, canvasPoint, false, false, false);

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
        renderer.Hovered = overlays.Count > 0 ? null : pointer.Hovered;
        renderer.Pressed = pointer.Held;
        renderer.Focused = focus.Focused;
        BeginDrawing();
        renderer.BeginScreen(GetScreenWidth(), GetScreenHeight());
        renderer.DrawCanvas(engine);
        if (overlays.Count > 0) overlays.Peek().Draw(renderer.Font);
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
        drawnOnce = true;
        return error;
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
        engine.SceneActivated -= OnSceneActivated;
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
