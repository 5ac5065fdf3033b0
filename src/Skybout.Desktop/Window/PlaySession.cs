using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Show;

namespace Skybout.Desktop.Window;

/// <summary>What the session asks of the window: fullscreen, vsync, volume, the F3 line and F12 pictures.</summary>
public interface IWindowControl
{
    /// <summary>Borderless fullscreen on or off; false when the window did not take it.</summary>
    bool SetFullscreen(bool on);

    /// <summary>Vertical sync on or off; false when the window did not take it.</summary>
    bool SetVSync(bool on);

    void SetMasterVolume(float volume);
    void ToggleFrameTime();
    void TakeScreenshot();

    /// <summary>The window's size while it is a window (null in fullscreen), kept in the settings.</summary>
    (int Width, int Height)? WindowedSize { get; }
}

/// <summary>No window: what tests drive the session with.</summary>
public sealed class NoWindow : IWindowControl
{
    public bool Fullscreen, VSync = true, FullscreenFails;
    public int Screenshots, FrameTimeToggles;
    public float MasterVolume = 1;

    public bool SetFullscreen(bool on)
    {
        if (FullscreenFails) return false;
        Fullscreen = on;
        return true;
    }

    public bool SetVSync(bool on)
    {
        VSync = on;
        return true;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void ToggleFrameTime() => FrameTimeToggles++;
    public void TakeScreenshot() => Screenshots++;
    public (int Width, int Height)? WindowedSize => Fullscreen ? null : (1280, 720);
}

/// <summary>
/// A played session, one drawn frame at a time, without drawing: the devices' input through the bindings into the
/// game, the host's menus (pause, controls, settings) and menu focus, the full-screen ad's close, and the logic
/// steps at the fixed 60 Hz. The window host feeds it Raylib's devices and draws what it holds; tests feed it their
/// own input, so every path a player's hands take runs without a window.
/// </summary>
public sealed partial class PlaySession
{
    /// <summary>Steps one drawn frame may catch up; a longer stall is dropped rather than fast-forwarded.</summary>
    const int MaxStepsPerFrame = 5;
    const string MenuPause = "menu";

    readonly GameEngine engine;
    readonly IWindowControl window;
    readonly Stack<IOverlay> overlays = new();
    readonly ButtonKeys buttonKeys = new();
    readonly StickSteps stick = new();
    readonly Func<string, (bool Pressed, bool Released)> edge;
    SessionRecorder? recorder;
    double accumulator;
    // Only a window that had the focus can lose it (one that opens behind another does not pause at once).
    bool hadFocus;

    public PlaySession(GameEngine engine, Settings settings, string? settingsPath, IWindowControl window)
    {
        this.engine = engine;
        this.window = window;
        Settings = settings;
        SettingsPath = settingsPath;
        Devices = new DeviceInput(Pointer, settings.PlayerOne);
        edge = Devices.Edge;
        Touch = new TouchControls { Mode = settings.TouchControls };
        Pointer.Hidden = Touch.Hides;
        Show = new FightShow { ReduceMotion = settings.ReduceMotion };
        Show.Attach(engine);
        engine.SceneActivated += _ => Focus.Clear();
    }

    public Settings Settings { get; }
    public string? SettingsPath { get; }
    public PointerInput Pointer { get; } = new();
    public DeviceInput Devices { get; }
    public MenuFocus Focus { get; } = new();

    /// <summary>Whether the on-screen joystick and fight buttons show: they hide while keys or a pad play.</summary>
    public TouchControls Touch { get; }

    /// <summary>The sparks, flashes, shake and calls of a fight, from the game's cues.</summary>
    public FightShow Show { get; }

    /// <summary>The host menu on top, if one is open.</summary>
    public IOverlay? Overlay => overlays.Count > 0 ? overlays.Peek() : null;

    /// <summary>Hints show the pad's buttons: the pad moved last.</summary>
    public bool PadUsedLast => Devices.PadUsedLast;

    /// <summary>Record the session into a script from here on (reseeds and reloads the start scene).</summary>
    public void Record(SessionRecorder recording, int startScene, int seed)
    {
        recorder = recording;
        Pointer.Sink = recording;
        Devices.Sink = recording;
        recording.Begin(engine, startScene, seed);
    }

    /// <summary>One drawn frame of a played session: the input since the last one, then the steps due.</summary>
    public void Frame(IInputDevices input, double frameSeconds)
    {
        var press = HostPresses.From(input, Settings.PlayerOne, stick);
        WindowKeys(press);
        bool lostFocus = hadFocus && !input.Focused;
        hadFocus = input.Focused;
        if (overlays.Count > 0)
        {
            overlays.Peek().Input(press, input);
            accumulator = 0;
        }
        else if (engine.Ads.Showing != null && (press.Accept || press.Back))
        {
            Pointer.CloseAd(engine);
            // The key that closed the ad is not the game's.
            Devices.MaskHeld();
        }
        else if (lostFocus && Settings.PauseOnFocusLoss && engine.Scene.CanPause && engine.Ads.Showing == null)
        {
            // Away from the window in the middle of a fight: it waits.
            Open(PauseMenu());
        }
        else if (!OpenMenus(press, input))
        {
            bool menu = IsMenuScene(engine.Scene);
            bool focusPressed = menu && MenuFocusKeys(press);
            if (input.Focused)
            {
                Devices.Poll(engine, input, plays: !menu);
                if (!menu && Devices.KeysUsed) Touch.KeysUsed();
                buttonKeys.Update(engine, Pointer, edge, focusPressed ? "enter" : null);
            }
            else Devices.ReleaseAll(engine);
            PointerFrame(input, menu);
            accumulator += Math.Min(frameSeconds, 0.25);
            int steps = 0;
            while (accumulator >= GameClock.Step && steps < MaxStepsPerFrame && overlays.Count == 0)
            {
                engine.Step();
                recorder?.Step();
                Devices.AfterStep();
                accumulator -= GameClock.Step;
                steps++;
            }
            if (steps == MaxStepsPerFrame) accumulator = 0;
        }
    }

    /// <summary>One frame of a script in the window: its key presses work the host's keys and menus too.</summary>
    public void ScriptFrame(in HostPresses press, Action step)
    {
        WindowKeys(press);
        if (overlays.Count > 0) overlays.Peek().Input(press, new ManualInput());
        else if (!OpenMenus(press, null))
        {
            step();
            recorder?.Step();
        }
    }

    void WindowKeys(in HostPresses press)
    {
        if (press.Fullscreen) ApplyFullscreen(!Settings.Fullscreen);
        if (press.FrameTime) window.ToggleFrameTime();
        if (press.Mute) engine.Audio.Muted = !engine.Audio.Muted;
        if (press.Screenshot) window.TakeScreenshot();
    }

    /// <summary>The mouse: each change of its button since the last frame in order, so a quick click is one click.</summary>
    void PointerFrame(IInputDevices input, bool menu)
    {
        var changes = input.MouseChanges;
        var scene = engine.Scene;
        if (changes.Count == 0) Pointer.Update(engine, input.Mouse, input.MouseDown, false, false);
        for (int i = 0; i < changes.Count && engine.Scene == scene; i++)
            Pointer.Update(engine, input.Mouse, changes[i], changes[i], !changes[i]);
        if (menu && engine.Scene == scene) Focus.Pointer(scene, input.Mouse, Pointer.Hovered);
        // A click or a drag in the play area brings the on-screen controls out (the click itself works none).
        if (!menu && (changes.Contains(true) || (input.MouseDown && Pointer.Moved)) && InPicture(input.Mouse)) Touch.PointerUsed();
    }

    static bool InPicture(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Renderer.Width && p.Y < Renderer.Height;

    /// <summary>The mouse moved to this canvas point, no button down (for the benchmark): hover, and in menus the focus.</summary>
    public void MovePointer(Vector2 canvasPoint)
    {
        Pointer.Update(engine, canvasPoint, false, false, false);
        if (IsMenuScene(engine.Scene)) Focus.Pointer(engine.Scene, canvasPoint, Pointer.Hovered);
    }

    /// <summary>Focus keys in menus; true when Enter / Space / A pressed the focused button.</summary>
    bool MenuFocusKeys(in HostPresses press)
    {
        var scene = engine.Scene;
        Focus.EnsureDefault(scene, engine.Prefs);
        if (press.Tab) Focus.Next(scene);
        else if (press.Up) Focus.Move(scene, new Vector2(0, -1));
        else if (press.Down) Focus.Move(scene, new Vector2(0, 1));
        else if (press.Left) Focus.Move(scene, new Vector2(-1, 0));
        else if (press.Right) Focus.Move(scene, new Vector2(1, 0));
        else if ((press.Accept || press.Select) && Focus.Current(scene) is { } b && engine.Ads.Showing == null)
        {
            Pointer.Apply(engine, b, PointerInput.ButtonAction.Click);
            return true;
        }
        return false;
    }

    /// <summary>Menus take the focus keys; fights, trials, stages (and anything with a joystick) take the player's keys.</summary>
    public bool IsMenuScene(Scene s)
    {
        if (s.CanPause) return false;
        var objects = s.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInScene && objects[i].GetComponent<Joystick>() != null) return false;
        return true;
    }

    void ApplyFullscreen(bool on)
    {
        // A mode the window does not take leaves the one that works.
        if (window.SetFullscreen(on)) Settings.Fullscreen = on;
        else Console.Error.WriteLine($"warning: the window could not go {(on ? "fullscreen" : "back to a window")}; keeping it as it is");
    }
}

/// <summary>A menu the host draws over the game, worked by mouse, keys or gamepad.</summary>
public interface IOverlay
{
    string Title { get; }

    /// <summary>One frame's input.</summary>
    void Input(in HostPresses press, IInputDevices input);

    void Draw(TextFont font);
}
