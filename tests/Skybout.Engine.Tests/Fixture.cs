namespace Skybout.Engine.Tests;

/// <summary>Small engines with hand-built scenes.</summary>
static class Fixture
{
    public static GameEngine Engine(params (string Name, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (n, b) in scenes) list.Add(n, b);
        return new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
    }

    /// <summary>An engine whose only scene holds one object with the component; the scene is live.</summary>
    public static (GameEngine, T) One<T>(T component) where T : Component
    {
        var engine = Engine(("only", s => s.Add("probe", component)));
        engine.Start(0);
        return (engine, component);
    }
}
