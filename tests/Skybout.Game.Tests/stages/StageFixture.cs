using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Game.Tests.Stages;

/// <summary>The real game, headless, started on a scene; steps by seconds.</summary>
static class StageFixture
{
    public static GameEngine Game(string scene, int seed = 3)
    {
        var engine = GameSetup.CreateEngine(null, seed, new GameLog { WarningSink = TextWriter.Null });
        engine.Start(engine.SceneList.Resolve(scene));
        return engine;
    }

    public static void Run(this GameEngine engine, double seconds)
    {
        int frames = GameClock.FramesFor(seconds);
        for (int i = 0; i < frames; i++) engine.Step();
    }

    public static T Find<T>(this GameEngine engine) where T : class =>
        engine.Scene.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {engine.Scene.Name}");

    /// <summary>A private field of a game component, as the state line would show it.</summary>
    public static T Field<T>(this object component, string name) =>
        (T)component.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!.GetValue(component)!;
}
