namespace Skybout.Engine;

/// <summary>How far a background load has come; done once the loaded scene has replaced the old one.</summary>
public interface ILoadProgress
{
    float Progress { get; }
    bool IsDone { get; }
}

/// <summary>
/// Scene changes: synchronous loads replace the scene at the end of the frame; background loads build the next
/// scene off the frame thread, report 0..0.9 while frames keep running, and replace the scene at the end of a
/// frame once the build is done. A later request replaces an earlier one that has not been applied yet.
/// </summary>
[Snapshotted]
public sealed class SceneLoader
{
    /// <summary>Frames a paced background load spends before its scene replaces the old one (progress 0, 0.45, 0.9).</summary>
    public const int PacedFrames = 3;

    readonly GameEngine engine;
    int pendingNumber = -1;
    BackgroundLoad? background;

    internal SceneLoader(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Paced (the default): a background load reports 0, 0.45 and 0.9 on the frame it starts and the two after it,
    /// and its scene replaces the old one at the end of the third, waiting for the build if it is slower, so a
    /// script replays on the same frames on any machine. Unpaced: the build's own progress, and the scene
    /// replaces the old one at the end of the first frame that began with the build finished.
    /// </summary>
    public bool PacedLoads { get; set; } = true;

    /// <summary>Tests may stand in for a background load's progress; such a stand-in never replaces the scene.</summary>
    public Func<int, ILoadProgress>? BackgroundFactory { get; set; }

    public string ActiveSceneName => engine.Scene.Name;
    public int ActiveSceneNumber => engine.Scene.Number;
    public int SceneCount => engine.SceneList.Count;

    /// <summary>The background load in flight, if any.</summary>
    public ILoadProgress? Background => background;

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
        var load = new BackgroundLoad(engine.SceneList, n, PacedLoads);
        background = load;
        pendingNumber = -1;
        return load;
    }

    public bool HasPendingChange => pendingNumber >= 0 || background is { Ready: true };

    /// <summary>Start of a frame: background loads move on.</summary>
    internal void BeginFrame() => background?.BeginFrame();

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
        if (background is { Ready: true } bg)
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
        background?.WaitBuilt();
    }

    // Built on another thread: a snapshot holds it by reference only (rollback never reaches behind one; see docs).
    [NotState]
    internal sealed class BackgroundLoad : ILoadProgress
    {
        readonly Task<Scene> task;
        readonly bool paced;
        readonly string name;
        volatile Scene? building;
        volatile bool done;
        int frames;

        public BackgroundLoad(SceneList list, int number, bool paced)
        {
            this.paced = paced;
            name = list.NameOf(number);
            task = Task.Run(() =>
            {
                var s = new Scene(list.NameOf(number), number);
                building = s;
                list.Build(number, s);
                return s;
            });
        }

        /// <summary>Set at the start of the frame at whose end the scene is replaced.</summary>
        public bool Ready { get; private set; }

        public float Progress
        {
            get
            {
                if (done || Ready) return done ? 1f : 0.9f;
                if (paced) return Math.Min(0.9f, frames * 0.45f);
                if (task.IsCompleted) return 0.9f;
                return Math.Clamp((building?.BuildProgress ?? 0f) * 0.9f, 0f, 0.9f);
            }
        }

        public bool IsDone => done;

        public void BeginFrame()
        {
            if (Ready) return;
            frames++;
            if (paced)
            {
                if (frames < PacedFrames - 1) return;
                WaitBuilt();
                Ready = true;
            }
            else Ready = task.IsCompleted;
        }

        public void WaitBuilt() => ((IAsyncResult)task).AsyncWaitHandle.WaitOne();

        public Scene Take()
        {
            try
            {
                return task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"building scene {name} in the background failed: {e.Message}", e);
            }
        }

        public void MarkDone() => done = true;
    }
}
