using Skybout.Engine;

namespace Skybout.Game.Tests.Shell;

/// <summary>The real game, headless, driven the way the scripted run drives it.</summary>
sealed class Play
{
    readonly ScriptRunner runner;

    public Play(int seed = 7)
    {
        Engine = GameSetup.CreateEngine(null, seed, new GameLog { WarningSink = TextWriter.Null });
        runner = new ScriptRunner(Engine, TextWriter.Null);
    }

    public GameEngine Engine { get; }
    public string Scene => Engine.Scene.Name;
    public int Pref(string key) => Engine.Prefs.GetInt(key);

    /// <summary>Script lines, e.g. "load 0", "press Battle_mode", "frames 1".</summary>
    public Play Do(params string[] lines)
    {
        foreach (var line in lines) runner.Execute(line);
        return this;
    }

    /// <summary>Frames until a background load has replaced the scene with an arena, then its first frame.</summary>
    public Play UntilArena()
    {
        for (int i = 0; i < 600 && !Scene.StartsWith("battle_arena", StringComparison.Ordinal); i++)
        {
            Engine.Loader.WaitForBackground();
            Engine.Step();
        }
        Assert.StartsWith("battle_arena", Scene);
        Engine.Step();
        return this;
    }

    public T Find<T>() where T : class =>
        Engine.Scene.FindComponents<T>().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {Scene}");

    /// <summary>The button bound to <paramref name="op"/> on a component of the given class (scenes with two managers).</summary>
    public Button Button(Type target, string op) =>
        Engine.Scene.FindComponents<Button>().Single(b => b.OnClick == op && b.Target?.GetType() == target);

    /// <summary>Background loads that only record which scene was asked for and never finish.</summary>
    public List<string> RecordBackgroundLoads()
    {
        var asked = new List<string>();
        Engine.Loader.BackgroundFactory = n =>
        {
            asked.Add(Engine.SceneList.NameOf(n));
            return new NeverDone();
        };
        return asked;
    }

    sealed class NeverDone : ILoadProgress
    {
        public float Progress => 0f;
        public bool IsDone => false;
    }
}
