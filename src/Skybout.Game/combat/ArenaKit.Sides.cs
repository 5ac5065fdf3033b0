using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Practice;
using Skybout.Game.Versus;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The sides of a fight: fighters, opponents and player two's rivals with their hit boxes, shots and explosions, and the effects the story places.</summary>
public static partial class ArenaKit
{
    internal static bool Charges(FighterKind kind) => kind is FighterKind.player_battle or FighterKind.player_battle_top2
        or FighterKind.VersusFighter or FighterKind.PracticeFighter;

    /// <summary>
    /// A fighter of the second side (not yet in a scene): controls of its own (player two's keys unless the scene
    /// gives it others), it faces and fights the "Player", is struck by the player's shots and fires shots that
    /// strike the player. Tagged "enemy", as the side the player fights.
    /// </summary>
    internal static GameObject Rival(FighterKind kind, int i, health_bar? bar)
    {
        var r = Fighter(kind, i, null, bar, shotTag: Tags.EnemyShot);
        r.Name = "rival" + i;
        r.Tag = Tags.Enemy;
        var c = r.GetComponent<PlayerFighter>()!;
        c.Controls = KeyControls.PlayerTwo;
        c.Rival = Tags.Player;
        c.StruckByShot = Tags.PlayerShot;
        return r;
    }

    /// <summary>A fighter object (not yet in a scene), inactive-layer and tagged "Player2" as the arena keeps them.</summary>
    internal static GameObject Fighter(FighterKind kind, int i, Joystick? joystick, health_bar? bar, string shotTag = Tags.PlayerShot)
    {
        var f = new GameObject("fighter" + i) { Tag = Tags.Player2, Layer = GameSetup.InactiveFighterLayer };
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
        var e = new GameObject("enemy" + i) { Tag = Tags.Enemy };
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
        var h = new GameObject(Hits.HitBoxName) { LocalPosition = at, Layer = GameSetup.HitBoxLayer };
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

    /// <summary>The template of an opponent's straight shot (<see cref="magia_enemy"/>), tagged "fireball2".</summary>
    public static GameObject FoeShotTemplate(int castIndex) =>
        ShotTemplate("magia", Tags.EnemyShot, new magia_enemy(), Art.Shot(castIndex), (c, rb) => c.rb = rb);

    /// <summary>The template of a homing blob (<see cref="gosma"/>), tagged "fireball2".</summary>
    public static GameObject BlobTemplate()
    {
        var blob = new GameObject("gosma") { Tag = Tags.EnemyShot, IsTemplate = true, Layer = GameSetup.ShotLayer };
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
}
