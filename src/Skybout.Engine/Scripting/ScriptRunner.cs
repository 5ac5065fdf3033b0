using System.Globalization;

namespace Skybout.Engine;

/// <summary>A scripted-run error: the reason is printed after "error: " and the run exits with status 1.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Runs a scripted session: one command per line, '#' starts a comment. The same commands drive the headless
/// host and the window host; a recording is written in the same language.
/// </summary>
public sealed class ScriptRunner
{
    public const int MaxLineLength = 4096;

    /// <summary>The longest wait one command may ask for (a whole day of game time).</summary>
    public const double MaxWaitSeconds = 86_400;

    /// <summary>The most frames one command may ask for: the same day.</summary>
    public const int MaxFrames = (int)MaxWaitSeconds * GameClock.FramesPerSecond;

    GameEngine engine;
    readonly TextWriter output;
    readonly List<string> tapped = new();
    TextWriter warnings = TextWriter.Null;

    public ScriptRunner(GameEngine engine, TextWriter output)
    {
        this.engine = engine;
        this.output = output;
        StepFrame = e => e.Step();
    }

    /// <summary>The game the commands act on (an online run moves it from its menus to the match and back).</summary>
    public GameEngine Engine
    {
        get => engine;
        set => engine = value;
    }

    /// <summary>
    /// Looked at before each command runs (its words): an error text refuses it. An online run waits here for the
    /// screen or the match a command needs, and refuses what would put the two games out of step.
    /// </summary>
    public Func<string[], string?>? Check { get; set; }

    /// <summary>A `call` ran (its line): an online run writes it into the match's replay.</summary>
    public Action<string>? Called { get; set; }

    /// <summary>How one frame runs: the window host also draws it.</summary>
    public Action<GameEngine> StepFrame { get; set; }

    /// <summary>Saves the frame just drawn; null in the headless host, where the command is an error.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>This build's version: a script made by another (a recording's `version` line) is replayed with a warning.</summary>
    public string? GameVersion { get; init; }

    /// <summary>
    /// Called before a command that changes the game between frames by other means than input (load, press, down,
    /// up, call, pref, seed, ads): the sync test cannot run such a change again.
    /// </summary>
    public Action? ChangingState { get; set; }

    /// <summary>A key went down by the script (hold of a key not held, or tap): the window host's menus listen.</summary>
    public Action<string>? KeyPressed { get; set; }

    /// <summary>Run every line of the script; returns the exit status (0, or 1 after an error).</summary>
    public int Run(TextReader script, TextWriter errors)
    {
        warnings = errors;
        int lineNo = 0;
        try
        {
            while (ReadLine(script, ++lineNo) is { } line)
            {
                // Once the game has quit nothing more runs; a state line may still be asked for, to see "quit".
                if (engine.QuitRequested && !IsStateLine(line)) continue;
                try
                {
                    Execute(line);
                }
                catch (ScriptException e)
                {
                    throw new ScriptException($"line {lineNo}: {e.Message}");
                }
            }
        }
        catch (ScriptException e)
        {
            return Fail(errors, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the game itself: still one clear line first, then what a developer needs.
            return Fail(errors, $"line {lineNo}: the game failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        engine.Prefs.Flush(force: true);
        return 0;
    }

    int Fail(TextWriter errors, string message)
    {
        output.Flush();
        errors.WriteLine("error: " + message);
        errors.Flush();
        engine.Prefs.Flush(force: true);
        return 1;
    }

    static bool IsStateLine(string line)
    {
        int hash = line.IndexOf('#');
        return (hash >= 0 ? line[..hash] : line).Trim() == "state";
    }

    static string? ReadLine(TextReader reader, int lineNo)
    {
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            int ch = reader.Read();
            if (ch < 0) return sb.Length == 0 ? null : sb.ToString();
            if (ch == '\n') return sb.ToString();
            // At once: the rest of such a line may never come (a script of /dev/zero).
            if (sb.Length >= MaxLineLength) throw new ScriptException($"line {lineNo}: longer than {MaxLineLength} characters");
            if (ch != '\r') sb.Append((char)ch);
        }
    }

    /// <summary>Run one command line.</summary>
    public void Execute(string line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return;
        string cmd = parts[0];
        if (Check?.Invoke(parts) is { } refused) throw new ScriptException(refused);
        if (cmd is "load" or "press" or "down" or "up" or "call" or "pref" or "seed" or "ads") ChangingState?.Invoke();
        switch (cmd)
        {
            case "load":
                Need(parts, 2, "load NAME|NUMBER");
                Load(parts[1]);
                break;
            case "wait":
                Need(parts, 2, "wait SECONDS");
                double seconds = Number(parts[1]);
                if (seconds < 0) throw new ScriptException("wait needs a number of seconds of at least 0");
                if (seconds > MaxWaitSeconds) throw new ScriptException($"wait of more than {MaxWaitSeconds} seconds");
                RunFrames(GameClock.FramesFor(seconds));
                break;
            case "frames":
                Need(parts, 2, "frames N");
                int frames = Integer(parts[1], min: 0);
                if (frames > MaxFrames) throw new ScriptException($"frames of more than {MaxFrames} (a day)");
                RunFrames(frames);
                break;
            case "hold":
            {
                Need(parts, 2, "hold KEY");
                string held = Key(parts[1]);
                if (!engine.Input.IsSet(held)) KeyPressed?.Invoke(held);
                engine.Input.SetKey(held, true);
                break;
            }
            case "release":
                Need(parts, 2, "release KEY");
                engine.Input.SetKey(Key(parts[1]), false);
                break;
            case "tap":
                Need(parts, 2, "tap KEY");
                string key = Key(parts[1]);
                KeyPressed?.Invoke(key);
                engine.Input.SetKey(key, true);
                tapped.Add(key);
                break;
            case "stick":
                Need(parts, 3, "stick X Y");
                engine.Input.Stick = new System.Numerics.Vector2(
                    (float)Math.Clamp(Number(parts[1]), -1, 1), (float)Math.Clamp(Number(parts[2]), -1, 1));
                break;
            case "press":
                Need(parts, 2, "press OP");
                FindButton(parts[1]).ClickAsPerson();
                engine.ApplyPendingSceneChange();
                break;
            case "down":
                Need(parts, 2, "down OP");
                FindButton(parts[1]).PressDown();
                engine.ApplyPendingSceneChange();
                break;
            case "up":
                Need(parts, 2, "up OP");
                FindButton(parts[1]).PressUp();
                engine.ApplyPendingSceneChange();
                break;
            case "call":
                if (parts.Length < 2) throw new ScriptException("usage: call TYPE.OP [ARG...]");
                Call(parts[1], parts[2..]);
                Called?.Invoke(string.Join(' ', parts));
                engine.ApplyPendingSceneChange();
                break;
            case "type":
                Need(parts, 2, "type TEXT");
                engine.Input.Type(parts[1]);
                break;
            case "checksum":
                if (parts.Length > 2) throw new ScriptException("usage: checksum [HEX]");
                Checksum(parts.Length == 2 ? parts[1] : null);
                break;
            case "pref":
                Need(parts, 3, "pref KEY VALUE");
                engine.Prefs.SetInt(parts[1], Integer(parts[2], min: int.MinValue));
                break;
            case "seed":
                Need(parts, 2, "seed N");
                engine.Random.Reseed(Integer(parts[1], min: int.MinValue));
                break;
            case "ads":
                Ads(parts);
                break;
            case "screenshot":
                Need(parts, 2, "screenshot FILE");
                if (Screenshot == null) throw new ScriptException("screenshot needs the window host (this run is headless)");
                Screenshot(parts[1]);
                break;
            case "version":
                Need(parts, 2, "version VERSION");
                // Not into the log: the state lines stay the same whichever build replays.
                if (GameVersion != null && parts[1] != GameVersion)
                    warnings.WriteLine($"warning: this script was recorded by Skybout {parts[1]}; this is {GameVersion}, whose game may differ, so it may not replay the same");
                break;
            case "state":
                Need(parts, 1, "state");
                output.WriteLine(StateWriter.Write(engine));
                output.Flush();
                break;
            default:
                throw new ScriptException($"unknown command \"{cmd}\"");
        }
    }

    /// <summary>Print the game's checksum, or check it against one a match saved (a replay's checkpoints).</summary>
    void Checksum(string? expected)
    {
        uint sum = StateWriter.Checksum(engine);
        string hex = sum.ToString("x8", CultureInfo.InvariantCulture);
        if (expected == null)
        {
            output.WriteLine($"checksum {engine.Frame} {hex}");
            output.Flush();
        }
        else if (!string.Equals(expected, hex, StringComparison.OrdinalIgnoreCase))
            throw new ScriptException($"checksum at frame {engine.Frame} is {hex}, the match had {expected}");
    }

    void Load(string nameOrNumber)
    {
        int n = engine.SceneList.Resolve(nameOrNumber);
        if (n < 0) throw new ScriptException($"no scene \"{nameOrNumber}\"");
        engine.Start(n);
    }

    void RunFrames(int n)
    {
        for (int i = 0; i < n && !engine.QuitRequested; i++)
        {
            StepFrame(engine);
            if (tapped.Count > 0)
            {
                foreach (var k in tapped) engine.Input.SetKey(k, false);
                tapped.Clear();
            }
        }
    }

    void Ads(string[] parts)
    {
        const string usage = "usage: ads fill|nofill|never|close|autoclose on|off";
        if (parts.Length < 2 || parts.Length > 3 || (parts.Length == 3) != (parts[1] == "autoclose")) throw new ScriptException(usage);
        switch (parts[1])
        {
            case "fill": engine.Ads.Fill = AdFill.Fill; break;
            case "nofill": engine.Ads.Fill = AdFill.NoFill; break;
            case "never": engine.Ads.Fill = AdFill.Never; break;
            case "close": engine.Ads.CloseShowing(); break;
            case "autoclose" when parts.Length == 3 && parts[2] is "on" or "off":
                engine.Ads.AutoClose = parts[2] == "on";
                break;
            default: throw new ScriptException($"unknown ads setting \"{string.Join(' ', parts[1..])}\"");
        }
    }

    /// <summary>
    /// The first active button bound to the operation; "TYPE.OP" picks, among several buttons bound to the same
    /// operation, the one whose target is a TYPE (two grids of one selection screen, say).
    /// </summary>
    Button FindButton(string op)
    {
        string? type = null;
        int dot = op.LastIndexOf('.');
        if (dot > 0 && dot < op.Length - 1)
        {
            type = op[..dot];
            op = op[(dot + 1)..];
        }
        Button? fallback = null;
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
            {
                if (c is not Button b || (type != null && !Targets(b, type))) continue;
                if (b.OnClick == op) return b;
                if (b.IsBoundTo(op)) fallback ??= b;
            }
        }
        string what = type == null ? $"\"{op}\"" : $"\"{op}\" of {type}";
        return fallback ?? throw new ScriptException($"no button bound to {what} in scene {engine.Scene.Name}");
    }

    static bool Targets(Button b, string type)
    {
        foreach (var t in b.Targets)
            if (t.GetType().Name == type) return true;
        return false;
    }

    void Call(string target, string[] args)
    {
        int dot = target.LastIndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) throw new ScriptException($"call needs TYPE.OP, got \"{target}\"");
        string typeName = target[..dot], op = target[(dot + 1)..];
        Component? comp = null;
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (c.GetType().Name == typeName) { comp = c; break; }
            if (comp != null) break;
        }
        if (comp == null) throw new ScriptException($"no active component of type \"{typeName}\" in scene {engine.Scene.Name}");
        var method = FindMethod(comp.GetType(), op, args.Length)
            ?? throw new ScriptException($"{typeName} has no operation \"{op}\" taking {args.Length} argument(s)");
        var ps = method.Parameters;
        var values = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) values[i] = Convert(args[i], ps[i]);
        if (method.Invoke(comp, values) is IEnumerator<Wait> seq) comp.StartSequence(seq);
    }

    static ScriptOperation? FindMethod(Type t, string name, int argc)
    {
        // Public operations only: a script drives the game the way its buttons and rules may, no further. The
        // tables hold no generic method (GetComponent<T>): a script could give it no type.
        foreach (var members in ComponentTables.Chain(t, typeof(Component)))
            foreach (var m in members.Operations)
                if (m.Name == name && m.Parameters.Length == argc && m.Parameters.All(IsNumeric))
                    return m;
        return null;
    }

    static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    /// <summary>An argument as the parameter's type; one the type cannot hold is a script error, never Infinity.</summary>
    static object Convert(string text, Type t)
    {
        if (t == typeof(int)) return Integer(text, int.MinValue);
        if (t == typeof(long))
        {
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                throw new ScriptException($"\"{text}\" is not a 64-bit integer");
            return l;
        }
        double v = Number(text);
        if (t == typeof(float))
        {
            if (Math.Abs(v) > float.MaxValue) throw new ScriptException($"{text} is out of range for a float argument");
            return (float)v;
        }
        return v;
    }

    static string Key(string name)
    {
        var key = name.ToLowerInvariant();
        if (!InputState.IsKey(key)) throw new ScriptException($"unknown key \"{name}\"");
        return key;
    }

    static void Need(string[] parts, int count, string usage)
    {
        if (parts.Length != count) throw new ScriptException("usage: " + usage);
    }

    static double Number(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new ScriptException($"\"{text}\" is not a number");
        return v;
    }

    static int Integer(string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new ScriptException($"\"{text}\" is not a 32-bit integer");
        if (v < min) throw new ScriptException($"{v} is below {min}");
        return v;
    }
}
