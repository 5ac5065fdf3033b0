using System.Numerics;
using System.Text;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Tests.Combat;

namespace Skybout.Game.Tests.Reliability;

/// <summary>A monkey run went wrong: the message holds the seed, the frame and how to replay it.</summary>
sealed class MonkeyFailure : Exception
{
    public MonkeyFailure(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// One monkey episode: the real game from one scene of the list, driven by seeded random input the way a person
/// drives it (keys held and let go, the on-screen joystick, clicks on the button that is on top where it is
/// clicked, holds of the hold buttons, the interstitial's close button), following wherever the game goes. After
/// every frame the game's invariants are checked. The seed alone decides the episode, start scene included.
/// </summary>
sealed class Monkey
{
    // What the game's components and fight buttons read; the scene's own button keys are added to these.
    static readonly string[] GameKeys = ["a", "d", "left", "right", "up", "down", "space", "j", "enter", "w", "s",
        .. Skybout.Engine.InputState.PlayerTwoKeys];

    // Log lines that mean a scene points at something that is not there.
    static readonly string[] BrokenReferences = ["has no operation named", "has no method named", "no scene named"];

    // The epilogue's manager asks for a next level that the game never had: the scene stays until it is left.
    static readonly string[] KnownGaps = ["manager2 has no method named \"iniciarlevel34\""];

    const string QuitOp = "QuitGame";
    const int MaxObjects = 5000;
    const int MaxPending = 10_000;

    readonly GameRandom rng;
    readonly string? prefsPath;
    readonly Queue<string> recent = new();
    readonly List<Button> buttons = new();
    readonly List<Slider> sliders = new();
    readonly List<string> keys = new();
    readonly List<Component> hittable = new();
    GameEngine engine;
    Scene? seen;
    bool arena, fight;
    Button? holding;
    int releaseAt;
    int frame;
    bool quitAllowed;

    readonly Func<string?, int, GameLog, GameEngine> make;

    /// <param name="make">Makes the engine (the real game unless a test gives a fixture of its own).</param>
    public Monkey(int seed, string? prefsPath, Func<string?, int, GameLog, GameEngine>? make = null)
    {
        Seed = seed;
        this.prefsPath = prefsPath;
        this.make = make ?? ((path, s, log) => GameSetup.CreateEngine(path, s, log));
        rng = new GameRandom(seed);
        engine = NewEngine();
        StartScene = seed % engine.SceneList.Count;
        Note($"start {StartScene} {engine.SceneList.NameOf(StartScene)}");
        Guard(() => engine.Start(StartScene), "starting the scene");
        Check();
    }

    public int Seed { get; }

    /// <summary>0 the ads fill, 1 they fail, 2 they never answer, 3 they fill after 30 s.</summary>
    int AdMode => (Seed / SceneCount + Seed) % 4;
    public int StartScene { get; }
    public int Quits { get; private set; }
    /// <summary>Scene names visited, for the report.</summary>
    public HashSet<string> Visited { get; } = new(StringComparer.Ordinal);
    /// <summary>Scene names reached by playing (the start scene not counted unless played back into).</summary>
    public HashSet<string> Reached { get; } = new(StringComparer.Ordinal);
    public int Frames => frame;
    public GameEngine Engine => engine;

    /// <summary>Told of every scene the game makes live.</summary>
    public Action<Scene>? SceneEntered { get; set; }

    static readonly int SceneCount = Skybout.Game.Scenes.SceneCatalog.Create().Count;

    /// <summary>The seed of a round's episode that starts on the game's scene <paramref name="scene"/>.</summary>
    public static int SeedFor(int scene, int round) => round * SceneCount + scene;

    /// <summary>How to run one episode again from the command line.</summary>
    public static string ReplayCommand(int seed) =>
        $"SKYBOUT_MONKEY_SEED={seed}{(RunSize.Long ? " SKYBOUT_LONG=1" : "")} dotnet test tests/Skybout.Game.Tests --filter \"FullyQualifiedName~MonkeyTests\"";

    GameEngine NewEngine()
    {
        var e = make(prefsPath, Seed + Quits, new GameLog { WarningSink = TextWriter.Null });
        e.Ads.AutoClose = false;
        // Every fault surfaces here, even one that a played session would only warn about.
        e.ContainFaults = false;
        // The ad network's moods take turns over the seeds: a scene meets each of them from round to round.
        e.Ads.Fill = AdMode switch { 1 => AdFill.NoFill, 2 => AdFill.Never, _ => AdFill.Fill };
        if (AdMode == 3) e.Ads.LatencySeconds = 30f;
        return e;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        frame++;
        quitAllowed = false;
        if (engine.Ads.Showing != null)
        {
            // Nothing but the ad's close button takes a click while it shows.
            if (rng.Range(0, 40) == 0)
            {
                Note("close ad");
                Guard(() => { engine.Ads.CloseShowing(); engine.ApplyPendingSceneChange(); }, "closing the interstitial");
            }
        }
        else Act();
        Guard(engine.Step, "a frame");
        Check();
        if (engine.QuitRequested)
        {
            if (!quitAllowed) Fail("the game quit without Escape or Quit on the title scene");
            Quits++;
            Note("quit; start again");
            holding = null;
            seen = null;
            engine = NewEngine();
            Guard(() => engine.Start(0), "starting again after a quit");
            Check();
        }
    }

    /// <summary>
    /// Frames without input (every key let go, the joystick centred, any interstitial closed), checked as every
    /// frame is: the game settles, and the monkey holds on to nothing of a scene the game has left meanwhile.
    /// </summary>
    public void Settle(int frames)
    {
        holding = null;
        buttons.Clear();
        hittable.Clear();
        engine.Input.ReleaseAll();
        engine.Input.Stick = Vector2.Zero;
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            engine.Ads.CloseShowing();
            engine.ApplyPendingSceneChange();
            Guard(engine.Step, "a frame");
            Check();
        }
        engine.Ads.CloseShowing();
        engine.ApplyPendingSceneChange();
    }

    void Act()
    {
        if (holding != null && (frame >= releaseAt || !holding.Exists() || !holding.Owner.ActiveInScene))
        {
            var b = holding;
            holding = null;
            Note($"up {Describe(b)}");
            Guard(() => { b.PressUp(); engine.ApplyPendingSceneChange(); }, "releasing a button");
        }
        if (engine.Scene.Number == 0 && engine.Input.IsSet("escape"))
        {
            // Escape that brought us to the title is let go; pressed again here, it quits.
            Note("release escape");
            engine.Input.SetKey("escape", false);
        }
        int roll = rng.Range(0, 1000);
        if (roll < 30) ClickSomething();
        else if (roll < 80) ToggleKey();
        else if (roll < 110) MoveStick();
        else if (roll < 113) Escape();
        else if (roll == 113) QuitOnPurpose();
        else if (roll < 117) DecisiveHit();
    }

    void ClickSomething()
    {
        Collect();
        if (buttons.Count == 0) return;
        var b = buttons[rng.Range(0, buttons.Count)];
        if (b.IsBoundTo(QuitOp)) return;
        if (!IsOnTop(engine.Scene, b)) return;
        if (b.OnClick == null && b.IsHoldButton)
        {
            if (holding != null) return;
            holding = b;
            releaseAt = frame + rng.Range(1, 90);
            Note($"down {Describe(b)}");
            Guard(() => { b.PressDown(); engine.ApplyPendingSceneChange(); }, "pressing a button");
        }
        else
        {
            Note($"click {Describe(b)}");
            Guard(() => { b.ClickAsPerson(); engine.ApplyPendingSceneChange(); }, "clicking a button");
        }
    }

    void ToggleKey()
    {
        keys.Clear();
        keys.AddRange(GameKeys);
        Collect();
        foreach (var b in buttons)
            if (b.Key != null && !b.IsBoundTo(QuitOp) && b.Key != "escape" && InputState.IsKey(b.Key)) keys.Add(b.Key);
        // Now and then any key at all, as a person leaning on the keyboard would.
        var key = rng.Range(0, 10) == 0 ? InputState.KeyNames[rng.Range(0, InputState.KeyNames.Length)] : keys[rng.Range(0, keys.Count)];
        if (key == "escape") return;
        bool down = !engine.Input.IsSet(key);
        Note($"{(down ? "hold" : "release")} {key}");
        engine.Input.SetKey(key, down);
    }

    void MoveStick()
    {
        var v = rng.Range(0, 4) == 0 ? Vector2.Zero : new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        Note($"stick {v.X:0.00} {v.Y:0.00}");
        engine.Input.Stick = v;
    }

    void Escape()
    {
        if (engine.Scene.Number == 0) return; // a press on the title quits: only on purpose
        bool down = !engine.Input.IsSet("escape");
        Note($"{(down ? "hold" : "release")} escape");
        engine.Input.SetKey("escape", down);
    }

    /// <summary>
    /// What the scripted run's <c>call TYPE.TakeDamage N</c> does: one huge hit on a fighter, an opponent or a foe,
    /// so that fights and trials end both ways under random input (no random hand wins a fight on its own).
    /// </summary>
    void DecisiveHit()
    {
        hittable.Clear();
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (TakeDamageOf(c.GetType()) != null) hittable.Add(c);
        }
        if (hittable.Count == 0) return;
        var target = hittable[rng.Range(0, hittable.Count)];
        Note($"call {target.GetType().Name}.TakeDamage 100000 on {target.Owner.Name}");
        Guard(() =>
        {
            try
            {
                TakeDamageOf(target.GetType())!.Invoke(target, [100_000]);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            engine.ApplyPendingSceneChange();
        }, "a decisive hit");
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.MethodInfo?> Hits = new();

    static System.Reflection.MethodInfo? TakeDamageOf(Type t) =>
        Hits.GetOrAdd(t, static type => type.GetMethod("TakeDamage", [typeof(int)]));

    /// <summary>Now and then a person does quit: Escape or a Quit button on the title scene, then starts again.</summary>
    void QuitOnPurpose()
    {
        if (engine.Scene.Number != 0) return;
        quitAllowed = true;
        Collect();
        var quit = buttons.Find(b => b.IsBoundTo(QuitOp) && IsOnTop(engine.Scene, b));
        if (quit != null && rng.Range(0, 2) == 0)
        {
            Note($"click {Describe(quit)}");
            Guard(() => { quit.ClickAsPerson(); engine.ApplyPendingSceneChange(); }, "clicking Quit");
        }
        else
        {
            Note("press escape on the title");
            engine.Input.SetKey("escape", true);
        }
    }

    /// <summary>The active scene's buttons a person could work.</summary>
    void Collect()
    {
        buttons.Clear();
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (c is Button { Interactable: true } b && b.Depth >= 0) buttons.Add(b);
        }
    }

    /// <summary>A click at the button's centre reaches it: no picture of equal or higher depth covers it.</summary>
    static bool IsOnTop(Scene scene, Button b)
    {
        var p = b.Rect.Centre;
        UIElement? top = null;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
            {
                if (c is not (Button or UIImage) || c is not UIElement e) continue;
                if (e.Depth < 0 || !e.Rect.Contains(p)) continue;
                if (top == null || e.Depth >= top.Depth) top = e;
            }
        }
        return top == b;
    }

    // ---- invariants ----

    void Check()
    {
        var scene = engine.Scene;
        var list = engine.SceneList;
        if (scene.Number < 0 || scene.Number >= list.Count || list.NameOf(scene.Number) != scene.Name)
            Fail($"the active scene \"{scene.Name}\" (number {scene.Number}) is not one of the list");
        if (!ReferenceEquals(scene, seen)) Entered(scene);

        var objects = scene.Objects;
        // Copies (shots, blasts, foes) that are never cleared away would pile up here.
        if (objects.Count > MaxObjects) Fail($"{objects.Count} objects in the scene");
        if (scene.Scheduler.PendingCount > MaxPending) Fail($"{scene.Scheduler.PendingCount} delayed calls and sequences pending");
        int players = 0;
        var view = scene.View;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene) continue;
            if (o.Tag == "Player") players++;
            var p = o.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) Fail($"{o.Name} is at {p}");
            // The fight camera never loses a fighter: both bodies (their colliders, as the state line shows them) lie
            // inside the view with 5% of it to spare in every frame.
            if (fight && CameraRule.Framed(scene.Name, o.Tag) && CameraRule.Body(o) is { } body && CameraRule.Outside(view, body) is { } why)
                Fail($"{o.Name}'s {why}");
        }
        if (fight && CameraRule.PastTheRoom(view) is { } past) Fail(past);
        if (arena && players > 1) Fail($"{players} active objects tagged \"Player\" in the arena");
        for (int i = 0; i < sliders.Count; i++)
        {
            var s = sliders[i];
            float lo = Math.Min(s.MinValue, s.MaxValue), hi = Math.Max(s.MinValue, s.MaxValue);
            if (float.IsNaN(s.Value) || s.Value < lo || s.Value > hi)
                Fail($"slider {s.Owner.Name} holds {s.Value}, outside {s.MinValue}..{s.MaxValue}");
        }
        if (engine.Log.Count > 0)
        {
            foreach (var line in engine.Log.Drain())
                if (IsBroken(line)) Fail($"a broken reference: {line}");
        }
    }

    static bool IsBroken(string line)
    {
        foreach (var gap in KnownGaps)
            if (line.Contains(gap, StringComparison.Ordinal)) return false;
        foreach (var bad in BrokenReferences)
            if (line.Contains(bad, StringComparison.Ordinal)) return true;
        return false;
    }

    void Entered(Scene scene)
    {
        seen = scene;
        SceneEntered?.Invoke(scene);
        if (Visited.Count > 0) Reached.Add(scene.Name);
        Visited.Add(scene.Name);
        Note($"scene {scene.Number} {scene.Name}");
        arena = scene.Name.StartsWith("battle_arena", StringComparison.OrdinalIgnoreCase);
        fight = CameraRule.IsFight(scene.Name);
        sliders.Clear();
        foreach (var bar in scene.FindComponents<health_bar>())
            if (bar.slider != null && !sliders.Contains(bar.slider)) sliders.Add(bar.slider);
        foreach (var s in scene.FindComponents<Slider>())
            if (!sliders.Contains(s)) sliders.Add(s);
        if (holding != null && holding.Owner.Scene != scene) holding = null;
    }

    // ---- reporting ----

    static string Describe(Button b) =>
        $"\"{b.Label}\" ({b.OnClick ?? b.OnPress ?? b.OnRelease} on {b.Target?.GetType().Name ?? "nothing"})";

    void Note(string what)
    {
        recent.Enqueue($"{frame}: {what}");
        while (recent.Count > 25) recent.Dequeue();
    }

    void Guard(Action action, string doing)
    {
        try
        {
            action();
        }
        catch (MonkeyFailure)
        {
            throw;
        }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name} escaped while {doing}: {e.Message}", e);
        }
    }

    void Fail(string what, Exception? inner = null)
    {
        var sb = new StringBuilder();
        string ads = AdMode switch { 1 => "ads fail", 2 => "ads never answer", 3 => "ads fill after 30 s", _ => "ads fill" };
        sb.Append($"monkey seed {Seed} (start scene {StartScene}, {ads}), frame {frame}, scene {engine.Scene.Name}: {what}\n");
        sb.Append($"replay: {ReplayCommand(Seed)}\n");
        sb.Append("last actions:\n");
        foreach (var r in recent) sb.Append("  ").Append(r).Append('\n');
        if (inner != null) sb.Append(inner).Append('\n');
        throw new MonkeyFailure(sb.ToString(), inner);
    }
}
