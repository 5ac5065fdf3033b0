/*
 * Plays the seventeen trial scenes on a running engine and checks their difficulty curve, heroes,
 * waves, foes, wins and restarts. Most tests open a scene through StageFixture.Game, then move
 * time on with Step or Run and read the scene between moves. Expected counts, health and firing
 * pace come from TrialScenes.PlanOf, so a change of plan carries over to the tests, while waits
 * such as 0.5 s and 1.1 s are written here and depend on the pause between waves. One test goes
 * through ScriptRunner's text commands instead, and the last steers the hero with keys alone.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Scenes;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

public class TrialTests
{
    /// <summary>
    /// Asks engine.Scene again on each call, so the answer follows both the foes that have fallen
    /// and a change of scene.
    /// </summary>
    static List<deatheffect> Foes(GameEngine e) => e.Scene.FindComponents<deatheffect>(includeInactive: false);

    [Fact]
    public void Each_trial_is_at_least_as_hard_as_the_one_before()
    {
        // Stops at 16 because each turn compares a level with the next one: the last pair is 16
        // and 17.
        for (int level = 1; level < 17; level++)
        {
            var a = TrialScenes.PlanOf(level);
            var b = TrialScenes.PlanOf(level + 1);
            Assert.True(b.FoesPerWave.Sum() >= a.FoesPerWave.Sum(), $"foes at {level + 1}");
            // Health has to rise strictly, while the foe total and the firing interval may stay
            // level from one trial to the next.
            Assert.True(b.Health > a.Health);
            Assert.True(b.FireEvery <= a.FireEvery);
        }
        // The pairwise check on foes would pass if the total never grew, so this one demands real
        // growth over the whole run.
        Assert.True(TrialScenes.PlanOf(17).FoesPerWave.Sum() > 3 * TrialScenes.PlanOf(1).FoesPerWave.Sum());
    }

    [Theory]
    [InlineData(1, 37, FighterKind.battle_tamufeet_player)]
    [InlineData(2, 39, FighterKind.battle_player_delvano1)]
    [InlineData(17, 69, FighterKind.battle_tamufeet_player)]
    public void Each_trial_follows_its_pre_scene_with_its_hero(int level, int number, FighterKind hero)
    {
        var engine = StageFixture.Game($"scene_{level:00}");
        Assert.Equal(number, engine.Scene.Number);
        // Pre-scenes and trials alternate in the scene list: trial 1 is number 37, so pre1 is 36,
        // and trial 2 is 39 with pre2 at 38.
        Assert.Equal("pre" + level, engine.SceneList.NameOf(number - 1));
        Assert.Equal(hero, TrialScenes.HeroOf(level));
        var heroObject = engine.Scene.FindWithTag("Player")!;
        // Compares the run-time class name with the enum member's name, so the two must stay
        // spelled alike. Single also fails if the hero carries two fighters.
        Assert.Equal(hero.ToString(), heroObject.Components.OfType<PlayerFighter>().Single().GetType().Name);
        Assert.NotNull(engine.Scene.FindByName("transformacao"));
        Assert.NotNull(engine.Find<Skybout.Game.Story.GameManager2>());
    }

    [Fact]
    public void Waves_come_one_after_another_and_the_last_one_down_opens_the_next_pre_scene()
    {
        var engine = StageFixture.Game("scene_07");
        var plan = TrialScenes.PlanOf(7);
        engine.Step(); // the first wave comes at once
        for (int w = 0; w < plan.Waves; w++)
        {
            var foes = Foes(engine);
            Assert.Equal(plan.FoesPerWave[w], foes.Count);
            Assert.All(foes, f => Assert.Equal(plan.Health, f.health2));
            // Damage equal to the planned health must be enough to down a foe. The half second
            // after it lets the fallen leave the scene but ends before the next wave comes.
            foreach (var f in foes) f.TakeDamage(plan.Health);
            engine.Run(0.5);
            Assert.Empty(Foes(engine));
            // With the 0.5 s above this makes 1.6 s since the wave fell, enough for the next one
            // to appear. It is skipped after the last wave so that the win can be read before the
            // scene changes.
            if (w < plan.Waves - 1) engine.Run(1.1);
        }
        Assert.True(engine.Find<TrialWaves>().won);
        Assert.Equal("scene_07", engine.Scene.Name);
        engine.Run(1.1);
        Assert.Equal("pre8", engine.Scene.Name);
    }

    [Fact]
    public void A_wave_with_a_foe_still_up_goes_on_and_so_does_the_last_one()
    {
        var engine = StageFixture.Game("scene_07");
        var waves = engine.Find<TrialWaves>();
        engine.Step();
        // Spares the first `left` foes and downs the rest. The 3 s that follow are longer than the
        // pause between waves, so a wave that was able to advance has done so by the time it
        // returns.
        void DownAllBut(int left)
        {
            foreach (var f in Foes(engine).Skip(left)) f.TakeDamage(10000);
            engine.Run(3);
        }
        DownAllBut(1);
        Assert.Single(Foes(engine));
        Assert.Equal("Wave 1 of 3", waves.caption!.Text);
        DownAllBut(0);
        Assert.Equal("Wave 2 of 3", waves.caption.Text);
        DownAllBut(0);
        Assert.Equal(3, Foes(engine).Count);
        DownAllBut(1);
        Assert.Single(Foes(engine));
        // The final wave has its own caption in place of "Wave 3 of 3".
        Assert.Equal("Last wave!", waves.caption.Text);
        Assert.False(waves.won);
        Assert.Equal("scene_07", engine.Scene.Name);
        DownAllBut(0);
        // By now the scene has moved on, so this reads the text through the component kept from
        // the trial that was left.
        Assert.Equal("Trial cleared!", waves.caption.Text);
    }

    [Fact]
    public void A_foe_turns_to_the_hero_on_either_side_and_fires_at_it_at_its_own_pace()
    {
        var engine = StageFixture.Game("scene_01");
        var plan = TrialScenes.PlanOf(1);
        engine.Step();
        var foe = engine.Scene.FindComponents<TrialFoe>(includeInactive: false).Single();
        var hero = engine.Scene.FindWithTag("Player")!;
        // Empties the log first, so a shot fired before the watch begins is not counted.
        engine.Log.Drain();
        var shots = new List<(long Frame, float Vx)>();
        var facing = new List<float>();
        // Steps one frame at a time, so each shot gets its exact frame. Contains looks for a whole
        // log line equal to the word, and the shot nearest the fire point is taken as the new one,
        // since earlier ones have flown off. The facing is noted once per call, at the end.
        void Watch(double seconds)
        {
            for (int i = 0; i < GameClock.FramesFor(seconds); i++)
            {
                engine.Step();
                if (!engine.Log.Drain().Contains("disparou")) continue;
                var shot = engine.Scene.FindComponents<magia_enemy>(includeInactive: false)
                    .OrderBy(m => Vector2.Distance(m.Position, foe.firePoint!.Position)).First();
                shots.Add((engine.Scene.Clock.Frame, shot.rb!.Velocity.X));
            }
            facing.Add(foe.Owner.RotationY);
        }
        Watch(3 * plan.FireEvery);
        // The hero on the foe's right now: it turns round and fires that way.
        int turn = shots.Count;
        hero.Position = new Vector2(foe.Position.X + 7, hero.Position.Y);
        Watch(3 * plan.FireEvery);
        Assert.Equal([-180f, 0f], facing.Take(2));
        // Without at least two shots on each side, the direction checks below could pass on an
        // empty list.
        Assert.True(turn >= 2 && shots.Count - turn >= 2, $"{turn} shots, then {shots.Count - turn}");
        Assert.All(shots.Take(turn), s => Assert.True(s.Vx < 0));
        Assert.All(shots.Skip(turn), s => Assert.True(s.Vx > 0));
        int pace = GameClock.FramesFor(plan.FireEvery);
        // One frame either way allows for rounding. The pair on both sides of the turn is compared
        // too, so turning must not upset the firing rhythm.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i].Frame - shots[i - 1].Frame, pace - 1, pace + 1);
        // No pace, no shots.
        foe.fireEvery = 0;
        int before = shots.Count;
        Watch(2 * plan.FireEvery);
        Assert.Equal(before, shots.Count);
    }

    [Fact]
    public void The_hero_moves_from_the_first_frame_and_stops_when_a_wave_ends()
    {
        var engine = StageFixture.Game("scene_01");
        var hero = engine.Scene.FindWithTag("Player")!;
        var body = hero.GetComponent<Rigidbody>()!;
        float x0 = hero.Position.X;
        engine.Input.SetKey("d", true);
        engine.Step();
        Assert.Equal(16f, body.Velocity.X);
        Assert.True(hero.Position.X > x0, "the hero answers the keys on the trial's first frame");
        Assert.NotEmpty(Foes(engine));

        // Running when the wave's last foe falls, then the key let go: it stops where it is.
        engine.Run(0.2);
        foreach (var f in Foes(engine)) f.TakeDamage(10000);
        engine.Step();
        Assert.Null(engine.Scene.FindWithTag("enemy"));
        engine.Input.SetKey("d", false);
        engine.Step();
        float stoppedAt = hero.Position.X;
        engine.Run(0.5);
        Assert.Equal(0f, body.Velocity.X);
        // Measured from the step after the key is released, since the engine needs that frame to
        // act on it.
        Assert.Equal(stoppedAt, hero.Position.X, 3);
        // And it can still move before the next wave.
        engine.Input.SetKey("a", true);
        engine.Run(0.2);
        // At the speed of 16 checked above, 0.2 s covers about 3.2, so a threshold of 2 leaves a
        // margin.
        Assert.True(hero.Position.X < stoppedAt - 2f);
        Assert.Null(engine.Scene.FindWithTag("enemy"));
    }

    [Fact]
    public void The_hero_destroyed_starts_the_trial_again_two_seconds_later()
    {
        var engine = StageFixture.Game("scene_02");
        engine.Run(0.5);
        var scene = engine.Scene;
        scene.Destroy(scene.FindWithTag("Player")!);
        engine.Run(1.9);
        // Compares the scene object, because the restarted trial has the same name. It must still
        // be the old one at 1.9 s and a new one at 2.1 s.
        Assert.Same(scene, engine.Scene);
        Assert.True(engine.Find<TrialWaves>().lost);
        engine.Run(0.2);
        Assert.NotSame(scene, engine.Scene);
        Assert.Equal("scene_02", engine.Scene.Name);
    }

    /// <summary>
    /// The last number is the health lost. The hit box counts with no tag of its own, while the two
    /// shots share a name and differ by tag alone: fireball costs 25, fireball2 nothing.
    /// </summary>
    [Theory]
    [InlineData("HitBox", "Untagged", 40)]
    [InlineData("shot", "fireball", 25)]
    [InlineData("shot", "fireball2", 0)]
    public void A_foe_takes_the_heros_hit_box_and_shots(string name, string tag, int lost)
    {
        var engine = StageFixture.Game("scene_03");
        engine.Run(3.1);
        var foe = Foes(engine)[0];
        int before = foe.health2;
        var hit = new GameObject(name) { Tag = tag, LocalPosition = foe.Position };
        hit.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic });
        hit.AddComponent(new BoxCollider(0.5f, 0.5f, trigger: true));
        engine.Scene.Add(hit);
        engine.Step();
        Assert.Equal(before - lost, foe.health2);
    }

    [Fact]
    public void A_scripted_run_plays_scene_01_to_the_loading_of_pre2()
    {
        var plan = TrialScenes.PlanOf(1);
        var s = new StringBuilder("load scene_01\nwait 3.1\n");
        for (int w = 0; w < plan.Waves; w++)
        {
            // One call with full health for each planned foe, since a wave ends only when all of
            // its foes are down.
            for (int i = 0; i < plan.FoesPerWave[w]; i++) s.AppendLine($"call deatheffect.TakeDamage {plan.Health}").AppendLine("wait 0.2");
            // The state is printed 0.2 s after the wave's last foe falls, still inside the trial.
            // The 1.5 s after it cover the pause before the next wave or, at the end, before pre2.
            s.AppendLine("state").AppendLine("wait 1.5");
        }
        s.AppendLine("state");
        var engine = GameSetup.CreateEngine(null, 5, new GameLog { WarningSink = TextWriter.Null });
        engine.Start(0);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(new ScriptRunner(engine, stdout).Run(new StringReader(s.ToString()), stderr) == 0, stderr.ToString());
        var scenes = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("scene").GetString()).ToList();
        // Each output line is one JSON object: one per wave, then the final one, taken after the
        // scene has changed.
        Assert.Equal([.. Enumerable.Repeat("scene_01", plan.Waves), "pre2"], scenes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_hero_clears_a_trial_with_its_own_attacks(int level)
    {
        var engine = StageFixture.Game($"scene_{level:00}");
        var input = engine.Input;
        string next = engine.SceneList.NameOf(engine.Scene.Number + 1);
        // Ninety seconds of frames is the limit; a hero that gets stuck fails the name check below
        // instead of looping forever.
        for (int i = 0; i < GameClock.FramesFor(90) && engine.Scene.Name != next; i++)
        {
            var hero = engine.Scene.FindWithTag("Player");
            var foe = engine.Scene.FindComponents<TrialFoe>(includeInactive: false)
                .OrderBy(f => hero == null ? 0 : Vector2.Distance(f.Position, hero.Position)).FirstOrDefault();
            // Keys stay down until released, so last frame's direction is cleared before a new one
            // is chosen.
            input.ReleaseAll();
            if (hero != null && foe != null)
            {
                // Only one direction is held per frame, sideways first: an offset of (2, 3)
                // presses just "d", and "up" waits until the foe is within 1.6 to the side.
                var d = foe.Position - hero.Position;
                // Stand off a little to the side the foe is on, level with it, and swing.
                if (d.X > 1.6f) input.SetKey("d", true);
                else if (d.X < -1.6f) input.SetKey("a", true);
                else if (d.Y > 0.6f) input.SetKey("up", true);
                input.SetKey("space", true);
            }
            engine.Step();
        }
        Assert.Equal(next, engine.Scene.Name);
    }
}
