using System.Numerics;
using System.Reflection;
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

/// <summary>
/// A small arena driven headless: floor, walls, one hero tagged "Player" with its bar and controls, one opponent
/// tagged "enemy" with its bar. Scene 1 is the arena; the scenes that outcomes load exist under their names
/// (the two tournament arenas are the same fixture, so a survival run can go on).
/// </summary>
sealed class Fight
{
    public const int ArenaNumber = 1;

    public static readonly string[] OutcomeScenes = BuildOutcomeNames();

    public required GameEngine Engine { get; init; }
    public required FightSetup Setup { get; init; }

    public Scene Scene => Engine.Scene;
    public GameObject Hero => Scene.Objects.First(o => o.GetComponent<PlayerFighter>() != null);
    public PlayerFighter Fighter => Hero.GetComponent<PlayerFighter>()!;
    public GameObject Foe => Scene.Objects.First(o => o.Tag == "enemy" && !o.IsDestroyed);
    public ArenaOpponent Opponent => Foe.GetComponent<ArenaOpponent>()!;
    public Animator HeroAnim => Hero.GetComponent<Animator>()!;
    public Rigidbody HeroBody => Hero.GetComponent<Rigidbody>()!;
    public PreferenceStore Prefs => Engine.Prefs;

    public static Fight Start(FightSetup? setup = null, Action<PreferenceStore>? prefs = null, AdFill fill = AdFill.Fill)
    {
        setup ??= new FightSetup();
        var list = new SceneList();
        list.Add("title", _ => { });
        list.Add("arena", s => setup.Build(s));
        foreach (var name in OutcomeScenes)
        {
            if (name is "Battle_arena8" or "Battle_arena8_2") list.Add(name, s => setup.Build(s));
            else list.Add(name, _ => { });
        }
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        GameSetup.Configure(engine);
        prefs?.Invoke(engine.Prefs);
        // The network decides a load when it is asked for, so the fill rule comes before the fighters' first frame.
        engine.Ads.Fill = fill;
        engine.Start(ArenaNumber);
        engine.Step();
        return new Fight { Engine = engine, Setup = setup };
    }

    static string[] BuildOutcomeNames()
    {
        var names = new List<string> { "Video_tournament", "Video_tournament2", "Battle_arena8", "Battle_arena8_2", "final" };
        for (int level = 18; level <= 32; level++) names.Add($"pre{level + 1}_{level - 16}");
        return names.ToArray();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    public void Seconds(double s) => Step(GameClock.FramesFor(s));

    public void Hold(params string[] keys)
    {
        foreach (var k in keys) Engine.Input.SetKey(k, true);
    }

    public void ReleaseKeys() => Engine.Input.ReleaseAll();

    /// <summary>Let the interstitials finish loading (the house network answers after 0.5 s).</summary>
    public void LetAdsLoad() => Seconds(0.6);

    public Button ButtonFor(string op) => Scene.FindComponents<Button>().First(b => b.IsBoundTo(op));

    public List<string> Log() => Engine.Log.Drain();

    public int Pending(string method) => Scene.Scheduler.CountPending(method);

    // ---- reading the components' own fields, public or not ----

    public static T Get<T>(object o, string field) => (T)FieldOf(o.GetType(), field).GetValue(o)!;

    public static void Set(object o, string field, object? value) => FieldOf(o.GetType(), field).SetValue(o, value);

    public static bool HasField(Type t, string field) => TryField(t, field) != null;

    static FieldInfo FieldOf(Type t, string name) => TryField(t, name) ?? throw new InvalidOperationException($"{t.Name} has no field {name}");

    static FieldInfo? TryField(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    public static bool HasOperation(Type t, string name) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(m => m.Name == name);
}

/// <summary>What the fixture arena holds and where.</summary>
sealed record FightSetup
{
    public FighterKind Fighter { get; init; } = FighterKind.player_battle;
    public OpponentKind? Opponent { get; init; } = OpponentKind.enemy_battle;
    public Vector2 HeroAt { get; init; } = new(-3, ArenaKit.FloorTop + 1);
    public Vector2 FoeAt { get; init; } = new(3, ArenaKit.FloorTop + 1);
    public bool HeroTagged { get; init; } = true;

    public void Build(Scene scene)
    {
        scene.Framing = FightFraming.Arena();
        ArenaKit.Room(scene);
        var hero = ArenaKit.Hero(scene, Fighter, 3, HeroAt);
        if (!HeroTagged) hero.Tag = "Untagged";
        if (Opponent is { } kind)
        {
            var bar = ArenaKit.Bar(scene, "EnemyHealthBar", new Rect(780, 20, 480, 36));
            var foe = ArenaKit.Opponent(kind, 4, bar);
            foe.LocalPosition = FoeAt;
            scene.Add(foe);
        }
    }
}
