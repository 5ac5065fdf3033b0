using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Tests.E2e;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Combat;

/// <summary>
/// The fight camera as the state line shows it (<see cref="CameraRule"/>): a fighter's collider fills over a third
/// of the camera's height at the start and whenever the two stand close, both colliders always 5% inside the
/// camera (in a trial also the foes within reach across, at any height), nothing shown past the room.
/// </summary>
public class FightCameraTests
{
    public static TheoryData<string> FightScenes()
    {
        var data = new TheoryData<string>();
        foreach (var arena in Skybout.Game.Scenes.Arenas.All) data.Add(arena.Scene);
        data.Add(Skybout.Game.Scenes.VersusScenes.Fight);
        data.Add(Skybout.Game.Scenes.VersusScenes.Practice);
        for (int level = 1; level <= 17; level++) data.Add($"scene_{level:00}");
        return data;
    }

    /// <summary>Every rule a state line of a fight must keep, whatever the fighters do; the failures found.</summary>
    static IEnumerable<string> Broken(State s)
    {
        var view = s.Camera;
        if (CameraRule.PastTheRoom(view) is { } past) yield return past;
        foreach (var (name, tag, active, body) in s.Bodies())
            if (active && CameraRule.Framed(s.Scene, tag) && CameraRule.Outside(view, body) is { } why) yield return $"{name}'s {why}";
    }

    /// <summary>The fighters' body height, from their colliders (the fighter objects wait inactive until the first frame).</summary>
    static float BodyHeight(State s) => s.Bodies().First(b => b.Tag is "Player" or "Player2").Body.Height;

    /// <summary>
    /// Framed close, both inside. In a trial, a foe hovering within reach across of the hero is kept in view too,
    /// however high or low (the view then takes in both rather than the hero close).
    /// </summary>
    static void AssertFramedClose(State s)
    {
        var failures = Broken(s).ToList();
        bool foeInReach = false;
        if (!CameraRule.IsArena(s.Scene) && s.Bodies().FirstOrDefault(b => b.Active && b.Tag == "Player") is { Name: not null } hero)
            foreach (var foe in s.Bodies().Where(b => b.Active && b.Tag == "enemy" && CameraRule.WithinReach(hero.Body, b.Body)))
            {
                foeInReach = true;
                if (CameraRule.Outside(s.Camera, foe.Body) is { } why) failures.Add($"{foe.Name}'s {why}");
            }
        if (!foeInReach && CameraRule.TooSmall(s.Camera, BodyHeight(s)) is { } small) failures.Add(small);
        Assert.True(failures.Count == 0, $"{s}, frame {s.Root.GetProperty("frame")}: {string.Join("; ", failures)}");
    }

    [Theory]
    [MemberData(nameof(FightScenes))]
    public void Every_arena_and_trial_starts_close_on_its_fighters(string scene)
    {
        var run = new ScriptedRun();
        var states = run.Do($"pref player_index 5\npref enemy_index 9\nload {scene}\nstate\n" + string.Concat(Enumerable.Repeat("frames 1\nstate\n", 30)));
        foreach (var s in states) AssertFramedClose(s);
        // Measured on the fight itself: both fighters (a trial's hero) stand in it by then.
        var framed = states[^1].Bodies().Where(b => b.Active && CameraRule.Framed(scene, b.Tag)).Select(b => b.Tag).Order(StringComparer.Ordinal);
        Assert.Equal(CameraRule.IsArena(scene) ? ["Player", "enemy"] : ["Player"], framed);
    }

    /// <summary>An arena that arrives from a background load (a selection screen's pick) is framed close from the frame it replaces the screen.</summary>
    [Theory]
    [InlineData("title", "battle_arena8")]
    [InlineData("tournament2", "battle_arena8_2")]
    public void An_arena_arriving_from_a_background_load_is_framed_close_from_its_first_state(string menu, string arena)
    {
        var run = new ScriptedRun();
        var states = run.Do($"load {menu}\npress Battle_mode\npress player5\npress player12\nstate\n" + string.Concat(Enumerable.Repeat("frames 1\nstate\n", 12)));
        var fight = states.Where(s => s.Scene == arena).ToList();
        Assert.True(fight.Count >= 8, $"the arena came after {states.Count - fight.Count} of {states.Count} frames");
        foreach (var s in fight) AssertFramedClose(s);
    }

    /// <summary>
    /// The room's edges: an opponent that the player presses on while it attacks is pushed back by its own strikes,
    /// past the wall's face into the wall; two players run to the two walls. Each frame both bodies keep the edge to
    /// spare, and the camera never shows past the room.
    /// </summary>
    [Theory]
    [InlineData("battle_arena6", "hold d\n", "tap j\nframes 3\nstate\n", 18.5)]
    [InlineData("versus", "hold a\nhold p2:right\n", "frames 3\nstate\n", 16.4)]
    public void At_the_walls_both_stay_framed_and_the_camera_inside_the_room(string scene, string hold, string beat, double reach)
    {
        var run = new ScriptedRun();
        var states = run.Do($"pref player_index 3\npref enemy_index 4\nload {scene}\nframes 1\n{hold}" + string.Concat(Enumerable.Repeat(beat, 120)));
        foreach (var s in states)
        {
            var failures = Broken(s).ToList();
            Assert.True(failures.Count == 0, $"{s}: {string.Join("; ", failures)}");
        }
        Assert.True(states.Max(s => s.Bodies().Where(b => b.Active && b.Tag == "enemy").Max(b => b.Body.Centre.X)) > reach, "never came to the wall");
    }

    /// <summary>
    /// A fight played on the ground: runs to a wall and across the room, attacks, shots. In every frame both bodies
    /// lie inside the camera with the edge to spare; wherever the two stand within 8 units a body fills at least 35%
    /// of it; the zoom changes a few per cent a frame at most but where a body would otherwise leave; and the
    /// run across the room takes the two far apart, so the view also comes in from wide.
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
        int close = 0, far = 0, jumps = 0; float maxApart = 0; int lastFrame = 0;
        var before = play.Engine.Scene.View;
        for (int frame = 0; frame < 3600; frame++)
        {
            // Every ten seconds a run to the left wall and across to the right one, else short moves.
            string key = frame % 600 < 70 ? "a" : frame % 600 < 190 ? "d" : frame % 15 == 0 ? moves[rng.Next(moves.Length)] : "";
            foreach (var k in new[] { "a", "d", "j", "k" }) play.Engine.Input.SetKey(k, k == key);
            // Now and then the opponent is set down 15 units away (short of the wall), so the view comes in from wide
            // as it runs back.
            if (frame % 600 == 300 && play.Engine.Scene.FindComponent<ArenaOpponent>() is { } opponent && play.Engine.Scene.FindWithTag("Player") is { } player)
                opponent.Position = new System.Numerics.Vector2(Math.Clamp(player.Position.X + (player.Position.X > 0 ? -15 : 15), -14, 14), opponent.Position.Y);
            play.Engine.Step();
            var s = play.Engine.Scene;
            if (!CameraRule.IsArena(s.Name)) break;
            lastFrame = frame;
            var view = s.View;
            Assert.Null(CameraRule.PastTheRoom(view));
            var bodies = CameraRule.Bodies(s);
            foreach (var (name, body) in bodies) Assert.True(CameraRule.Outside(view, body) == null, $"frame {frame}: {name}'s {CameraRule.Outside(view, body)}");
            // A few per cent a frame at most, but where the view before would not hold them any more.
            float step = MathF.Abs(view.Height / before.Height - 1);
            if (!bodies.Any(b => CameraRule.Outside(before, b.Body) != null))
            {
                if (step > 0.04f + 1e-4f) jumps++;
                Assert.True(step < 0.07f, $"frame {frame}: the camera's height went from {before.Height} to {view.Height}");
            }
            before = view;
            if (bodies.Count < 2) continue;
            var (a, b) = (bodies[0].Body, bodies[1].Body);
            if (MathF.Abs(a.Centre.X - b.Centre.X) > 12) far++;
            maxApart = MathF.Max(maxApart, MathF.Abs(a.Centre.X - b.Centre.X));
            if (!CameraRule.StandClose(a, b)) continue;
            close++;
            Assert.True(CameraRule.TooSmall(view, a.Height) == null, $"frame {frame}: {MathF.Abs(a.Centre.X - b.Centre.X):0.00} apart, {CameraRule.TooSmall(view, a.Height)}");
        }
        Assert.True(close > 300, $"only {close} frames close together");
        Assert.True(far > 30, $"only {far} frames far apart; {close} close; ended {play.Engine.Scene.Name} at {lastFrame}; max {maxApart}");
        Assert.True(jumps < 60, $"{jumps} frames changed the zoom by more than 4%");
    }
    /// <summary>
    /// Comes in at its easing's pace, never in a jump: a flier coming down beside the other (the view used to snap
    /// 12-20% closer in one frame as the two came within the close-up), and a run away and back.
    /// </summary>
    [Theory]
    [InlineData("battle_arena8", "hold up\nframes 40\nrelease up\nhold down\nframes 50\nrelease down\n")]
    [InlineData("versus", "hold up\nframes 40\nrelease up\nhold down\nframes 50\nrelease down\n")]
    [InlineData("battle_arena8", "hold a\nframes 60\nrelease a\nhold d\nframes 100\nrelease d\n")]
    public void The_view_comes_in_a_few_per_cent_a_frame_at_most(string scene, string moves)
    {
        var play = new Play().Do("load " + scene, "frames 1");
        var before = play.Engine.Scene.View;
        foreach (var line in (moves + "frames 60").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.StartsWith("frames ", StringComparison.Ordinal))
            {
                play.Do(line);
                continue;
            }
            for (int n = int.Parse(line[7..]); n > 0; n--)
            {
                play.Engine.Step();
                var v = play.Engine.Scene.View;
                Assert.True(v.Height / before.Height >= 0.96f - 1e-4f, $"frame {play.Engine.Frame}: the height went from {before.Height} to {v.Height}");
                foreach (var (name, body) in CameraRule.Bodies(play.Engine.Scene))
                    Assert.True(CameraRule.Outside(v, body) == null, $"frame {play.Engine.Frame}: {name}'s {CameraRule.Outside(v, body)}");
                before = v;
            }
        }
    }

    /// <summary>A trial's hero flying up under the ceiling for ten seconds keeps the foes it fights in view (they used to drop out).</summary>
    [Theory]
    [InlineData("scene_05")]
    [InlineData("scene_09")]
    [InlineData("scene_13")]
    [InlineData("scene_17")]
    public void A_trial_hero_flying_high_keeps_its_foes_in_view(string scene)
    {
        var run = new ScriptedRun();
        var states = run.Do($"load {scene}\nwait 4\nhold up\n" + string.Concat(Enumerable.Repeat("frames 6\nstate\n", 100)));
        Assert.True(states[^1].Bodies().Single(b => b.Tag == "Player").Body.Centre.Y > 5, "never flew high");
        foreach (var s in states)
        {
            var hero = s.Bodies().Single(b => b.Tag == "Player").Body;
            var near = s.Bodies().Where(b => b.Active && b.Tag == "enemy" && CameraRule.WithinReach(hero, b.Body)).ToList();
            Assert.NotEmpty(near);
            foreach (var foe in near) Assert.True(CameraRule.Outside(s.Camera, foe.Body) == null, $"{s}: {foe.Name}'s {CameraRule.Outside(s.Camera, foe.Body)}");
        }
    }
}
