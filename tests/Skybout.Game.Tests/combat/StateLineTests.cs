/*
 * Checks that the JSON written by StateWriter names the expected fields for a component and no
 * extras. A test starts a fight, adds the objects it needs to the live scene, writes the engine's
 * state and parses it back. FieldsOf then picks a component by its type name and returns its field
 * names in ordinal order, to be compared with an expected list in the same order. Field values are
 * not looked at.
 */
using System.Numerics;
using System.Text.Json;
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

/// <summary>The scripted run reads the fight through the state line: each component shows its own fields, no more.</summary>
public class StateLineTests
{
    const string Fighter = "speed jump damage health isTakingDamage isMoving isDamage isDefendendo";
    const string Opponent = "health damage speed isMoving isFollowing isDamage canShoot isAttacking countBall";

    [Theory]
    [InlineData(FighterKind.player_battle, OpponentKind.enemy_battle, "max_health isCharging " + Fighter, Opponent)]
    [InlineData(FighterKind.player_battle_top2, OpponentKind.enemy_battle_top2, "max_health isCharging " + Fighter, Opponent)]
    [InlineData(FighterKind.player_battle2, OpponentKind.enemy_battle2, Fighter, "")]
    [InlineData(FighterKind.battle_tamufeet_player, OpponentKind.enemy_battle, Fighter, Opponent)]
    [InlineData(FighterKind.battle_player_delvano1, OpponentKind.enemy_battle, Fighter, Opponent)]
    public void Fighters_and_opponents_report_exactly_their_numbers_and_flags(FighterKind fighter, OpponentKind opponent, string fighterFields, string opponentFields)
    {
        var f = Fight.Start(new FightSetup { Fighter = fighter, Opponent = opponent });
        var state = JsonDocument.Parse(StateWriter.Write(f.Engine)).RootElement;
        // Array equality fails on a surplus field as well as on a missing one, so exposing a new
        // field on a fighter means extending these lists.
        Assert.Equal(Sorted(fighterFields), FieldsOf(state, fighter.ToString()));
        Assert.Equal(Sorted(opponentFields), FieldsOf(state, opponent.ToString()));
    }

    [Fact]
    public void Shots_and_effects_report_their_own_fields()
    {
        var f = Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle2 });
        // The copies are spread along y = 5, two units apart, and the state is written without a
        // step in between, so nothing has moved or collided yet.
        f.Scene.Instantiate(f.Fighter.magia!, new Vector2(0, 5), 0);
        f.Scene.Instantiate(ArenaKit.FoeShotTemplate(0), new Vector2(2, 5), 0);
        f.Scene.Instantiate(ArenaKit.BlobTemplate(), new Vector2(4, 5), 0);
        f.Scene.Instantiate(f.Fighter.explosao!, new Vector2(6, 5), 0);
        ArenaKit.Transformation(f.Scene, new Vector2(8, 5));
        var state = JsonDocument.Parse(StateWriter.Write(f.Engine)).RootElement;
        Assert.Equal(["speed"], FieldsOf(state, "powerball"));
        Assert.Equal(["damage", "speed"], FieldsOf(state, "magia_enemy"));
        Assert.Equal(["damage", "speed"], FieldsOf(state, "gosma"));
        Assert.Equal(["speed"], FieldsOf(state, "explosao_script"));
        // An empty result still proves that the component is listed, because FieldsOf throws when
        // the type is absent.
        Assert.Empty(FieldsOf(state, "transformacao"));
        Assert.Empty(FieldsOf(state, "health_bar"));
    }

    /// <summary>
    /// RemoveEmptyEntries turns a blank list into an empty array instead of an array holding one
    /// empty name.
    /// </summary>
    static string[] Sorted(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    static string[] FieldsOf(JsonElement state, string type)
    {
        // The first component of the type wins, in scene order; later ones of the same type are
        // not compared.
        foreach (var o in state.GetProperty("objects").EnumerateArray())
            foreach (var c in o.GetProperty("components").EnumerateArray())
                if (c.GetProperty("type").GetString() == type)
                    return c.GetProperty("fields").EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        throw new InvalidOperationException("no " + type + " in the state");
    }
}
