namespace Skybout.Engine;

/// <summary>Everything an engine is made from; the host chooses the files and the seed.</summary>
public sealed record EngineOptions
{
    public required SceneList Scenes { get; init; }
    /// <summary>The preference file; null keeps preferences in memory only.</summary>
    public string? PrefsPath { get; init; }
    public int Seed { get; init; } = 1;
    public GameLog? Log { get; init; }
}

/// <summary>
/// The game loop shared by the window host and the headless host: one fixed 60 Hz step per call to <see cref="Step"/>.
/// </summary>
[Snapshotted]
public sealed class GameEngine
{
    readonly HashSet<string> pauseReasons = new();
    Scene scene;
    long runFrames;

    public GameEngine(EngineOptions options)
    {
        SceneList = options.Scenes;
        Log = options.Log ?? new GameLog();
        Prefs = new PreferenceStore(options.PrefsPath, Log);
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        Layers = new PhysicsLayers();
        Loader = new SceneLoader(this);
        Ads = new AdNetwork(this);
        Audio = new AudioMixer();
        scene = new Scene("(none)", -1);
    }

    [field: NotState] public SceneList SceneList { get; }
    public SceneLoader Loader { get; }
    [field: NotState] public GameLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public PhysicsLayers Layers { get; }
    public AdNetwork Ads { get; }
    public AudioMixer Audio { get; }

    /// <summary>The live scene.</summary>
    public Scene Scene => scene;

    /// <summary>Frames run since the engine started, paused ones included.</summary>
    public long Frame { get; private set; }

    /// <summary>Game seconds run since the engine started (paused frames do not count).</summary>
    public double Time { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Device vibrations asked for; the window shakes the screen for each.</summary>
    public int Vibrations { get; private set; }

    public event Action? Vibrated;

    /// <summary>The game's cues for whoever shows them (the window); nothing in the game listens.</summary>
    public event Action<Cue>? Cued;

    /// <summary>Called after a new scene became live (hosts reset per-scene state here).</summary>
    public event Action<Scene>? SceneActivated;

    public bool IsPaused => pauseReasons.Count > 0;

    [NotState] SnapshotWalker? walker;

    /// <summary>Walks the state for <see cref="SaveState"/> (tests make it strict, or leave a part out).</summary>
    public SnapshotWalker Snapshots => walker ??= new SnapshotWalker();

    /// <summary>Set once a snapshot was taken: from then on timed sequences move on as copies (see Scheduler).</summary>
    [field: NotState] public bool TakesSnapshots { get; private set; }

    /// <summary>Saves everything that decides the next frame into <paramref name="into"/> (its shadows are reused).</summary>
    public void SaveState(Snapshot into)
    {
        TakesSnapshots = true;
        Snapshots.Save(into, this);
        into.Frame = Frame;
    }

    /// <summary>Writes a saved state back: the game is where it was at the end of that frame.</summary>
    public void RestoreState(Snapshot from)
    {
        if (from.IsEmpty) throw new InvalidOperationException("nothing was saved into this snapshot");
        from.RestoreAll();
        PhysicsWorld.AfterRestore(from);
    }

    /// <summary>
    /// Off (tests, scripted runs): a fault in a component's hook, delayed call or sequence escapes the frame, so it
    /// is seen. On (a player's window): it is counted and warned about once, and the game goes on without it.
    /// </summary>
    public bool ContainFaults { get; set; }

    /// <summary>Faults contained so far.</summary>
    public int Faults { get; private set; }

    /// <summary>For the hooks' exception filters: true when the fault was taken care of and the frame goes on.</summary>
    internal static bool Contain(Component c, string hook, Exception e)
    {
        if (!c.HasOwner || c.Owner.Scene is not { HasEngine: true } s || !s.Engine.ContainFaults) return false;
        var engine = s.Engine;
        engine.Faults++;
        engine.Log.Warn($"{c.GetType().Name} in {c.Owner.Name}: {hook} failed: {e.GetType().Name}: {e.Message}");
        return true;
    }

    public void Pause(string reason) => pauseReasons.Add(reason);

    public void Resume(string reason) => pauseReasons.Remove(reason);

    public bool IsPausedBy(string reason) => pauseReasons.Contains(reason);

    public void Vibrate()
    {
        Vibrations++;
        Vibrated?.Invoke();
    }

    public void Cue(in Cue cue) => Cued?.Invoke(cue);

    public void Quit()
    {
        QuitRequested = true;
        Prefs.Flush(force: true);
    }

    /// <summary>Load a scene by number or name at once (the start of a run, or the scripted run's load command).</summary>
    public void Start(int number)
    {
        Loader.Load(number);
        Loader.ApplyPending();
    }

    /// <summary>One frame, in the order the game relies on.</summary>
    public void Step()
    {
        Frame++;
        Input.BeginFrame();
        Ads.Tick(GameClock.Step);
        if (IsPaused || QuitRequested)
        {
            Prefs.Flush();
            return;
        }
        runFrames++;
        Time = runFrames / (double)GameClock.FramesPerSecond;
        var s = scene;
        // Counted in whole frames so that delayed calls land on the same frame however long a run is.
        s.Clock.Frame++;
        s.Clock.Now = s.Clock.Frame / (double)GameClock.FramesPerSecond;
        Loader.BeginFrame();
        s.RunFirstFrames();
        s.RunFrameHooks();
        s.Scheduler.RunDue();
        s.Physics.Step(GameClock.Step);
        s.RemoveDestroyed();
        s.UpdateView(snap: false);
        ApplyPendingSceneChange();
        Prefs.Flush();
    }

    /// <summary>Apply a scene change asked for outside a frame (a button pressed between frames).</summary>
    public void ApplyPendingSceneChange()
    {
        if (Loader.HasPendingChange) Loader.ApplyPending();
    }

    internal void Activate(Scene next)
    {
        var old = scene;
        old.Dispose();
        scene = next;
        next.MakeLive(this);
        next.UpdateView(snap: true);
        Ads.OnSceneChanged(next);
        Audio.OnSceneChanged();
        SceneActivated?.Invoke(next);
    }
}
