using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Practice;
using Skybout.Game.Scenes;
using Skybout.Game.Versus;

namespace Skybout.Game.Combat;

/// <summary>Which component a fighter object of an arena carries.</summary>
public enum FighterKind { player_battle, player_battle_top2, player_battle2, battle_tamufeet_player, battle_player_delvano1, VersusFighter, PracticeFighter }

/// <summary>Which component an opponent object of an arena carries.</summary>
public enum OpponentKind { enemy_battle, enemy_battle_top2, enemy_battle2, PracticeOpponent }

/// <summary>What the fight part of an arena is made of.</summary>
public sealed record ArenaSpec(FighterKind Fighter, OpponentKind? Opponent, int RosterSize = 71)
{
    public ArenaRoom Room { get; init; } = ArenaKit.StandardRoom;

    /// <summary>
    /// A second side of player fighters, one per cast member, on the opponent's health bar and start (player two
    /// in a versus fight, the practice dummy): the player's fighter component with controls of its own.
    /// </summary>
    public FighterKind? Rival { get; init; }
}

/// <summary>Where a fight's solid edges are, in world units: the floor's top, the walls' inner faces at plus and minus <c>HalfWidth</c>, the ceiling's underside.</summary>
public readonly record struct ArenaRoom(float FloorTop, float HalfWidth, float CeilingBottom)
{
    /// <summary>What may be shown of it: the room with its floor, ceiling and walls, nothing past them.</summary>
    public WorldBox Bounds => new(
        new Vector2(-HalfWidth - ArenaKit.WallDepth, FloorTop - ArenaKit.FloorDepth),
        new Vector2(HalfWidth + ArenaKit.WallDepth, CeilingBottom + ArenaKit.CeilingDepth));
}

/// <summary>The fight part of an arena, for the assembly to wire up.</summary>
public sealed class ArenaObjects
{
    /// <summary>Entry i is the fighter for "player_index" i.</summary>
    public required List<GameObject> Fighters { get; init; }

    /// <summary>Entry i is the opponent for "enemy_index" i; all inactive (none where the arena has no opponents).</summary>
    public required List<GameObject> Opponents { get; init; }

    /// <summary>Entry i is cast member i on the second side of player fighters (see <see cref="ArenaSpec.Rival"/>); all inactive.</summary>
    public List<GameObject> Rivals { get; init; } = new();

    /// <summary>The keys of player one's on-screen fight buttons.</summary>
    public required FightKeys Keys { get; init; }

    /// <summary>Where the chosen fighter is placed.</summary>
    public required GameObject StartPosition { get; init; }

    /// <summary>Canvas rectangles of the two health bars, for the portraits beside them.</summary>
    public Rect PlayerBar { get; init; } = new(20, 20, 480, 36);
    public Rect EnemyBar { get; init; } = new(780, 20, 480, 36);
}

/// <summary>
/// Builds the fight of an arena: floor, walls and ceiling, every fighter and opponent of the cast with their hit
/// boxes, shots and explosions, both health bars and the on-screen controls. The room is 34 by 16.6 units inside
/// its walls, floor and ceiling (42 by 21.6 with them); fighters are 1 by 2 units (their collider, drawn at about
/// that size), start 7 units apart, and hit boxes reach about 2 units ahead. The camera (<see cref="FightFraming"/>)
/// frames the fight inside the room.
/// </summary>
public static class ArenaKit
{
    public const float FloorTop = -8f;
    public const float HalfWidth = 17f;
    public const float CeilingBottom = 8.6f;
    /// <summary>The room every arena and trial has today.</summary>
    public static readonly ArenaRoom StandardRoom = new(FloorTop, HalfWidth, CeilingBottom);
    /// <summary>
    /// Thickness of the floor, the ceiling and the walls: enough for the camera to keep 5% of its view clear around
    /// both fighters without showing past them, wherever in the room they are (at the two walls, the view is 38 wide
    /// and 21.4 high). An opponent's push-backs move it by position, into a wall it is driven against (up to about
    /// 2.5 units in), so the walls are thicker still.
    /// </summary>
    public const float FloorDepth = 2f, CeilingDepth = 3f, WallDepth = 4f;
    /// <summary>
    /// Where an arena's two fighters start: 7 units apart, so the camera can frame both with a standing fighter at
    /// two fifths of the view from the first frame (12 apart, no 16:9 view holds both at a third of its height).
    /// </summary>
    public static readonly Vector2 FighterStart = new(-3.5f, FloorTop + 1f);
    public static readonly Vector2 OpponentStart = new(3.5f, FloorTop + 1f);

    /// <summary>Where a trial's hero starts, its foes coming from both sides.</summary>
    public static readonly Vector2 HeroStart = new(-6f, FloorTop + 1f);

    /// <summary>
    /// A fighter's body: its collider, 1 by 2 units, for the physics, the camera and a reader of the state line
    /// alike (the BoxCollider's Width and Height around the object's x, y).
    /// </summary>
    public static readonly Vector2 BodySize = new(BodyWidth, BodyHeight);

    /// <summary>A standing fighter's body width and height in world units: the collider's Width and Height.</summary>
    public const float BodyWidth = 1f, BodyHeight = 2f;

    /// <summary>
    /// Figures are drawn a tenth larger than the body, grown from its feet: the outline and the hair stand a little
    /// over the collider, and the drawn figure still fits inside the camera's margins.
    /// </summary>
    public const float FigureScale = 1.1f;

    /// <summary>What may be shown of an arena: the room with its floor, ceiling and walls, nothing past them.</summary>
    public static WorldBox RoomBounds => StandardRoom.Bounds;
    static readonly Rect PlayerBarRect = new(20, 20, 480, 36);
    static readonly Rect EnemyBarRect = new(780, 20, 480, 36);

    public static ArenaObjects Build(Scene scene, ArenaSpec spec)
    {
        SceneKit.Camera(scene, 20f, Vector2.Zero);
        scene.Framing = FightFraming.Arena(spec.Room);
        Room(scene, spec.Room);
        var playerBar = Bar(scene, "PlayerHealthBar", PlayerBarRect);
        var enemyBar = Bar(scene, "EnemyHealthBar", EnemyBarRect);
        var joystick = Stick(scene);
        var fighters = new List<GameObject>(spec.RosterSize);
        var components = new List<Component>(spec.RosterSize);
        for (int i = 0; i < spec.RosterSize; i++)
        {
            var f = Fighter(spec.Fighter, i, joystick, playerBar);
            f.LocalPosition = FighterStart;
            f.SetActive(false);
            fighters.Add(scene.Add(f));
            components.Add(f.GetComponent<PlayerFighter>()!);
            scene.BuildProgress = 0.8f * i / (2f * spec.RosterSize);
        }
        var opponents = new List<GameObject>(spec.RosterSize);
        for (int i = 0; spec.Opponent is { } kind && i < spec.RosterSize; i++)
        {
            var e = Opponent(kind, i, enemyBar);
            e.LocalPosition = OpponentStart;
            e.SetActive(false);
            opponents.Add(scene.Add(e));
            scene.BuildProgress = 0.4f + 0.8f * i / (2f * spec.RosterSize);
        }
        var rivals = new List<GameObject>(spec.Rival != null ? spec.RosterSize : 0);
        for (int i = 0; spec.Rival is { } kind && i < spec.RosterSize; i++)
        {
            var r = Rival(kind, i, enemyBar);
            r.LocalPosition = OpponentStart;
            r.SetActive(false);
            rivals.Add(scene.Add(r));
        }
        var keys = Controls(scene, components, Charges(spec.Fighter));
        var start = scene.Add(new GameObject("StartPosition") { LocalPosition = FighterStart });
        return new ArenaObjects
        {
            Fighters = fighters, Opponents = opponents, Rivals = rivals, Keys = keys, StartPosition = start,
            PlayerBar = PlayerBarRect, EnemyBar = EnemyBarRect,
        };
    }

    /// <summary>
    /// A fighter of the second side (not yet in a scene): controls of its own (player two's keys unless the scene
    /// gives it others), it faces and fights the "Player", is struck by the player's shots and fires shots that
    /// strike the player. Tagged "enemy", as the side the player fights.
    /// </summary>
    internal static GameObject Rival(FighterKind kind, int i, health_bar? bar)
    {
        var r = Fighter(kind, i, null, bar, shotTag: "fireball2");
        r.Name = "rival" + i;
        r.Tag = "enemy";
        var c = r.GetComponent<PlayerFighter>()!;
        c.Controls = KeyControls.PlayerTwo;
        c.Rival = "Player";
        c.StruckByShot = "fireball";
        return r;
    }

    /// <summary>One hero fighter with its health bar and controls: tagged "Player", on the chosen layer, active.</summary>
    public static GameObject Hero(Scene scene, FighterKind kind, int castIndex, Vector2 at)
    {
        var bar = Bar(scene, "PlayerHealthBar", PlayerBarRect);
        var joystick = Stick(scene);
        var hero = Fighter(kind, castIndex, joystick, bar);
        hero.Tag = "Player";
        hero.Layer = GameSetup.ChosenFighterLayer;
        hero.LocalPosition = at;
        scene.Add(hero);
        Controls(scene, [hero.GetComponent<PlayerFighter>()!], Charges(kind));
        return hero;
    }

    /// <summary>The template of an opponent's straight shot (<see cref="magia_enemy"/>), tagged "fireball2".</summary>
    public static GameObject FoeShotTemplate(int castIndex) =>
        ShotTemplate("magia", "fireball2", new magia_enemy(), Art.Shot(castIndex), (c, rb) => c.rb = rb);

    /// <summary>The template of a homing blob (<see cref="gosma"/>), tagged "fireball2".</summary>
    public static GameObject BlobTemplate()
    {
        var blob = new GameObject("gosma") { Tag = "fireball2", IsTemplate = true, Layer = GameSetup.ShotLayer };
        var rb = blob.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, GravityScale = 0 });
        blob.AddComponent(new CircleCollider(0.4f, trigger: true));
        blob.AddComponent(new ShapeRenderer { Shape = ShapeRenderer.ShapeKind.Circle, Fill = new Color(120, 220, 90), Size = new Vector2(0.8f, 0.8f), Depth = 12 });
        blob.AddComponent(new AudioSource(Sounds.Blob));
        blob.AddComponent(new AudioSource(Sounds.ShotImpact));
        blob.AddComponent(new gosma { rb = rb });
        return blob;
    }

    /// <summary>A transformation effect object, which plays "intro" and removes itself after 3 s.</summary>
    public static GameObject Transformation(Scene scene, Vector2 at)
    {
        var o = new GameObject("transformacao") { LocalPosition = at };
        o.AddComponent(new Animator("intro"));
        o.AddComponent(new ParticleEffect { Colour = new Color(255, 240, 160), Count = 32, Radius = 2f, Looping = true });
        o.AddComponent(new ShapeRenderer { Shape = ShapeRenderer.ShapeKind.Circle, Fill = new Color(255, 250, 220, 120), Size = new Vector2(3f, 3f), Depth = 14 });
        o.AddComponent(new transformacao());
        o.AddComponent(new PlayOnStart());
        return scene.Add(o);
    }

    /// <summary>A sparring dummy: an opponent figure with <see cref="enemy_battle2"/>, which does nothing.</summary>
    public static GameObject SparringDummy(Scene scene, Vector2 at)
    {
        var o = new GameObject("SparringDummy") { LocalPosition = at, LocalRotationY = 0f };
        o.AddComponent(new DummyLook { Depth = 8 });
        o.AddComponent(new enemy_battle2());
        return scene.Add(o);
    }

    // ---- parts ----

    internal static bool Charges(FighterKind kind) => kind is FighterKind.player_battle or FighterKind.player_battle_top2
        or FighterKind.VersusFighter or FighterKind.PracticeFighter;

    /// <summary>Floor, walls and ceiling: solid and static.</summary>
    internal static void Room(Scene scene) => Room(scene, StandardRoom);

    internal static void Room(Scene scene, ArenaRoom room)
    {
        float floor = room.FloorTop, half = room.HalfWidth, ceiling = room.CeilingBottom;
        // A shade over the backdrop's painted ground, which the camera lays on the floor; it runs on under the walls,
        // which the camera may show, so that no edge of it crosses the floor.
        Solid(scene, "Floor", new Vector2(0, floor - FloorDepth / 2), new Vector2(2 * half + 4, FloorDepth), new Color(12, 14, 30, 110),
            shade: new Vector2(2 * (half + WallDepth), FloorDepth));
        Solid(scene, "Ceiling", new Vector2(0, ceiling + CeilingDepth / 2), new Vector2(2 * half + 4, CeilingDepth), null);
        Solid(scene, "WallLeft", new Vector2(-half - WallDepth / 2, 0), new Vector2(WallDepth, 40f), null);
        Solid(scene, "WallRight", new Vector2(half + WallDepth / 2, 0), new Vector2(WallDepth, 40f), null);
    }

    static void Solid(Scene scene, string name, Vector2 at, Vector2 size, Color? fill, Vector2? shade = null)
    {
        var o = new GameObject(name) { LocalPosition = at };
        o.AddComponent(new BoxCollider(size.X, size.Y) { Friction = 0.4f });
        if (fill != null) o.AddComponent(new ShapeRenderer { Fill = fill.Value, Size = shade ?? size, Depth = -5 });
        scene.Add(o);
    }

    /// <summary>
    /// A health bar: a slider in a framed well, its fill a glossy strip tinted from the gradient, green when full
    /// through yellow to red when nearly empty.
    /// </summary>
    internal static health_bar Bar(Scene scene, string name, Rect rect)
    {
        var o = new GameObject(name);
        var rim = new GameObject("Frame");
        rim.AddComponent(new UIImage { Rect = Grow(rect, 6), Color = new Color(250, 200, 90, 230), Rounded = true, Depth = 28 });
        var well = new GameObject("FrameInner");
        well.AddComponent(new UIImage { Rect = Grow(rect, 3), Color = new Color(12, 14, 32, 245), Rounded = true, Depth = 29 });
        var fillObj = new GameObject("Fill");
        var fill = fillObj.AddComponent(new UIImage { Rect = rect, Sprite = BarSheen, Color = new Color(80, 220, 90), Depth = 31 });
        var slider = o.AddComponent(new Slider { Rect = rect, MinValue = 0, MaxValue = 1, Fill = fill, Background = new Color(70, 18, 28, 255), Depth = 30 });
        var gloss = new GameObject("Gloss");
        gloss.AddComponent(new UIImage { Rect = rect, Sprite = BarGloss, Depth = 32 });
        slider.Value = 1;
        var gradient = new Gradient().Add(0f, new Color(225, 40, 40)).Add(0.5f, new Color(250, 215, 50)).Add(1f, new Color(80, 220, 90));
        var bar = o.AddComponent(new health_bar { slider = slider, gradient = gradient, fill = fill });
        o.AddChild(rim);
        o.AddChild(well);
        o.AddChild(fillObj);
        o.AddChild(gloss);
        scene.Add(o);
        return bar;
    }

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    /// <summary>Full colour at the top, a shade towards the bottom: the fill's colour tints it.</summary>
    static readonly Sprite BarSheen = new("health_bar_sheen", 2, 32, () => Strip(y => y < 12 ? new Color(255, 255, 255) : Grey(1f - 0.4f * (y - 12) / 19f)));

    /// <summary>A glassy highlight over the top half of the bar, full or empty.</summary>
    static readonly Sprite BarGloss = new("health_bar_gloss", 2, 32, () => Strip(y => new Color(255, 255, 255, (byte)(y < 14 ? 110 - 7 * y : 0))));

    static Color Grey(float light)
    {
        byte v = (byte)(255 * light);
        return new Color(v, v, v);
    }

    static Color[] Strip(Func<int, Color> row)
    {
        var px = new Color[2 * 32];
        for (int y = 0; y < 32; y++) px[2 * y] = px[2 * y + 1] = row(y);
        return px;
    }

    internal static Joystick Stick(Scene scene)
    {
        var o = new GameObject("Joystick");
        var stick = o.AddComponent(new Joystick { Rect = new Rect(40, 470, 210, 210), Depth = 20 });
        scene.Add(o);
        return stick;
    }

    /// <summary>The attack, shot, defence (hold) and charge (hold) buttons, each calling every fighter, and their keys.</summary>
    internal static FightKeys Controls(Scene scene, List<Component> fighters, bool charge)
    {
        var keys = new FightKeys
        {
            attack = FightButton(scene, "Attack", new Rect(1120, 560, 130, 120), fighters, click: "attack_player", key: "j"),
            shot = FightButton(scene, "Shot", new Rect(975, 590, 125, 95), fighters, click: "shoot", key: "k"),
            defend = FightButton(scene, "Defend", new Rect(1120, 430, 130, 105), fighters, press: "pointerDown", release: "pointerUp", key: "l"),
            charge = charge ? FightButton(scene, "Charge", new Rect(975, 470, 125, 95), fighters, press: "aura_pointerDown", release: "aura_pointerUp", key: "i") : null,
        };
        scene.Add("FightKeys", keys);
        return keys;
    }

    static Button FightButton(Scene scene, string label, Rect rect, List<Component> targets, string key,
        string? click = null, string? press = null, string? release = null)
    {
        var o = new GameObject("Button " + (click ?? press));
        var b = new Button { Rect = rect, Label = label, OnClick = click, OnPress = press, OnRelease = release, Key = key, Depth = 20, TextSize = 26 };
        b.Targets.AddRange(targets);
        o.AddComponent(b);
        scene.Add(o);
        return b;
    }

    /// <summary>A fighter object (not yet in a scene), inactive-layer and tagged "Player2" as the arena keeps them.</summary>
    internal static GameObject Fighter(FighterKind kind, int i, Joystick? joystick, health_bar? bar, string shotTag = "fireball")
    {
        var f = new GameObject("fighter" + i) { Tag = "Player2", Layer = GameSetup.InactiveFighterLayer };
        f.AddComponent(new Rigidbody { Kind = BodyKind.Dynamic, FixedRotation = true });
        // No friction: a fighter that attacks while running keeps sliding, as the controls expect.
        f.AddComponent(new BoxCollider(BodySize.X, BodySize.Y) { Friction = 0f });
        bool charges = Charges(kind);
        f.AddComponent(new AudioSource(Sounds.Attack(1)));
        f.AddComponent(new AudioSource(Sounds.Attack(2)));
        f.AddComponent(new AudioSource(Sounds.Attack(3)));
        f.AddComponent(new AudioSource(Sounds.ShotLaunch));
        f.AddComponent(new AudioSource(Sounds.Hurt));
        if (charges) f.AddComponent(new AudioSource(Sounds.Charge, loop: true));
        f.AddComponent(new Animator("idle"));
        var look = Art.Figure(i, opponent: false, FigureScale);
        look.Depth = 10;
        f.AddComponent(look);
        var flash = f.AddComponent(new ParticleEffect { Colour = new Color(255, 250, 230), Count = 14, Radius = 1.1f, Duration = 0.25f });
        var aura = charges ? f.AddComponent(new ParticleEffect { Colour = Cast.Get(i).Look.Aura, Count = 28, Radius = 1.6f, Looping = true }) : null;
        var hitBox = f.AddChild(HitBox(new Vector2(1.3f, 0.2f), new Vector2(1.8f, 1.4f)));
        var firePoint = f.AddChild(new GameObject("FirePoint") { LocalPosition = new Vector2(2.6f, 0.3f) });
        PlayerFighter c = kind switch
        {
            FighterKind.player_battle => new player_battle(),
            FighterKind.player_battle_top2 => new player_battle_top2(),
            FighterKind.player_battle2 => new player_battle2(),
            FighterKind.battle_tamufeet_player => new battle_tamufeet_player(),
            FighterKind.VersusFighter => new VersusFighter(),
            FighterKind.PracticeFighter => new PracticeFighter(),
            _ => new battle_player_delvano1(),
        };
        c.joystick = joystick;
        c.healthBar = bar;
        c.attackHitBox = hitBox;
        c.firePoint = firePoint;
        c.magia = ShotTemplate("magia", shotTag, new powerball(), Art.Shot(i), (p, rb) => p.rb = rb);
        c.explosao = ExplosionTemplate(i, opponent: false);
        if (c is ArenaFighter af) af.particle = flash;
        if (c is ChargingFighter cf) cf.aura = aura;
        f.AddComponent(c);
        return f;
    }

    /// <summary>An opponent object (not yet in a scene), tagged "enemy", on a kinematic body: it moves by position.</summary>
    internal static GameObject Opponent(OpponentKind kind, int i, health_bar? bar)
    {
        var e = new GameObject("enemy" + i) { Tag = "enemy" };
        e.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, GravityScale = 0 });
        e.AddComponent(new BoxCollider(BodySize.X, BodySize.Y));
        e.AddComponent(new AudioSource(Sounds.Attack(1)));
        e.AddComponent(new AudioSource(Sounds.Attack(2)));
        e.AddComponent(new AudioSource(Sounds.Attack(3)));
        e.AddComponent(new AudioSource(Sounds.ShotLaunch));
        e.AddComponent(new AudioSource(Sounds.Hurt));
        e.AddComponent(new Animator("idle"));
        var look = Art.Figure(i, opponent: true, FigureScale);
        look.Depth = 9;
        e.AddComponent(look);
        var flash = e.AddComponent(new ParticleEffect { Colour = new Color(255, 250, 230), Count = 14, Radius = 1.1f, Duration = 0.25f });
        // Its local +x points away from the player: hit box and fire point sit on the -x side, the shot turned round.
        var hitBox = e.AddChild(HitBox(new Vector2(-1.5f, 0.2f), new Vector2(2.4f, 1.4f)));
        var firePoint = e.AddChild(new GameObject("FirePoint") { LocalPosition = new Vector2(-3.1f, 0.3f), LocalRotationY = -180f });
        if (kind == OpponentKind.enemy_battle2)
        {
            e.AddComponent(new enemy_battle2());
            return e;
        }
        ArenaOpponent c = kind switch
        {
            OpponentKind.enemy_battle_top2 => new enemy_battle_top2(),
            OpponentKind.PracticeOpponent => new PracticeOpponent(),
            _ => new enemy_battle(),
        };
        c.particle = flash;
        c.healthBar = bar;
        c.attackHitBox = hitBox;
        c.firePoint = firePoint;
        c.magia = FoeShotTemplate(i);
        c.explosao = ExplosionTemplate(i, opponent: true);
        e.AddComponent(c);
        return e;
    }

    static GameObject HitBox(Vector2 at, Vector2 size)
    {
        var h = new GameObject("HitBox") { LocalPosition = at, Layer = GameSetup.HitBoxLayer };
        h.AddComponent(new BoxCollider(size.X, size.Y, trigger: true));
        return h;
    }

    /// <summary>A shot: a trigger on a weightless body, its sprite, launch and impact sounds, and its component.</summary>
    static GameObject ShotTemplate<T>(string name, string tag, T shot, Sprite sprite, Action<T, Rigidbody> wire) where T : Component
    {
        var o = new GameObject(name) { Tag = tag, IsTemplate = true, Layer = GameSetup.ShotLayer };
        var rb = o.AddComponent(new Rigidbody { Kind = BodyKind.Dynamic, GravityScale = 0 });
        o.AddComponent(new CircleCollider(0.3f, trigger: true));
        o.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.7f, 0.7f), Depth = 12 });
        o.AddComponent(new AudioSource(Sounds.ShotLaunch));
        o.AddComponent(new AudioSource(Sounds.ShotImpact));
        wire(shot, rb);
        o.AddComponent(shot);
        return o;
    }

    /// <summary>The death explosion: the figure in its "explosao" state, rising and slowing under gravity.</summary>
    static GameObject ExplosionTemplate(int i, bool opponent)
    {
        var o = new GameObject("explosao") { IsTemplate = true };
        var rb = o.AddComponent(new Rigidbody { Kind = BodyKind.Dynamic, GravityScale = 1 });
        o.AddComponent(new Animator("explosao"));
        var look = Art.Figure(i, opponent, FigureScale);
        look.Depth = 15;
        o.AddComponent(look);
        o.AddComponent(new AudioSource(Sounds.Explosion));
        o.AddComponent(new explosao_script { rb = rb });
        o.AddComponent(new PlayOnStart());
        return o;
    }
}
