using System.Globalization;
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Window;

/// <summary>
/// Writes a played session as a script: the game's version, the seed, the preferences and the scene it started
/// from, then every change of input between logic steps, with the steps counted in between. Replaying it (in the
/// window or headless) makes the same frames, because the game only ever sees input between fixed steps.
/// Every line reaches the system as it happens, and in a file the count of steps since the last change is
/// rewritten in place after every step, so a game killed at any moment (SIGKILL, a logout) leaves a recording that
/// replays to the step it reached. A recording that cannot be written (a full disk) stops with one warning; the
/// game goes on without it.
/// </summary>
public sealed class SessionRecorder : ISessionSink, IDisposable
{
    /// <summary>Where the count cannot be rewritten in place (a pipe), it is written out this often: a second.</summary>
    public const int FramesPerLine = 60;

    readonly TextWriter output;
    // The output's file when it can seek back; null for a pipe or a writer of text.
    readonly Stream? file;
    readonly Action<string> warn;
    readonly char[] count = new char[24];
    long pendingFrames;
    // Where the line of the pending steps' count starts in the file, once written; -1 before.
    long countAt = -1;
    bool stopped;

    public SessionRecorder(TextWriter output, Action<string>? warn = null)
    {
        this.output = output;
        this.warn = warn ?? (static w => Console.Error.WriteLine("warning: " + w));
        if (output is StreamWriter { BaseStream: { CanSeek: true } stream }) file = stream;
    }

    /// <summary>This build's version, written at the head of a recording (a replay by another build says so).</summary>
    public static string GameVersion => Program.Version;

    /// <summary>Start recording: reseed and (re)load the start scene, so the script's first lines make the same start.</summary>
    public void Begin(GameEngine engine, int startScene, int seed)
    {
        Write(o =>
        {
            o.WriteLine("# Skybout session; replay with: skybout --script THIS_FILE (add --headless to replay without a window)");
            o.WriteLine("version " + GameVersion);
            o.WriteLine("ads autoclose off");
            o.WriteLine(engine.Ads.Fill switch { AdFill.NoFill => "ads nofill", AdFill.Never => "ads never", _ => "ads fill" });
            foreach (var (k, v) in engine.Prefs.All.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (IsWord(k)) o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pref {k} {v}"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {startScene}"));
        });
        engine.Random.Reseed(seed);
        engine.Start(startScene);
        Write(static o => o.Flush());
    }

    /// <summary>Write to the recording unless it has stopped; the first failure stops it.</summary>
    void Write(Action<TextWriter> what)
    {
        if (stopped) return;
        try
        {
            what(output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    void Stop(Exception e)
    {
        stopped = true;
        warn($"the recording could not be written ({e.Message}); recording stopped, the game goes on");
        try
        {
            output.Dispose();
        }
        catch (IOException)
        {
            // What was still buffered has nowhere to go either.
        }
    }

    // A key the script language cannot spell (spaces, '#') is left out rather than written wrongly.
    static bool IsWord(string k) => k.Length > 0 && !k.Any(c => char.IsWhiteSpace(c) || c == '#');

    /// <summary>One logic step ran: its count goes to the recording at once.</summary>
    public void Step()
    {
        pendingFrames++;
        if (stopped) return;
        if (file == null)
        {
            if (pendingFrames == FramesPerLine) WritePending();
            return;
        }
        // The count only grows, so each rewrite covers the last one whole: the file is a whole script at every moment.
        try
        {
            output.Flush();
            if (countAt < 0) countAt = file.Length;
            file.Position = countAt;
            output.Write(CountLine(pendingFrames));
            output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
        // A command may ask for a day of frames at most: a longer idle stretch goes on in a line of its own.
        if (pendingFrames == ScriptRunner.MaxFrames) EndCount();
    }

    ReadOnlySpan<char> CountLine(long frames)
    {
        "frames ".CopyTo(count);
        frames.TryFormat(count.AsSpan(7), out int n, default, CultureInfo.InvariantCulture);
        count[7 + n] = '\n';
        return count.AsSpan(0, 8 + n);
    }

    /// <summary>The pending count is final: what comes next goes after it.</summary>
    void EndCount()
    {
        if (countAt >= 0) Write(o => o.Flush());
        else if (pendingFrames > 0) WritePending();
        countAt = -1;
        pendingFrames = 0;
    }

    void WritePending()
    {
        long frames = pendingFrames;
        pendingFrames = 0;
        Write(o =>
        {
            o.Write(CountLine(frames));
            o.Flush();
        });
    }

    void Line(string command)
    {
        EndCount();
        Write(o =>
        {
            o.WriteLine(command);
            o.Flush();
        });
    }

    public void Key(string name, bool down) => Line((down ? "hold " : "release ") + name);

    public void Stick(Vector2 value) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"stick {value.X:0.###} {value.Y:0.###}"));

    public void Button(Button b, PointerInput.ButtonAction action)
    {
        var op = action == PointerInput.ButtonAction.Click ? b.OnClick ?? b.OnPress : b.OnPress ?? b.OnRelease ?? b.OnClick;
        if (op == null) return;
        Line(action switch
        {
            PointerInput.ButtonAction.Down => "down " + op,
            PointerInput.ButtonAction.Up => "up " + op,
            _ => "press " + op,
        });
    }

    public void AdClosed() => Line("ads close");

    /// <summary>A scene the host loaded itself (the pause menu's way back to the title).</summary>
    public void Loaded(int scene) => Line(string.Create(CultureInfo.InvariantCulture, $"load {scene}"));

    public void Dispose()
    {
        EndCount();
        Write(static o => o.Dispose());
        stopped = true;
    }
}
