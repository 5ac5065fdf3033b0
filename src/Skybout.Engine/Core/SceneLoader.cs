namespace Skybout.Engine;

/// <summary>How far a background load has come; done once the loaded scene has replaced the old one.</summary>
public interface ILoadProgress
{
    float Progress { get; }
    bool IsDone { get; }
}

/// <summary>
/// Scene changes: synchronous loads replace the scene at the end of the frame; background loads build the next
/// scene off the frame thread, report 0..0.9 while frames keep running, and replace the scene at the end of the
/// frame in which the build finished.
/// </summary>
public sealed class SceneLoader
{
    readonly GameEngine engine;
    int pendingNumber = -1;
    BackgroundLoad? background;

    internal SceneLoader(GameEngine engine) => this.engine = engine;

    /// <summary>Tests may replace how background loads are made (for a load that reports scripted progress).</summary>
    public Func<int, ILoadProgress>? BackgroundFactory { get; set; }

    public string ActiveSceneName => engine.Scene.Name;
    public int ActiveSceneNumber => engine.Scene.Number;
    public int SceneCount => engine.SceneList.Count;

    public void Load(string name)
    {
        int n = engine.SceneList.Find(name);
        if (n < 0)
        {
            engine.Log.Write($"LoadScene: no scene named \"{name}\"");
            return;
        }
        Load(n);
    }

    public void Load(int number)
    {
        if (number < 0 || number >= engine.SceneList.Count)
        {
            engine.Log.Write($"LoadScene: no scene number {number}");
            return;
        }
        pendingNumber = number;
        background = null;
    }

    /// <summary>Start building a scene in the background. Null (and a log line) when there is no such scene.</summary>
    public ILoadProgress? LoadInBackground(string name)
    {
        int n = engine.SceneList.Find(name);
        if (n < 0)
        {
            engine.Log.Write($"LoadSceneAsync: no scene named \"{name}\"");
            return null;
        }
        if (BackgroundFactory != null) return BackgroundFactory(n);
        var load = new BackgroundLoad(engine.SceneList, n);
        background = load;
        pendingNumber = -1;
        return load;
    }

    public bool HasPendingChange => pendingNumber >= 0 || background is { Finished: true };

    /// <summary>End of frame: replace the scene if a load is ready.</summary>
    internal void ApplyPending()
    {
        if (pendingNumber >= 0)
        {
            int n = pendingNumber;
            pendingNumber = -1;
            engine.Activate(engine.SceneList.Build(n));
            return;
        }
        if (background is { Finished: true } bg)
        {
            background = null;
            var scene = bg.Take();
            engine.Activate(scene);
            bg.MarkDone();
        }
    }

    /// <summary>Wait for a background build to finish (headless tools that want no frame-rate dependence).</summary>
    public void WaitForBackground()
    {
        background?.Wait();
    }

    sealed class BackgroundLoad : ILoadProgress
    {
        readonly Task<Scene> task;
        Scene? building;
        volatile bool done;

        public BackgroundLoad(SceneList list, int number)
        {
            task = Task.Run(() =>
            {
                var s = new Scene(list.NameOf(number), number);
                building = s;
                list.Build(number, s);
                return s;
            });
        }

        public bool Finished => task.IsCompleted;

        public float Progress => done ? 1f : Math.Min(0.9f, (task.IsCompleted ? 1f : building?.BuildProgress ?? 0f) * 0.9f);

        public bool IsDone => done;

        public Scene Take() => task.GetAwaiter().GetResult();

        public void MarkDone() => done = true;

        public void Wait() => task.Wait();
    }
}
