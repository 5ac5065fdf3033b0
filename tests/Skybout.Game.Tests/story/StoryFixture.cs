using Skybout.Engine;

namespace Skybout.Game.Tests.Story;

/// <summary>The real game headless: start a scene, press its buttons, tap keys, run until something happens.</summary>
static class StoryFixture
{
    public static GameEngine NewEngine(string? prefsPath = null)
    {
        var engine = GameSetup.CreateEngine(prefsPath, 7, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true;
        return engine;
    }

    /// <summary>An engine in the scene, after its first frame.</summary>
    public static GameEngine At(string scene, Action<PreferenceStore>? prefs = null, string? prefsPath = null)
    {
        var engine = NewEngine(prefsPath);
        prefs?.Invoke(engine.Prefs);
        engine.Start(engine.SceneList.Find(scene));
        Assert.Equal(scene, engine.Scene.Name);
        engine.Step();
        return engine;
    }

    /// <summary>Run frames until the live scene has had its first frame (an interstitial may pause the game first).</summary>
    public static void FirstFrame(GameEngine engine)
    {
        for (int i = 0; i < 600 && engine.Scene.Clock.Frame == 0; i++) engine.Step();
        Assert.True(engine.Scene.Clock.Frame > 0, "the game stayed paused");
    }

    public static void Script(GameEngine engine, params string[] lines)
    {
        var errors = new StringWriter();
        int status = new ScriptRunner(engine, TextWriter.Null).Run(new StringReader(string.Join('\n', lines)), errors);
        Assert.True(status == 0, errors.ToString());
    }

    public static void Press(GameEngine engine, string op) => Script(engine, "press " + op);

    public static void Seconds(GameEngine engine, double seconds)
    {
        for (int i = 0, n = GameClock.FramesFor(seconds); i < n; i++) engine.Step();
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds (finishing background loads as they go) and returns the seconds
    /// since the first frame of the scene that was live at the start; fails after <paramref name="limit"/> seconds.
    /// </summary>
    public static double Until(GameEngine engine, Func<bool> done, double limit)
    {
        var scene = engine.Scene;
        for (int i = 0, n = GameClock.FramesFor(limit); i < n; i++)
        {
            engine.Loader.WaitForBackground();
            engine.Step();
            if (done()) return scene.Clock.Now - GameClock.Step;
        }
        Assert.Fail($"nothing happened within {limit} s in {scene.Name}");
        return 0;
    }

    /// <summary>Seconds until the scene is replaced.</summary>
    public static double UntilSceneLeaves(GameEngine engine, double limit)
    {
        var scene = engine.Scene;
        return Until(engine, () => engine.Scene != scene, limit);
    }

    /// <summary>Seconds until the loading panel shows (the arena has started loading).</summary>
    public static double UntilLoading(GameEngine engine, double limit)
    {
        var panel = engine.Scene.FindByName("LoadingPanel")!;
        return Until(engine, () => panel.ActiveSelf, limit);
    }

    /// <summary>Finish a background load that <paramref name="from"/> started and return the scene it brought.</summary>
    public static string FinishLoad(GameEngine engine, Scene from)
    {
        if (engine.Scene == from) Until(engine, () => engine.Scene != from, 30);
        return engine.Scene.Name;
    }

    public static void AssertTime(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= 0.5 / GameClock.FramesPerSecond, $"expected {expected} s, took {actual} s");

    public static int Pref(GameEngine engine, string key) => engine.Prefs.GetInt(key);
}
