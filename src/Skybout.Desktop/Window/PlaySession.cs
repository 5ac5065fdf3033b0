using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Show;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;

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

    GameEngine engine;
    readonly IWindowControl window;
    readonly Stack<IOverlay> overlays = new();
    readonly ButtonKeys buttonKeys = new();
    readonly StickSteps stick = new();
    readonly Func<string, (bool Pressed, bool Released)> edge;
    SessionRecorder? recorder;
    readonly InputFrame frame = new();
    readonly PlayerDevices menuDevices = new();
    readonly StickSteps menuStick = new();
    double accumulator;
    bool practice;
    Scene? practiceSeen;
    // The pads plugged in at the last frame, one bit per slot (-1: not looked at yet).
    int plugged = -1;
    // Only a window that had the focus can lose it (one that opens behind another does not pause at once).
    bool hadFocus;

    public PlaySession(GameEngine engine, Settings settings, string? settingsPath, IWindowControl window)
    {
        this.engine = engine;
        this.window = window;
        Settings = settings;
        SettingsPath = settingsPath;
        Devices = new DeviceInput(Pointer, settings.PlayerOne, settings.PlayerTwo);
        edge = Devices.Edge;
        Inputs = new InputDisplay(settings.PlayerOne);
        Touch = new TouchControls { Mode = settings.TouchControls };
        Pointer.Hidden = Touch.Hides;
        Show = new FightShow { ReduceMotion = settings.ReduceMotion };
        Show.Attach(engine);
        engine.SceneActivated += ClearFocus;
    }

    /// <summary>The hit boxes drawn over a fight (F4 by default).</summary>
    public bool HitBoxes { get; private set; }

    /// <summary>The input display, shown in the practice room (F5 by default turns it off and on again).</summary>
    public bool InputDisplayOn { get; private set; } = true;

    /// <summary>Player one's last inputs, sampled after every step of the practice room.</summary>
    public InputDisplay Inputs { get; }

    /// <summary>The input display shows now.</summary>
    public bool ShowsInputs => IsPractice && InputDisplayOn;

    /// <summary>The scene is the practice room (looked up once per scene).</summary>
    bool IsPractice
    {
        get
        {
            if (practiceSeen != engine.Scene)
            {
                practiceSeen = engine.Scene;
                practice = engine.Scene.FindComponent<Game.Practice.PracticeRoom>() != null;
            }
            return practice;
        }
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

    /// <summary>The devices as the last frame's events left them.</summary>
    public IInputDevices Input => frame;

    /// <summary>One drawn frame of a played session: the input events since the last one, then the steps due.</summary>
    public void Frame(IInputBackend devices, double frameSeconds)
    {
        frame.Read(devices);
        IInputDevices input = frame;
        bool joined = Joins(input);
        var press = MenuPresses(input);
        if (joined) press = press with { Accept = false, Select = false };
        WindowKeys(press);
        bool lostFocus = hadFocus && !input.Focused;
        hadFocus = input.Focused;
        if (OnlineFight)
        {
            OnlineFightFrame(input, frameSeconds);
            return;
        }
        bool padCame = PadsChanged(input, out bool connected);
        if (overlays.Count > 0)
        {
            overlays.Peek().Input(press, input);
            accumulator = 0;
            MenuFrame();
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
        else if (padCame && engine.Scene.CanPause && engine.Scene.Players == 2 && engine.Ads.Showing == null)
        {
            // A pad plugged in or pulled in a fight of two: the fight waits until someone presses something.
            Open(new PadNotice(connected, Pop));
        }
        else if (!OpenMenus(press, input))
        {
            bool menu = IsMenuScene(engine.Scene);
            bool focusPressed = menu && MenuFocusKeys(press);
            if (input.Focused)
            {
                Devices.Poll(engine, input, plays: !menu);
                if (!menu && Devices.KeysUsed) Touch.KeysUsed();
                ViewKeys(Devices.Edge("f4").Pressed, Devices.Edge("f5").Pressed);
                buttonKeys.Update(engine, Pointer, edge, focusPressed ? "enter" : null);
            }
            else Devices.ReleaseAll(engine);
            PointerFrame(input, menu);
            accumulator += Math.Min(frameSeconds, 0.25);
            int steps = 0;
            while (accumulator >= GameClock.Step && steps < MaxStepsPerFrame && overlays.Count == 0)
            {
                PlayStep();
                steps++;
            }
            if (steps == MaxStepsPerFrame) accumulator = 0;
            // A scene that came in this frame has not had its first step: its fighters, portraits and names are set
            // there, so it is not shown before it. Its step is taken now, out of the next frame's time.
            if (overlays.Count == 0 && NotStarted(engine)) PlayStep();
        }
    }

    void PlayStep()
    {
        engine.Step();
        recorder?.Step();
        Stepped();
        Devices.AfterStep();
        accumulator -= GameClock.Step;
    }

    /// <summary>The scene has not run a step yet (while the game runs: a paused one waits under what pauses it).</summary>
    internal static bool NotStarted(GameEngine engine) =>
        engine.Scene.Clock.Frame == 0 && !engine.IsPaused && !engine.QuitRequested;

    /// <summary>One frame of a script in the window: its key presses work the host's keys and menus too.</summary>
    public void ScriptFrame(in HostPresses press, Action step)
    {
        WindowKeys(press);
        ViewKeys(press.HitBoxes, press.InputDisplay);
        if (overlays.Count > 0)
        {
            overlays.Peek().Input(press, NoInput);
            MenuFrame();
        }
        else if (!OpenMenus(press, null))
        {
            step();
            recorder?.Step();
            Stepped();
        }
    }

    /// <summary>
    /// A frame behind a menu, where the game takes no steps: the preferences still look for a save they are waiting
    /// to take over (Settings says so while they wait).
    /// </summary>
    void MenuFrame() => engine.Prefs.Flush();

    /// <summary>A frame with no events: a script's menus are worked by its key presses alone.</summary>
    static readonly IInputDevices NoInput = new InputFrame();

    void ViewKeys(bool hitBoxes, bool inputs)
    {
        if (hitBoxes) HitBoxes = !HitBoxes;
        if (inputs) InputDisplayOn = !InputDisplayOn;
    }

    /// <summary>A logic step ran: the practice room's input display takes what player one held on it.</summary>
    void Stepped()
    {
        if (IsPractice) Inputs.History.Sample(engine.Scene);
    }

    /// <summary>
    /// The host's presses: window keys and menu navigation. On a screen of one player's own (a versus pick), only
    /// that player's keys (not those the other has) and pad move the focus, and that player's attack key picks too.
    /// </summary>
    HostPresses MenuPresses(IInputDevices input)
    {
        int player = engine.Scene.MenuPlayer;
        if (player == 0) return HostPresses.From(input, Settings.PlayerOne, stick);
        var (mine, theirs) = player == 1 ? (Settings.PlayerOne, Settings.PlayerTwo) : (Settings.PlayerTwo, Settings.PlayerOne);
        // The window's own keys stay whoever presses them.
        var all = HostPresses.From(input, Settings.PlayerOne, stick);
        // A key both have is player two's: the arrows leave player one.
        var view = menuDevices.Of(input, Devices.Seats.PadOf(player, input), theirs, player == 2 ? mine : null);
        var press = HostPresses.From(view, mine, menuStick);
        return press with
        {
            Accept = press.Accept || HostPresses.Pressed(view, mine, "attack"),
            Pause = all.Pause, Mute = all.Mute, Settings = all.Settings, FrameTime = all.FrameTime, Fullscreen = all.Fullscreen, Screenshot = all.Screenshot,
        };
    }

    /// <summary>On a screen of one player's own, a pad that plays for nobody joins with A (the screen's player first); true when one did.</summary>
    bool Joins(IInputDevices input)
    {
        int player = engine.Scene.MenuPlayer;
        if (player == 0) return false;
        bool any = false;
        for (int pad = 0; pad < IInputDevices.PadSlots; pad++)
        {
            if (Devices.Seats.SeatOf(pad) != 0 || !input.PadPresent(pad) || !input.PadPressed(pad, PadButtons.A)) continue;
            any |= Devices.Seats.Join(pad, player) != 0;
        }
        return any;
    }

    /// <summary>Whether a pad was plugged in or pulled since the last frame (and which).</summary>
    bool PadsChanged(IInputDevices input, out bool connected)
    {
        int now = PadSeats.Plugged(input), before = plugged;
        plugged = now;
        connected = (now & ~before) != 0;
        return before >= 0 && now != before;
    }

    void WindowKeys(in HostPresses press)
    {
        if (press.Fullscreen) ApplyFullscreen(!Settings.Fullscreen);
        if (press.FrameTime) window.ToggleFrameTime();
        if (press.Mute) engine.Audio.Muted = !engine.Audio.Muted;
        if (press.Screenshot) window.TakeScreenshot();
    }

    /// <summary>The mouse: each press and release since the last frame in order, where it happened, so a quick click is one click.</summary>
    void PointerFrame(IInputDevices input, bool menu)
    {
        var events = input.Events;
        var scene = engine.Scene;
        bool any = false;
        for (int i = 0; i < events.Count && engine.Scene == scene; i++)
        {
            if (events[i].Kind is not (InputKind.PointerDown or InputKind.PointerUp)) continue;
            bool down = events[i].Kind == InputKind.PointerDown;
            Pointer.Update(engine, events[i].Position, down, down, !down);
            any = true;
        }
        if (!any) Pointer.Update(engine, input.Mouse, input.MouseDown, false, false);
        if (menu && engine.Scene == scene) Focus.Pointer(scene, input.Mouse, Pointer.Hovered);
        // A click that left the screen: the mouse resting where it clicked takes no focus on the next one.
        else Focus.Pointer(engine.Scene, input.Mouse, null);
        // A click or a drag in the play area brings the on-screen controls out (the click itself works none).
        if (!menu && (input.Clicked || (input.MouseDown && Pointer.Moved)) && InPicture(input.Mouse)) Touch.PointerUsed();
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
