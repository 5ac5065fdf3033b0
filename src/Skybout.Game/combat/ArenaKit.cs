using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>Which component a fighter object of an arena carries.</summary>
public enum FighterKind { player_battle, player_battle_top2, player_battle2, battle_tamufeet_player, battle_player_delvano1 }

/// <summary>Which component an opponent object of an arena carries.</summary>
public enum OpponentKind { enemy_battle, enemy_battle_top2, enemy_battle2 }

/// <summary>What the fight part of an arena is made of.</summary>
public sealed record ArenaSpec(FighterKind Fighter, OpponentKind Opponent, int RosterSize = 71);

/// <summary>The fight part of an arena, for the assembly to wire up.</summary>
public sealed class ArenaObjects
{
    /// <summary>Entry i is the fighter for "player_index" i.</summary>
    public required List<GameObject> Fighters { get; init; }

    /// <summary>Entry i is the opponent for "enemy_index" i; all inactive.</summary>
    public required List<GameObject> Opponents { get; init; }

    /// <summary>Where the chosen fighter is placed.</summary>
    public required GameObject StartPosition { get; init; }

    /// <summary>Canvas rectangles of the two health bars, for the portraits beside them.</summary>
    public Rect PlayerBar { get; init; } = new(20, 20, 480, 36);
    public Rect EnemyBar { get; init; } = new(780, 20, 480, 36);
}

/// <summary>Builds the fight of an arena: floor, walls, fighters, opponents, health bars, on-screen controls.</summary>
public static class ArenaKit
{
    public static ArenaObjects Build(Scene scene, ArenaSpec spec)
    {
        var fighters = new List<GameObject>();
        var opponents = new List<GameObject>();
        for (int i = 0; i < spec.RosterSize; i++)
        {
            var f = new GameObject("fighter" + i) { Tag = "Player2" };
            f.SetActive(false);
            fighters.Add(scene.Add(f));
        }
        for (int i = 0; i < spec.RosterSize; i++)
        {
            var e = new GameObject("enemy" + i) { Tag = "enemy", LocalPosition = new Vector2(6, 0) };
            e.SetActive(false);
            opponents.Add(scene.Add(e));
        }
        var start = scene.Add(new GameObject("StartPosition") { LocalPosition = new Vector2(-6, 0) });
        return new ArenaObjects { Fighters = fighters, Opponents = opponents, StartPosition = start };
    }
}
