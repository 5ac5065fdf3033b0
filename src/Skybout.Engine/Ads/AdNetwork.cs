namespace Skybout.Engine;

/// <summary>How the house-ad network answers a load.</summary>
public enum AdFill { Fill, NoFill, Never }

public enum AdPosition { Top, Bottom }

/// <summary>The standard banner size, in canvas pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(640, 100);
}

/// <summary>An ad request: always built fresh and empty.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>
/// The in-game house-ad network: banners and interstitials for the game's own modes, loaded after a latency
/// with a fill rule that the settings or the scripted run choose. It never touches the network.
/// </summary>
[Snapshotted]
public sealed class AdNetwork
{
    readonly GameEngine engine;
    readonly List<Banner> banners = new();
    readonly List<Interstitial> interstitials = new();
    readonly List<Action> initialised = new();
    double clock;
    int closeCountdown = -1;

    internal AdNetwork(GameEngine engine) => this.engine = engine;

    public AdFill Fill { get; set; } = AdFill.Fill;
    public float LatencySeconds { get; set; } = 0.5f;
    /// <summary>A shown interstitial closes itself after one frame (scripted runs).</summary>
    public bool AutoClose { get; set; }
    public int Initialisations { get; private set; }
    public int BannersLoaded { get; private set; }
    public int InterstitialsShown { get; private set; }
    public Interstitial? Showing { get; private set; }
    public IReadOnlyList<Banner> Banners => banners;
    public int BannersVisible
    {
        get
        {
            int n = 0;
            for (int i = 0; i < banners.Count; i++) if (banners[i].IsVisible) n++;
            return n;
        }
    }

    /// <summary>The unit ids, by setting name; the game reads them through <see cref="UnitId"/>.</summary>
    [field: NotState] public Dictionary<string, string> UnitIds { get; } = new(StringComparer.Ordinal);

    public string UnitId(string setting) => UnitIds.TryGetValue(setting, out var id) ? id : "house-" + setting;

    /// <summary>Harmless when repeated; the completion action runs on the next frame.</summary>
    public void Initialize(Action? onComplete)
    {
        Initialisations++;
        if (onComplete != null) initialised.Add(onComplete);
    }

    public Banner CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new Banner(this, unitId, size, position, engine.Scene);
        banners.Add(b);
        return b;
    }

    public Interstitial CreateInterstitial(string unitId)
    {
        var i = new Interstitial(this, unitId, engine.Scene) { Creative = interstitials.Count % HouseAds.Count };
        interstitials.Add(i);
        return i;
    }

    internal double Clock => clock;

    internal void Tick(float dt)
    {
        clock += dt;
        if (initialised.Count > 0)
        {
            var done = initialised.ToArray();
            initialised.Clear();
            foreach (var a in done) a();
        }
        for (int i = banners.Count - 1; i >= 0; i--) banners[i].Tick(clock);
        for (int i = interstitials.Count - 1; i >= 0; i--) interstitials[i].Tick(clock);
        banners.RemoveAll(b => b.IsDestroyed);
        // An interstitial of a scene that is gone is unreachable once its load has finished, or at once when the
        // network will never answer it (kept, it would hold its whole scene for the rest of the session).
        for (int i = interstitials.Count - 1; i >= 0; i--)
        {
            var x = interstitials[i];
            if (x.IsShowing) continue;
            if (x.IsDestroyed || (x.Scene != engine.Scene && (!x.IsLoading || x.NeverAnswers))) interstitials.RemoveAt(i);
        }
        if (Showing != null && closeCountdown >= 0 && closeCountdown-- == 0) CloseShowing();
    }

    /// <summary>When a load started now finishes, and whether it fills; decided when the load is asked for.</summary>
    internal (double Due, bool Fills) Schedule() =>
        Fill == AdFill.Never ? (double.MaxValue, false) : (clock + LatencySeconds, Fill == AdFill.Fill);

    internal void BeginShow(Interstitial ad)
    {
        Showing = ad;
        InterstitialsShown++;
        engine.Pause("interstitial");
        closeCountdown = AutoClose ? 1 : -1;
    }

    /// <summary>Close the interstitial on screen (the close button, or the scripted run's "ads close").</summary>
    public void CloseShowing()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        closeCountdown = -1;
        engine.Resume("interstitial");
        ad.RaiseClosed();
    }

    internal void OnBannerLoaded() => BannersLoaded++;

    internal void OnSceneChanged(Scene scene)
    {
        // Banners belong to the scene that asked for them: none is left over a fight or a video, and a banner of a
        // scene that is gone is unreachable, so it is dropped.
        for (int i = 0; i < banners.Count; i++) if (banners[i].Scene != scene) banners[i].Hide();
        banners.RemoveAll(b => b.IsHidden);
    }
}

/// <summary>A banner at the top or bottom of the screen; shown once loaded.</summary>
public sealed class Banner
{
    readonly AdNetwork network;
    double due = double.MaxValue;
    bool fills;
    bool hidden;

    internal Banner(AdNetwork network, string unitId, AdSize size, AdPosition position, Scene scene)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        Scene = scene;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    internal Scene Scene { get; }
    public bool IsLoading { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && !IsDestroyed && !hidden;
    /// <summary>Which house ad it shows.</summary>
    public int Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || IsLoading || IsLoaded) return;
        IsLoading = true;
        (due, fills) = network.Schedule();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoading = false;
    }

    internal void Hide() => hidden = true;

    internal bool IsHidden => hidden;

    internal void Tick(double now)
    {
        if (!IsLoading || now + 1e-9 < due) return;
        IsLoading = false;
        if (!fills) return;
        IsLoaded = true;
        Creative = StableHash(UnitId) % HouseAds.Count;
        network.OnBannerLoaded();
    }

    // The same unit shows the same house ad on every run (string.GetHashCode differs between runs).
    static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}

/// <summary>A full-screen ad; the game pauses beneath it until it is closed.</summary>
public sealed class Interstitial
{
    readonly AdNetwork network;
    double due = double.MaxValue;
    bool fills;
    bool loading;

    internal Interstitial(AdNetwork network, string unitId, Scene scene)
    {
        this.network = network;
        UnitId = unitId;
        Scene = scene;
    }

    public string UnitId { get; }
    internal Scene Scene { get; }
    /// <summary>Which house ad it shows.</summary>
    public int Creative { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => network.Showing == this;
    internal bool IsLoading => loading;
    internal bool NeverAnswers => loading && due == double.MaxValue;
    bool loaded;

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdLoaded;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || loading || loaded) return;
        loading = true;
        (due, fills) = network.Schedule();
    }

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || network.Showing != null) return;
        loaded = false;
        network.BeginShow(this);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        loading = false;
    }

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal void Tick(double now)
    {
        if (!loading || now + 1e-9 < due) return;
        loading = false;
        if (fills)
        {
            loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill"));
    }
}
