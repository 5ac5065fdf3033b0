/*
 * Tests how a battle arena is put together from the saved player_index and enemy_index, and how
 * its background is chosen. The arena tests drive the real scenes through Play and leave the
 * common checks to ArenaAssertions. The rest run single components in a one-scene engine made by
 * Fixture; RunPicker builds on it to run one background picker and hand it back with its chosen
 * sprite. In both styles the preferences must be stored before the scene starts, because the
 * components read them as it comes up.
 */
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Setup;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Setup;

public class ArenaTests
{
    /// <summary>
    /// Each arena with the one background picker class it must carry; the names are compared with
    /// the component's type name.
    /// </summary>
    public static TheoryData<string, string> Pickers => new()
    {
        { "battle_arena", nameof(background_battle) },
        { "battle_arena2", nameof(background_battle) },
        { "battle_arena3", nameof(background_battle) },
        { "battle_arena5", nameof(background_battle) },
        { "battle_arena6", nameof(background_battle) },
        { "battle_arena7", nameof(background_battle) },
        { "battle_arena8", nameof(battle_bg) },
        { "battle_arena8_2", nameof(battle_bg_top2) },
    };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void Every_arena_is_assembled_from_the_saved_pair(string arena, string picker)
    {
        // 70 is the last valid index of the 71 entries, so this also shows that the lists reach
        // their end.
        var play = new Play().Do("pref player_index 70", "pref enemy_index 70", "load " + arena, "frames 1");
        ArenaAssertions.Shows(play, fighter: 70, opponent: 70);
        var cast = play.Find<characters>();
        Assert.Equal((71, 71), (cast.characterPrefabs.Count, cast.enemyPrefabs.Count));

        // The two portraits are sprite pickers as well; without them exactly one picker, the
        // background's, may remain.
        var pickers = play.Engine.Scene.FindComponents<SpritePicker>().Where(p => p is not facePlayer and not faceEnemy).ToList();
        var background = Assert.Single(pickers);
        Assert.Equal(picker, background.GetType().Name);
        Assert.True(background.sprites.Count >= 5);
        Assert.Contains(background.image!.Sprite, background.sprites);
        // The picture fills 1280 by 720 at depth -100.
        Assert.Equal((-100, 1280f, 720f), (background.image.Depth, background.image.Rect.W, background.image.Rect.H));

        Assert.NotNull(play.Find<manager_battle>());
        var dummy = play.Find<Skybout.Game.Combat.enemy_battle2>().Owner;
        Assert.NotEqual("enemy", dummy.Tag); // never mistaken for the opponent
        Assert.NotNull(play.Find<backsound>());
        // No banner during a fight.
        Assert.DoesNotContain(play.Engine.Scene.Objects.SelectMany(o => o.Components),
            c => c.GetType().Namespace == "Skybout.Game.Ads");
    }

    [Theory]
    [InlineData("Battle_arena8", "battle_arena8")]
    [InlineData("Battle_arena8_2", "battle_arena8_2")]
    public void The_survival_runs_capitalised_names_reach_the_same_arenas(string asked, string arena)
    {
        var play = new Play().Do("pref player_index 2", "pref enemy_index 17", "load 0", "frames 1");
        // Goes to the loader directly with the capitalised name, from a running title scene; the
        // frames after it let the change of scene take place.
        play.Engine.Loader.Load(asked);
        play.Do("frames 2");
        Assert.Equal(arena, play.Scene);
        ArenaAssertions.Shows(play, fighter: 2, opponent: 17);
    }

    [Theory]
    [InlineData(99, 3, "\"player_index\" 99")]
    [InlineData(-4, 3, "\"player_index\" -4")]
    [InlineData(3, 71, "\"enemy_index\" 71")]
    public void An_index_no_list_holds_logs_one_line_and_fights_with_entry_0(int player, int enemy, string named)
    {
        var play = new Play().Do($"pref player_index {player}", $"pref enemy_index {enemy}", "load battle_arena6");
        // Empties the log first, so that the single line expected below must have been written in
        // the next two frames.
        play.Engine.Log.Drain();
        play.Do("frames 2");
        var line = Assert.Single(play.Engine.Log.Drain(), l => l.StartsWith("characters:", StringComparison.Ordinal));
        Assert.Contains(named, line);
        // Only the bad index falls back. 99 and 3 give fighter 0 against opponent 3; 3 and 71 give
        // fighter 3 against opponent 0, since 71 is one past the last entry.
        ArenaAssertions.Shows(play, fighter: player is >= 0 and < 71 ? player : 0, opponent: enemy is >= 0 and < 71 ? enemy : 0);
        // The fallback fight must still be a working scene: escape leads back to the title, scene
        // 0.
        play.Do("wait 1", "tap escape", "frames 1");
        Assert.Equal(0, play.Engine.Scene.Number);
    }

    [Fact]
    public void Characters_turns_every_fighter_off_but_touches_no_other_opponent()
    {
        var engine = Fixture(scene =>
        {
            // All five begin switched on, tagged and layered as the player, so the retagging to
            // Player2 and layer 30 has to be done by the component.
            var fighters = Enumerable.Range(0, 5).Select(i => scene.Add(new GameObject("f" + i) { Tag = "Player", Layer = 31 })).ToList();
            var opponents = Enumerable.Range(0, 3).Select(i => scene.Add(new GameObject("e" + i) { Layer = 7 })).ToList();
            var start = scene.Add(new GameObject("start") { LocalPosition = new(-4.5f, 2f) });
            scene.Add("characters", new characters { characterPrefabs = fighters, enemyPrefabs = opponents, playerPosition = start });
        }, ("player_index", 3), ("enemy_index", 1));
        var cast = engine.Scene.FindComponents<characters>().Single();
        var chosen = cast.characterPrefabs[3];
        Assert.Equal((true, "Player", 31, new System.Numerics.Vector2(-4.5f, 2f)), (chosen.ActiveSelf, chosen.Tag, chosen.Layer, chosen.Position));
        Assert.All(cast.characterPrefabs.Where(f => f != chosen), f => Assert.Equal((false, "Player2", 30), (f.ActiveSelf, f.Tag, f.Layer)));
        // Opponents left on by the scene data stay on; the chosen one keeps its own layer and tag.
        Assert.All(cast.enemyPrefabs, e => Assert.True(e.ActiveSelf));
        Assert.Equal(7, cast.enemyPrefabs[1].Layer);
        // Every fighter was created with this tag, and f0 to f2 come before the chosen one; the
        // lookup finds f3 only because the others were changed.
        Assert.Same(chosen, engine.Scene.FindWithTag("Player"));
    }

    /// <summary>
    /// Steps 1 to 12 each have a fixed entry; 0 and 13 lie just outside that range and change
    /// nothing.
    /// </summary>
    public static TheoryData<int, int, int> Top2Steps => new()
    {
        // "story", "storyscene", entry shown (-1: the scene data's sprite stays)
        { 1, 1, 0 }, { 1, 2, 0 }, { 1, 3, 1 }, { 1, 4, 4 }, { 1, 5, 4 }, { 1, 6, 1 }, { 1, 7, 2 }, { 1, 8, 2 },
        { 1, 9, 2 }, { 1, 10, 1 }, { 1, 11, 3 }, { 1, 12, 3 }, { 1, 13, -1 }, { 1, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Top2Steps))]
    public void The_second_tournaments_story_steps_choose_its_background(int story, int storyscene, int entry)
    {
        // Twenty seeds show that the story step alone decides: a picker that still drew at random
        // would differ on some of them.
        for (int seed = 0; seed < 20; seed++)
        {
            var picker = RunPicker(new battle_bg_top2(), 5, seed, ("story", story), ("storyscene", storyscene));
            Assert.Equal(entry < 0 ? "scene_data" : "bg" + entry, picker.image!.Sprite!.Name);
        }
    }

    [Theory]
    [InlineData("battlemode", 1)]
    [InlineData("battlemode", 3)]
    [InlineData("survival", 4)]
    [InlineData("survival", 7)]
    [InlineData("battlemode", 11)]
    public void A_storyscene_left_over_from_the_story_leaves_the_second_tournaments_background_to_the_draw(string mode, int storyscene)
    {
        // The same seed gives the same draw, so the two runs may differ only if storyscene is
        // consulted. In a story, storyscene 3 would force bg1 for every seed; here it must leave
        // the drawn name as it was.
        for (int seed = 0; seed < 20; seed++)
        {
            var drawn = RunPicker(new battle_bg_top2(), 5, seed, (mode, 1)).image!.Sprite!.Name;
            Assert.Equal(drawn, RunPicker(new battle_bg_top2(), 5, seed, (mode, 1), ("storyscene", storyscene)).image!.Sprite!.Name);
        }
    }

    [Fact]
    public void In_the_first_tournaments_story_the_background_is_the_first_whatever_the_draw()
    {
        for (int seed = 0; seed < 50; seed++)
            Assert.Equal("bg0", RunPicker(new battle_bg(), 5, seed, ("story", 1)).image!.Sprite!.Name);
    }

    [Fact]
    public void Outside_a_story_every_background_picker_draws_uniformly()
    {
        // Factories rather than instances, because each run attaches the picker to a new object
        // and needs a fresh one.
        foreach (var make in new Func<SpritePicker>[] { () => new background_battle(), () => new battle_bg(), () => new battle_bg_top2() })
        {
            var counts = new int[3];
            // 3000 draws over 3 sprites should give about 1000 each, and the band allows 150
            // either way. The seeds are fixed, so the counts repeat from run to run. Cutting off
            // "bg" leaves the index; a picker that kept "scene_data" would make the parse throw.
            for (int seed = 0; seed < 3000; seed++)
                counts[int.Parse(RunPicker(make(), 3, seed, ("story", 0)).image!.Sprite!.Name[2..])]++;
            Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        }
    }

    [Fact]
    public void An_empty_sprite_list_leaves_the_picture_alone()
    {
        Assert.Equal("scene_data", RunPicker(new background_battle(), 0, 1).image!.Sprite!.Name);
    }

    /// <summary>
    /// Runs one picker for one frame over count sprites named bg0, bg1 and so on. The image starts
    /// with a sprite named scene_data, so a caller can tell "left alone" from "chose an entry". The
    /// engine is dropped; the result is read from the picker itself.
    /// </summary>
    static SpritePicker RunPicker(SpritePicker picker, int count, int seed, params (string, int)[] prefs)
    {
        Fixture(scene =>
        {
            var o = new GameObject("Background");
            picker.image = o.AddComponent(new UIImage { Sprite = new Sprite("scene_data", 1, 1, () => [Color.Black]) });
            picker.sprites = Enumerable.Range(0, count).Select(i => new Sprite("bg" + i, 1, 1, () => [Color.White])).ToList();
            o.AddComponent(picker);
            scene.Add(o);
        }, seed, prefs);
        return picker;
    }

    /// <summary>
    /// For tests in which the draw plays no part: the seed is fixed at 1.
    /// </summary>
    static GameEngine Fixture(Action<Scene> build, params (string, int)[] prefs) => Fixture(build, 1, prefs);

    /// <summary>
    /// Builds an engine whose only scene is the given one, starts it and runs a single frame, so
    /// callers see the state after the components' first frame. Warnings go to a null writer to
    /// keep the test output quiet.
    /// </summary>
    static GameEngine Fixture(Action<Scene> build, int seed, params (string, int)[] prefs)
    {
        var list = new SceneList();
        list.Add("fixture", build);
        var engine = new GameEngine(new EngineOptions { Scenes = list, Seed = seed, Log = new GameLog { WarningSink = TextWriter.Null } });
        GameSetup.Configure(engine);
        // Has to come before Start: a value stored later would miss the components that read it on
        // their first frame.
        foreach (var (k, v) in prefs) engine.Prefs.SetInt(k, v);
        engine.Start(0);
        engine.Step();
        return engine;
    }
}
