using System.Numerics;
using System.Text.Json;
using Skybout.Engine;
using Skybout.Game.Tests.Combat;

namespace Skybout.Game.Tests.E2e;

/// <summary>
/// The whole game from the title, headless, driven by scripts in the scripted-run language with the headless
/// host's settings. The engine lives on between scripts, so a test can look at it between two of them.
/// </summary>
sealed class ScriptedRun
{
    readonly StringWriter stdout = new();
    readonly ScriptRunner runner;

    public ScriptedRun(int seed = 7)
    {
        Engine = GameSetup.CreateEngine(null, seed, new GameLog { WarningSink = TextWriter.Null });
        // As the headless host: a shown interstitial closes itself, background loads end on fixed frames.
        Engine.Ads.AutoClose = true;
        Engine.Loader.PacedLoads = true;
        Engine.Start(0);
        runner = new ScriptRunner(Engine, stdout);
    }

    public GameEngine Engine { get; }

    /// <summary>Runs the script to its end (it must not fail) and returns the state lines it printed.</summary>
    public List<State> Do(string script)
    {
        var errors = new StringWriter();
        int code = runner.Run(new StringReader(script), errors);
        Assert.True(code == 0, "the script failed: " + errors);
        var printed = stdout.ToString();
        stdout.GetStringBuilder().Clear();
        return printed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(State.Parse).ToList();
    }

    /// <summary>Runs a script that must fail; returns its error line.</summary>
    public string Fails(string script)
    {
        var errors = new StringWriter();
        Assert.Equal(1, runner.Run(new StringReader(script), errors));
        stdout.GetStringBuilder().Clear();
        return errors.ToString();
    }

    /// <summary>Runs the script and returns its one state line.</summary>
    public State One(string script) => Assert.Single(Do(script));
}

/// <summary>One state line, with the parts these runs look at.</summary>
sealed class State
{
    State(JsonElement root) => Root = root;

    public JsonElement Root { get; }
    public string Scene => Root.GetProperty("scene").GetString()!;
    public int Number => Root.GetProperty("sceneNumber").GetInt32();
    public double Time => Root.GetProperty("time").GetDouble();
    public int Shown => Root.GetProperty("ads").GetProperty("interstitialsShown").GetInt32();
    public bool Quit => Root.GetProperty("quit").GetBoolean();

    public static State Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return new State(doc.RootElement.Clone());
    }

    /// <summary>A preference as the state line reports it; a key never written reads 0.</summary>
    public int Pref(string key) => Root.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    public IEnumerable<string> Log => Root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!);

    IEnumerable<JsonElement> Objects => Root.GetProperty("objects").EnumerateArray();

    /// <summary>Names of the objects active in the scene with this tag ("Player", "enemy").</summary>
    public string[] Tagged(string tag) => Objects
        .Where(o => o.GetProperty("activeInScene").GetBoolean() && o.GetProperty("tag").GetString() == tag)
        .Select(o => o.GetProperty("name").GetString()!).ToArray();

    /// <summary>The fighter and the opponent in the ring: the one active object of each tag.</summary>
    public (string Player, string Enemy) Ring => (Assert.Single(Tagged("Player")), Assert.Single(Tagged("enemy")));

    /// <summary>Where the first object of this name is across.</summary>
    public double X(string objectName) => Objects.First(o => o.GetProperty("name").GetString() == objectName).GetProperty("x").GetDouble();

    /// <summary>The height of the first object of this name.</summary>
    public double Y(string objectName) => Objects.First(o => o.GetProperty("name").GetString() == objectName).GetProperty("y").GetDouble();

    /// <summary>The fields of the first component of this class on an object active in the scene.</summary>
    public JsonElement Fields(string type) => Objects
        .Where(o => o.GetProperty("activeInScene").GetBoolean())
        .SelectMany(o => o.GetProperty("components").EnumerateArray())
        .First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>The first object of this name.</summary>
    public JsonElement Object(string name) => Objects.First(o => o.GetProperty("name").GetString() == name);

    /// <summary>The fields of the first component of this class on the object of this name.</summary>
    public JsonElement FieldsOn(string objectName, string type) => Object(objectName).GetProperty("components").EnumerateArray()
        .First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>Which video players of the object play, by their place on it (1 = the first).</summary>
    public int[] PlayingVideos(string objectName) => Objects
        .Where(o => o.GetProperty("name").GetString() == objectName)
        .SelectMany(o => o.GetProperty("components").EnumerateArray())
        .Where(c => c.GetProperty("type").GetString() == "VideoPlayer")
        .Select((c, i) => (Playing: c.GetProperty("fields").GetProperty("IsPlaying").GetBoolean(), Place: i + 1))
        .Where(v => v.Playing).Select(v => v.Place).ToArray();

    /// <summary>The world rectangle the frame shows.</summary>
    public ViewRect Camera
    {
        get
        {
            var c = Root.GetProperty("camera");
            float F(string name) => (float)c.GetProperty(name).GetDouble();
            return new ViewRect(F("x"), F("y"), F("width"), F("height"));
        }
    }

    /// <summary>Objects with a BoxCollider, active or not: the collider's rectangle around the object's x, y.</summary>
    public IEnumerable<(string Name, string Tag, bool Active, WorldBox Body)> Bodies() =>
        from o in Objects
        from c in o.GetProperty("components").EnumerateArray()
        where c.GetProperty("type").GetString() == "BoxCollider"
        let f = c.GetProperty("fields")
        let at = new Vector2((float)o.GetProperty("x").GetDouble(), (float)o.GetProperty("y").GetDouble())
        select (o.GetProperty("name").GetString()!, o.GetProperty("tag").GetString()!, o.GetProperty("activeInScene").GetBoolean(),
            CameraRule.Body(at, (float)f.GetProperty("Width").GetDouble(), (float)f.GetProperty("Height").GetDouble()));

    public override string ToString() => $"{Scene} ({Number}) at {Time}s";
}
