/*
 * Builds the tournament arena through ArenaKit and checks both its parts and how it plays. Arena
 * starts a headless engine whose second scene is the arena, then switches on one fighter and one
 * opponent, and hands back the engine with the built parts. One test walks the whole cast
 * comparing components, tags and layers with the requested ArenaSpec; another plays a scripted
 * fight until the scene changes. The last two call ArenaKit without an engine, for build time and
 * for the pieces used by trials.
 */
using System.Diagnostics;
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

public class ArenaKitTests
{
    /// <summary>An arena as the assembly leaves it: every fighter tagged "Player2" on layer 30, the chosen one "Player" on 31.</summary>
    static (GameEngine Engine, ArenaObjects Parts) Arena(ArenaSpec spec, int player = 5, int enemy = 12)
    {
        // Filled by the scene callback below, so it stays null until engine.Start has built the
        // arena.
        ArenaObjects? parts = null;
        var list = new SceneList();
        // The order counts: title takes index 0, which makes the arena the scene that Start(1)
        // opens. Title is also where the fight test expects to land when the fight ends.
        list.Add("title", _ => { });
        list.Add("battle_arena8", s =>
        {
            parts = ArenaKit.Build(s, spec);
            var p = parts.Fighters[player];
            p.Tag = "Player";
            p.Layer = GameSetup.ChosenFighterLayer;
            p.LocalPosition = parts.StartPosition.Position;
            p.SetActive(true);
            parts.Opponents[enemy].SetActive(true);
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        GameSetup.Configure(engine);
        engine.Start(1);
        return (engine, parts!);
    }

    [Theory]
    [InlineData(FighterKind.player_battle, OpponentKind.enemy_battle, true)]
    [InlineData(FighterKind.player_battle_top2, OpponentKind.enemy_battle_top2, true)]
    [InlineData(FighterKind.player_battle2, OpponentKind.enemy_battle, false)]
    public void Every_entry_of_the_cast_has_its_fighter_and_opponent(FighterKind fighter, OpponentKind opponent, bool charge)
    {
        var (engine, parts) = Arena(new ArenaSpec(fighter, opponent));
        Assert.Equal(71, parts.Fighters.Count);
        Assert.Equal(71, parts.Opponents.Count);
        for (int i = 0; i < 71; i++)
        {
            var f = parts.Fighters[i];
            var c = f.GetComponent<PlayerFighter>()!;
            // The enum member's name must equal the component's class name, so renaming one
            // without the other fails here.
            Assert.Equal(fighter.ToString(), c.GetType().Name);
            // A fighter kind with the charge move carries a sixth audio source, and its arena a
            // fourth button, bound to aura_pointerDown.
            Assert.Equal(charge ? 6 : 5, f.GetComponents<AudioSource>().Count);
            Assert.Equal("HitBox", c.attackHitBox!.Name);
            Assert.True(c.attackHitBox.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal("fireball", c.magia!.Tag);
            Assert.NotNull(c.magia.GetComponent<powerball>());
            Assert.NotNull(c.explosao!.GetComponent<explosao_script>());
            Assert.NotNull(c.joystick);
            // Index 5 is the default player that Arena moved to the chosen layer; the other 70
            // must still be on layer 30. Index 12 plays the same part for the active opponent
            // below.
            Assert.Equal(i == 5 ? 31 : 30, f.Layer);

            var e = parts.Opponents[i];
            Assert.Equal("enemy", e.Tag);
            Assert.Equal(i == 12, e.ActiveSelf);
            Assert.Equal(5, e.GetComponents<AudioSource>().Count);
            var o = e.GetComponent<ArenaOpponent>()!;
            Assert.Equal(opponent.ToString(), o.GetType().Name);
            Assert.Equal("fireball2", o.magia!.Tag);
            Assert.NotNull(o.magia.GetComponent<magia_enemy>());
            Assert.Equal("HitBox", o.attackHitBox!.Name);
        }
        var buttons = engine.Scene.FindComponents<Button>();
        Assert.Equal(charge ? 4 : 3, buttons.Count);
        // Each button targets as many objects as there are fighters, not just the one chosen.
        Assert.All(buttons, b => Assert.Equal(71, b.Targets.Count));
        Assert.Equal(charge, buttons.Any(b => b.IsBoundTo("aura_pointerDown")));
        Assert.All(buttons, b => Assert.False(string.IsNullOrEmpty(b.Key)));
    }

    [Fact]
    public void A_fight_in_the_arena_runs_both_ways_and_ends_in_a_death()
    {
        var (engine, parts) = Arena(new ArenaSpec(FighterKind.player_battle, OpponentKind.enemy_battle));
        // Hero, foe and button are fetched before the loop because the arena is no longer the
        // current scene once the fight is over, yet their health is still read at the end.
        var hero = parts.Fighters[5].GetComponent<PlayerFighter>()!;
        var foe = parts.Opponents[12].GetComponent<ArenaOpponent>()!;
        var attack = engine.Scene.FindComponents<Button>().First(b => b.IsBoundTo("attack_player"));
        var errors = new List<string>();
        // The hero runs in, shoots and swings; the opponent chases, fires and swings back.
        for (int frame = 0; frame < 60 * 120 && engine.Scene.Name == "battle_arena8"; frame++)
        {
            // Keys are set anew on each frame, which also releases them: "d" is down for the first
            // 20 frames of every 120, and "k" for a single frame in every 90.
            engine.Input.SetKey("d", frame % 120 < 20);
            engine.Input.SetKey("k", frame % 90 == 0);
            if (frame % 20 == 0) attack.Click();
            engine.Step();
            // Draining after each step collects only the lines that report a call or button
            // operation that could not be resolved; other log lines are dropped.
            errors.AddRange(engine.Log.Drain().Where(l => l.Contains("no method") || l.Contains("no operation") || l.StartsWith("Button", StringComparison.Ordinal)));
        }
        Assert.Empty(errors);
        // Fails if the time limit ran out with both still fighting, since the scene would still be
        // the arena.
        Assert.Equal("title", engine.Scene.Name);
        // Health is read by field name through reflection, which also finds non-public and
        // inherited fields. One of the two being below 2000 is enough.
        Assert.True(hero.health < 2000 || Fight.Get<int>(foe, "health") < 2000);
    }

    [Fact]
    public async Task The_arena_builds_off_the_frame_thread_in_good_time()
    {
        var spec = new ArenaSpec(FighterKind.player_battle, OpponentKind.enemy_battle);
        var scene = new Scene("battle_arena8", 32);
        // This build proves that ArenaKit works on a pool thread, as await rethrows anything it
        // throws. It also absorbs first-use costs such as JIT compilation, so the timed build
        // after it measures the work itself.
        await Task.Run(() => ArenaKit.Build(scene, spec));
        var watch = Stopwatch.StartNew();
        var again = new Scene("battle_arena8", 32);
        ArenaKit.Build(again, spec);
        watch.Stop();
        Assert.True(watch.ElapsedMilliseconds < 1000, $"built in {watch.ElapsedMilliseconds} ms");
        Assert.Contains(again.Objects, o => o.Name == "StartPosition");
    }

    [Fact]
    public void The_trial_pieces_are_what_the_trials_expect()
    {
        // Unlike the arena's fighters, which Arena has to tag, layer and activate, a trial hero
        // must come out of ArenaKit ready to play.
        var hero = ArenaKit.Hero(new Scene("scene_01", 37), FighterKind.battle_tamufeet_player, 2, new(0, 0));
        Assert.Equal("Player", hero.Tag);
        Assert.Equal(31, hero.Layer);
        Assert.True(hero.ActiveSelf);
        Assert.Equal("fireball2", ArenaKit.FoeShotTemplate(3).Tag);
        Assert.True(ArenaKit.FoeShotTemplate(3).IsTemplate);
        Assert.Equal("fireball2", ArenaKit.BlobTemplate().Tag);
        Assert.NotNull(ArenaKit.BlobTemplate().GetComponent<gosma>());
    }
}
