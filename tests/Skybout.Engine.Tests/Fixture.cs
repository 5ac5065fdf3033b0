/*
 * Builds the engines the tests run and the component they watch them with. Engine turns name and
 * builder pairs into a scene list, One also starts its single scene, and Steps advances frames.
 * Recorder writes each event it receives into a list handed in by the test, so several recorders
 * sharing one list give the order of events across objects.
 */
namespace Skybout.Engine.Tests;

/// <summary>Small engines with hand-built scenes.</summary>
static class Fixture
{
    public static GameEngine Engine(params (string Name, Action<Scene> Build)[] scenes) => Engine(null, scenes);

    public static GameEngine Engine(string? prefsPath, params (string Name, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (n, b) in scenes) list.Add(n, b);
        // Warnings go to a null writer to keep test output quiet.
        var engine = new GameEngine(new EngineOptions { Scenes = list, PrefsPath = prefsPath, Log = new GameLog { WarningSink = TextWriter.Null } });
        // Tests rely on these two layers: 8 answers to "Platform" in line casts, and 30 collides
        // with nothing.
        engine.Layers.Name(8, "Platform");
        engine.Layers.Isolate(30);
        return engine;
    }

    /// <summary>An engine whose only scene holds one object with the component; the scene is live.</summary>
    public static (GameEngine, T) One<T>(T component) where T : Component
    {
        var engine = Engine(("only", s => s.Add("probe", component)));
        engine.Start(0);
        return (engine, component);
    }

    public static void Steps(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Step();
    }
}

/// <summary>Writes what happens to it into a shared journal as "name:event@frame".</summary>
class Recorder : Component
{
    readonly List<string> journal;

    public Recorder(List<string> journal) => this.journal = journal;

    public Action<Recorder>? FirstFrame { get; set; }
    public Action<Recorder>? Frame { get; set; }

    protected void Note(string what) => journal.Add($"{Owner.Name}:{what}@{Time.Frame}");

    public override void OnCreate() => Note("create");

    public override void OnFirstFrame()
    {
        // Noted before the hook runs, so whatever the hook causes comes later in the journal.
        Note("first");
        FirstFrame?.Invoke(this);
    }

    public override void OnFrame()
    {
        Note("frame");
        Frame?.Invoke(this);
    }

    public override void OnTriggerEnter(GameObject other) => Note("trigger:" + other.Name);
    public override void OnCollisionBegin(GameObject other) => Note("begin:" + other.Name);
    public override void OnCollisionEnd(GameObject other) => Note("end:" + other.Name);

    public void Later() => Note("call");
}
