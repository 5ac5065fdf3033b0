using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Combat;

/// <summary>
/// The fight camera as a player sees it: a fighter fills over a third of the view at the start and whenever the two
/// stand close, both always in view, nothing shown past the room.
/// </summary>
public class FightCameraTests
{
    public static TheoryData<string> FightScenes()
    {
        var data = new TheoryData<string>();
        foreach (var arena in Skybout.Game.Scenes.Arenas.All) data.Add(arena.Scene);
        for (int level = 1; level <= 17; level++) data.Add($"scene_{level:00}");
        return data;
    }

    static WorldBox Body(GameObject o) => FightFraming.BodyOf(o) ?? throw new Xunit.Sdk.XunitException($"{o.Name} has no body");

    static List<GameObject> Fighters(Scene s) =>
        s.Objects.Where(o => o.ActiveInScene && (o.Tag == "Player" || o.Tag == "enemy") && o.GetComponent<Skybout.Game.Content.FighterFigure>() != null).ToList();

    static void AssertInRoom(ViewRect v)
    {
        var room = ArenaKit.RoomBounds;
        const float e = 1e-3f;
        Assert.True(v.Left >= room.Min.X - e && v.Right <= room.Max.X + e && v.Bottom >= room.Min.Y - e && v.Top <= room.Max.Y + e, $"{v} shows past the room");
    }

    [Theory]
    [MemberData(nameof(FightScenes))]
    public void Every_arena_and_trial_starts_close_on_its_fighters(string scene)
    {
        var play = new Play().Do("pref player_index 5", "pref enemy_index 9", "load " + scene);
        for (int frame = 0; frame <= 30; frame++)
        {
            var view = play.Engine.Scene.View;
            Assert.True(ArenaKit.BodyHeight / view.Height >= 0.35f, $"frame {frame}: a fighter is {ArenaKit.BodyHeight / view.Height:P1} of {view}");
            AssertInRoom(view);
            foreach (var f in Fighters(play.Engine.Scene)) Assert.True(view.Holds(Body(f)), $"frame {frame}: {f.Name} outside {view}");
            play.Do("frames 1");
        }
        Assert.NotEmpty(Fighters(play.Engine.Scene));
    }

    /// <summary>
    /// A fight played on the ground: runs to a wall and back, attacks, shots. Wherever the two stand within 8 units
    /// the fighter fills at least 35% of the view; the second tournament's opponent lets the player get far away
    /// first, so the view comes in from wide.
    /// </summary>
    [Theory]
    [InlineData("battle_arena6", 11)]
    [InlineData("battle_arena8_2", 12)]
    [InlineData("battle_arena3", 13)]
    public void Fighters_standing_within_8_units_fill_over_a_third_of_the_view(string arena, int seed)
    {
        var play = new Play(seed).Do("pref player_index 3", "pref enemy_index 4", "load " + arena, "frames 1");
        var rng = new Random(seed);
        string[] moves = ["a", "d", "j", "k", "", ""];
        int close = 0, far = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            // Every ten seconds a run to the wall and straight back at the opponent who followed, else short moves.
            string key = frame % 600 < 40 ? "a" : frame % 600 < 100 ? "d" : frame % 15 == 0 ? moves[rng.Next(moves.Length)] : "";
            foreach (var k in new[] { "a", "d", "j", "k" }) play.Engine.Input.SetKey(k, k == key);
            play.Engine.Step();
            var s = play.Engine.Scene;
            if (!s.Name.StartsWith("battle_arena", StringComparison.Ordinal)) break;
            var fighters = Fighters(s);
            var view = s.View;
            AssertInRoom(view);
            foreach (var f in fighters) Assert.True(view.Holds(Body(f)), $"frame {frame}: {f.Name} outside {view}");
            if (fighters.Count < 2) continue;
            var (a, b) = (Body(fighters[0]), Body(fighters[1]));
            bool standing = MathF.Abs(a.Min.Y - ArenaKit.FloorTop) < 0.1f && MathF.Abs(b.Min.Y - ArenaKit.FloorTop) < 0.1f;
            float apart = MathF.Abs(a.Centre.X - b.Centre.X);
            if (!standing) continue;
            if (apart > 12) far++;
            if (apart > FightFraming.CloseDistance) continue;
            close++;
            Assert.True(ArenaKit.BodyHeight / view.Height >= 0.35f, $"frame {frame}: {apart:0.00} apart, a fighter is {ArenaKit.BodyHeight / view.Height:P1} of {view}");
        }
        Assert.True(close > 300, $"only {close} frames close together");
        if (arena == "battle_arena8_2") Assert.True(far > 30, $"only {far} frames far apart");
    }
}
