using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Setup;

namespace Skybout.Game.Scenes;

/// <summary>
/// One arena of the list: its scene, the place it is (a name a player can read and the backdrop theme its five
/// pictures are painted from), the room's walls, floor and ceiling, who fights there, and which picker chooses the
/// picture.
/// </summary>
public sealed record ArenaLayout(string Scene, string Place, BackdropTheme Theme, FighterKind Fighter, OpponentKind Opponent, Func<SpritePicker> Background)
{
    public ArenaRoom Room { get; init; } = ArenaKit.StandardRoom;
}

/// <summary>The eight arenas, in the order of the scene list: the one place their facts live.</summary>
public static class Arenas
{
    public static readonly IReadOnlyList<ArenaLayout> All =
    [
        new("battle_arena", "Cloud Harbour", BackdropTheme.CloudHarbour, FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena2", "Cinder Isles", BackdropTheme.CinderIsles, FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena3", "Glass Spires", BackdropTheme.GlassSpires, FighterKind.player_battle2, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena5", "Verdant Reach", BackdropTheme.VerdantReach, FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena6", "Frost Crown", BackdropTheme.FrostCrown, FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena7", "Sunken Temple", BackdropTheme.SunkenTemple, FighterKind.player_battle2, OpponentKind.enemy_battle, () => new background_battle()),
        new("battle_arena8", "Skyring", BackdropTheme.Skyring, FighterKind.player_battle, OpponentKind.enemy_battle, () => new battle_bg()),
        new("battle_arena8_2", "High Court", BackdropTheme.HighCourt, FighterKind.player_battle_top2, OpponentKind.enemy_battle_top2, () => new battle_bg_top2()),
    ];

    /// <summary>The arena of a scene name (exact), or null for a scene that is not one.</summary>
    public static ArenaLayout? Of(string scene)
    {
        foreach (var a in All)
            if (a.Scene == scene) return a;
        return null;
    }
}
