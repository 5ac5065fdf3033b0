using Skybout.Engine;

namespace Skybout.Game.Tests.Reliability;

/// <summary>The real game, headless, driven through the scripted run's commands, with the scene changes it saw.</summary>
sealed class Driver
{
    readonly ScriptRunner runner;

    public Driver(int seed = 3, string? prefsPath = null)
    {
        Engine = GameSetup.CreateEngine(prefsPath, seed, new GameLog { WarningSink = TextWriter.Null });
        Engine.Ads.AutoClose = true;
        runner = new ScriptRunner(Engine, TextWriter.Null);
        Engine.SceneActivated += s => Changes.Add((Engine.Time, s.Name));
    }

    public GameEngine Engine { get; }
    public string Scene => Engine.Scene.Name;

    /// <summary>Every scene that became live, with the game time (paused frames do not count) it did so at.</summary>
    public List<(double Time, string Scene)> Changes { get; } = new();

    public Driver Do(params string[] lines)
    {
        foreach (var line in lines) runner.Execute(line);
        return this;
    }

    /// <summary>Click the active button with this label as a person would.</summary>
    public Driver Click(string label)
    {
        var b = Engine.Scene.FindComponents<Button>(includeInactive: false).Find(x => x.Label == label)
            ?? throw new Xunit.Sdk.XunitException($"no button \"{label}\" in {Scene}");
        b.ClickAsPerson();
        Engine.ApplyPendingSceneChange();
        return this;
    }

    /// <summary>Run frames until the condition holds; false when it did not within the frames given.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Step();
        }
        return done();
    }

    public void Until(string scene, double seconds = 60)
    {
        if (!StepUntil(() => Scene == scene, (int)(seconds * GameClock.FramesPerSecond)))
            throw new Xunit.Sdk.XunitException($"still in {Scene} after {seconds} s, waiting for {scene}");
    }

    /// <summary>
    /// Beat the live opponent (component class <paramref name="opponent"/>) with one huge hit, as the scripted run
    /// would, and run until its outcome has replaced the arena; the name of the scene that follows.
    /// </summary>
    public string Win(string opponent, double seconds = 10)
    {
        var arena = Engine.Scene;
        bool Gone() => !ReferenceEquals(Engine.Scene, arena);
        for (int i = 0; i < seconds * GameClock.FramesPerSecond && !Gone(); i++)
        {
            // A hit lands only when the opponent is ready to take one; once it is down, nothing is left to call.
            if (HasActive(opponent)) Do($"call {opponent}.TakeDamage 100000");
            Engine.Step();
        }
        if (!Gone()) throw new Xunit.Sdk.XunitException($"{arena.Name} was not left {seconds} s after the winning hit");
        return Scene;
    }

    bool HasActive(string type)
    {
        foreach (var o in Engine.Scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (c.GetType().Name == type) return true;
        }
        return false;
    }
}
