using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Scenes;

namespace Skybout.Game.Tests.Combat;

/// <summary>
/// The fight camera's promise as a reader of the state line checks it, knowing nothing of how fighters are drawn:
/// a fighter's body is its BoxCollider's Width by Height around the object's x, y; the view is the state line's
/// `camera`. Arenas frame the active objects tagged "Player" and "enemy" (the opponent, the second player or the
/// practice dummy), trials their hero.
/// </summary>
static class CameraRule
{
    /// <summary>A standing fighter's body height over the camera's height, at least, at a fight's start and while the two stand close.</summary>
    public const float Share = 0.35f;

    /// <summary>Every body this share of the camera's width (height) clear of its sides (top and bottom), at least.</summary>
    public const float Edge = 0.05f;

    /// <summary>Two fighters whose x lie this close (at one height) stand close.</summary>
    public const float Close = 8f;

    /// <summary>The arenas: the eight of the tournaments, and the versus and practice rooms.</summary>
    public static bool IsArena(string scene) =>
        scene.StartsWith("battle_arena", StringComparison.Ordinal) || scene is VersusScenes.Fight or VersusScenes.Practice;

    public static bool IsFight(string scene) => IsArena(scene) || scene.StartsWith("scene_", StringComparison.Ordinal);

    /// <summary>Whether an active object with this tag is one the camera must frame.</summary>
    public static bool Framed(string scene, string tag) => tag == "Player" || (tag == "enemy" && IsArena(scene));

    public static WorldBox Body(Vector2 at, float width, float height) => WorldBox.Around(at, new Vector2(width, height));

    /// <summary>The body of a live object, from the same numbers its state line shows; null without a box collider.</summary>
    public static WorldBox? Body(GameObject o) =>
        o.GetComponent<BoxCollider>() is { } box ? Body(o.Position, box.Width, box.Height) : null;

    /// <summary>The bodies a live fight scene's camera must frame.</summary>
    public static List<(string Name, WorldBox Body)> Bodies(Scene scene)
    {
        var list = new List<(string, WorldBox)>();
        foreach (var o in scene.Objects)
            if (o.ActiveInScene && Framed(scene.Name, o.Tag) && Body(o) is { } b) list.Add((o.Name, b));
        return list;
    }

    /// <summary>The least room between the body and an edge of the view, as a share of the view's width or height.</summary>
    public static float Room(ViewRect v, WorldBox b) => MathF.Min(
        MathF.Min(b.Min.X - v.Left, v.Right - b.Max.X) / v.Width,
        MathF.Min(b.Min.Y - v.Bottom, v.Top - b.Max.Y) / v.Height);

    /// <summary>Why the body breaks the edge rule in this view, or null.</summary>
    public static string? Outside(ViewRect v, WorldBox b)
    {
        float room = Room(v, b);
        if (room >= Edge) return null;
        return room < 0 ? $"body {b.Min}..{b.Max} lies outside the camera {v}"
            : $"body {b.Min}..{b.Max} is {room:P1} from an edge of the camera {v}, under {Edge:P0}";
    }

    /// <summary>Why a body of this height is too small in the view, or null.</summary>
    public static string? TooSmall(ViewRect v, float bodyHeight) =>
        bodyHeight / v.Height >= Share ? null : $"a body {bodyHeight} high is {bodyHeight / v.Height:P1} of the camera {v}, under {Share:P0}";

    /// <summary>Why the view shows past the room's walls, floor or ceiling, or null.</summary>
    public static string? PastTheRoom(ViewRect v)
    {
        var room = ArenaKit.RoomBounds;
        const float e = 1e-4f;
        return v.Left >= room.Min.X - e && v.Right <= room.Max.X + e && v.Bottom >= room.Min.Y - e && v.Top <= room.Max.Y + e
            ? null : $"the camera {v} shows past the room {room.Min}..{room.Max}";
    }

    /// <summary>A trial's foes the camera keeps in view, high or low: those within the close-up's span across of the hero.</summary>
    public const float TrialReach = 9f;

    /// <summary>Whether a trial foe's body lies within <see cref="TrialReach"/> across of the hero's (edge to edge).</summary>
    public static bool WithinReach(WorldBox hero, WorldBox foe) =>
        MathF.Max(hero.Max.X, foe.Max.X) - MathF.Min(hero.Min.X, foe.Min.X) <= TrialReach;

    /// <summary>Two bodies standing close: both on the floor, or at one height, their x within <see cref="Close"/>.</summary>
    public static bool StandClose(WorldBox a, WorldBox b) =>
        MathF.Abs(a.Centre.X - b.Centre.X) <= Close
        && (MathF.Abs(a.Min.Y - ArenaKit.FloorTop) < 0.05f && MathF.Abs(b.Min.Y - ArenaKit.FloorTop) < 0.05f
            || MathF.Abs(a.Centre.Y - b.Centre.Y) < 0.05f);
}
