using System.Numerics;
using System.Runtime.InteropServices;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Audio;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;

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

    volatile bool quitAsked;

    /// <summary>The system asks the game to end (a signal, on its own thread): the session ends after this frame, as Quit ends it.</summary>
    public void AskToQuit(PosixSignalContext signal)
    {
        signal.Cancel = true;
        quitAsked = true;
    }

    /// <summary>Play until the window closes or the game quits.</summary>
    public int RunInteractive()
    {
        // A player's session goes on past a fault in one component (warned once); scripts keep seeing them.
        engine.ContainFaults = true;
        while (!menus.QuitRequested && !WindowShouldClose() && !quitAsked) PlayFrame();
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
            GameVersion = Program.Version,
            StepFrame = e =>
            {
                if (WindowShouldClose() || quitAsked)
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

    /// <summary>The mouse moved to this canvas point, no button down (for the benchmark).</summary>
    public void MovePointer(Vector2 canvasPoint) => session.MovePointer(canvasPoint);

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
