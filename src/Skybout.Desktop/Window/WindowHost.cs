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
/// gamepad into the input snapshot between steps. With a script, the script drives the game and every step is drawn.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Steps one drawn frame may catch up; a longer stall is dropped rather than fast-forwarded.</summary>
    const int MaxStepsPerFrame = 5;
    const int ShakeFrames = 18;
    const float ShakePixels = 12f;

    readonly GameEngine engine;
    readonly Renderer renderer;
    readonly IAudioOutput audio;
    readonly PointerInput pointer = new();
    readonly DeviceInput devices;
    long shakeUntil = -1;
    double accumulator;
    bool showFrameTime;

    public WindowHost(GameEngine engine, bool hidden = false, bool withAudio = true)
    {
        this.engine = engine;
        // Raylib's own lines would mix with the state lines on standard output.
        SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(Renderer.Width, Renderer.Height, "Skybout");
        SetWindowMinSize(320, 180);
        // Escape belongs to the game (its Escape rule), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(hz >= 60 ? hz : 60);
        renderer = new Renderer();
        audio = withAudio ? RaylibAudioOutput.Open(engine.Log) : new NullAudioOutput();
        engine.Audio.HasOutput = true;
        devices = new DeviceInput(pointer);
        engine.Vibrated += OnVibrated;
    }

    public Renderer Renderer => renderer;

    /// <summary>Play until the window closes or the game quits.</summary>
    public int RunInteractive()
    {
        while (!engine.QuitRequested && !WindowShouldClose())
        {
            HostKeys();
            if (IsWindowFocused()) devices.Poll(engine);
            else devices.ReleaseAll(engine);
            PollPointer();
            accumulator += Math.Min(GetFrameTime(), 0.25);
            int steps = 0;
            while (accumulator >= GameClock.Step && steps < MaxStepsPerFrame)
            {
                engine.Step();
                devices.AfterStep();
                accumulator -= GameClock.Step;
                steps++;
            }
            if (steps == MaxStepsPerFrame) accumulator = 0;
            audio.Update(engine);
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
                HostKeys();
                e.Step();
                audio.Update(e);
                Draw(null);
            },
            Screenshot = path =>
            {
                if (Draw(path) is { } error) throw new ScriptException(error);
            },
        };
        int code = runner.Run(script, errors);
        engine.Prefs.Flush();
        return code;
    }

    void HostKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        if (IsKeyPressed(KeyboardKey.F3)) showFrameTime = !showFrameTime;
    }

    void PollPointer()
    {
        var canvas = Letterbox.ToCanvas(GetMousePosition(), GetScreenWidth(), GetScreenHeight());
        pointer.Update(engine, canvas, IsMouseButtonDown(MouseButton.Left),
            IsMouseButtonPressed(MouseButton.Left), IsMouseButtonReleased(MouseButton.Left));
    }

    void OnVibrated() => shakeUntil = engine.Frame + ShakeFrames;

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
        renderer.Hovered = pointer.Hovered;
        renderer.Pressed = pointer.Held;
        renderer.DrawFrame(engine);
        BeginDrawing();
        renderer.Present(GetScreenWidth(), GetScreenHeight());
        string? error = screenshot != null ? Screenshots.Save(screenshot) : null;
        if (showFrameTime) FrameTime();
        EndDrawing();
        return error;
    }

    void FrameTime()
    {
        var bg = new Raylib_cs.Color(0, 0, 0, 160);
        DrawRectangle(8, 8, 230, 34, bg);
        renderer.Font.Draw(FrameTimeText.Of(GetFrameTime(), GetFPS()), new Vector2(16, 14), 20, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        engine.Vibrated -= OnVibrated;
        audio.Dispose();
        renderer.Dispose();
        CloseWindow();
    }
}

/// <summary>The F3 line, built only when the figures change.</summary>
static class FrameTimeText
{
    static int lastMicros = -1, lastFps = -1;
    static string text = "";

    public static string Of(float frameSeconds, int fps)
    {
        int micros = (int)(frameSeconds * 10000);
        if (micros != lastMicros || fps != lastFps)
        {
            lastMicros = micros;
            lastFps = fps;
            text = $"{frameSeconds * 1000:0.0} ms  {fps} fps";
        }
        return text;
    }
}
