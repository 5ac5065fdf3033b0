using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Shell;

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
public static partial class ArenaKit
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

    /// <summary>One hero fighter with its health bar and controls: tagged "Player", on the chosen layer, active.</summary>
    public static GameObject Hero(Scene scene, FighterKind kind, int castIndex, Vector2 at)
    {
        var bar = Bar(scene, "PlayerHealthBar", PlayerBarRect);
        var joystick = Stick(scene);
        var hero = Fighter(kind, castIndex, joystick, bar);
        hero.Tag = Tags.Player;
        hero.Layer = GameSetup.ChosenFighterLayer;
        hero.LocalPosition = at;
        scene.Add(hero);
        Controls(scene, [hero.GetComponent<PlayerFighter>()!], Charges(kind));
        return hero;
    }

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
}
