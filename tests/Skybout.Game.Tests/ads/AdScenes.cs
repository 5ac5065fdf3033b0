using Skybout.Engine;

namespace Skybout.Game.Tests.Ads;

/// <summary>Small engines whose scenes each hold one component, by scene name.</summary>
static class AdScenes
{
    public static GameEngine NewEngine(string? prefsPath, params (string Name, Func<Component> Make)[] scenes)
    {
        var list = new SceneList();
        foreach (var (name, make) in scenes) list.Add(name, s => s.Add(name + "_object", make()));
        return new GameEngine(new EngineOptions { Scenes = list, PrefsPath = prefsPath, Log = new GameLog { WarningSink = TextWriter.Null } });
    }

    public static void Run(GameEngine engine, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) engine.Step();
    }

    public static T Live<T>(GameEngine engine) where T : class => engine.Scene.FindComponent<T>()!;

    /// <summary>A preference file in a folder of its own that does not exist yet: a fresh installation.</summary>
    public static string FreshPrefsPath() =>
        Path.Combine(Path.GetTempPath(), "skybout-ads-" + Guid.NewGuid().ToString("N"), "prefs.json");
}
