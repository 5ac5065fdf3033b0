using System.Globalization;
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Window;

/// <summary>
/// Writes a played session as a script: the seed, the preferences and the scene it started from, then every
/// change of input between logic steps, with the steps counted in between. Replaying it (in the window or headless)
/// makes the same frames, because the game only ever sees input between fixed steps. A recording that cannot be
/// written (a full disk) stops with one warning; the game goes on without it.
/// </summary>
public sealed class SessionRecorder : ISessionSink, IDisposable
{
    readonly TextWriter output;
    readonly Action<string> warn;
    long pendingFrames;
    bool stopped;

    public SessionRecorder(TextWriter output, Action<string>? warn = null)
    {
        this.output = output;
        this.warn = warn ?? (static w => Console.Error.WriteLine("warning: " + w));
    }

    /// <summary>Start recording: reseed and (re)load the start scene, so the script's first lines make the same start.</summary>
    public void Begin(GameEngine engine, int startScene, int seed)
    {
        Write(o =>
        {
            o.WriteLine("# Skybout session; replay with: skybout --script THIS_FILE (add --headless to replay without a window)");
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
    }

    // A key the script language cannot spell (spaces, '#') is left out rather than written wrongly.
    static bool IsWord(string k) => k.Length > 0 && !k.Any(c => char.IsWhiteSpace(c) || c == '#');

    /// <summary>One logic step ran.</summary>
    public void Step() => pendingFrames++;

    void Line(string command)
    {
        long frames = pendingFrames;
        pendingFrames = 0;
        Write(o =>
        {
            if (frames > 0) o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}"));
            o.WriteLine(command);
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
        long frames = pendingFrames;
        pendingFrames = 0;
        Write(o =>
        {
            if (frames > 0) o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}"));
            o.Flush();
            o.Dispose();
        });
        stopped = true;
    }
}
