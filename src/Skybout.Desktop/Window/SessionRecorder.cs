using System.Globalization;
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Desktop.Window;

/// <summary>
/// Writes a played session as a script: the seed, the preferences and the scene it started from, then every
/// change of input between logic steps, with the steps counted in between. Replaying it (in the window or headless)
/// makes the same frames, because the game only ever sees input between fixed steps.
/// </summary>
public sealed class SessionRecorder : ISessionSink, IDisposable
{
    readonly TextWriter output;
    long pendingFrames;

    public SessionRecorder(TextWriter output) => this.output = output;

    /// <summary>Start recording: reseed and (re)load the start scene, so the script's first lines make the same start.</summary>
    public void Begin(GameEngine engine, int startScene, int seed)
    {
        output.WriteLine("# Skybout session; replay with: skybout --script THIS_FILE (add --headless to replay without a window)");
        output.WriteLine("ads autoclose off");
        output.WriteLine(engine.Ads.Fill switch { AdFill.NoFill => "ads nofill", AdFill.Never => "ads never", _ => "ads fill" });
        foreach (var (k, v) in engine.Prefs.All.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (IsWord(k)) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pref {k} {v}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {startScene}"));
        engine.Random.Reseed(seed);
        engine.Start(startScene);
        output.Flush();
    }

    // A key the script language cannot spell (spaces, '#') is left out rather than written wrongly.
    static bool IsWord(string k) => k.Length > 0 && !k.Any(c => char.IsWhiteSpace(c) || c == '#');

    /// <summary>One logic step ran.</summary>
    public void Step() => pendingFrames++;

    void Line(string command)
    {
        if (pendingFrames > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {pendingFrames}"));
            pendingFrames = 0;
        }
        output.WriteLine(command);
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
        if (pendingFrames > 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {pendingFrames}"));
        pendingFrames = 0;
        output.Flush();
        output.Dispose();
    }
}
