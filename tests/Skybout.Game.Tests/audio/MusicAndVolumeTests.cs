/*
 * Checks the choice of music, the master volume and the escape key in small scenes built from
 * AudioKit and manager_battle. Menu scenes hold only music, while Arena adds manager_battle, whose
 * effect on the volume outlasts its scene. Each engine takes a seed, so the track choices can be
 * repeated.
 */
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Audio;

public class MusicAndVolumeTests
{
    static GameEngine NewEngine(int seed, params (string Name, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (n, b) in scenes) list.Add(n, b);
        return new GameEngine(new EngineOptions { Scenes = list, Seed = seed, Log = new GameLog { WarningSink = TextWriter.Null } });
    }

    static void Menu(Scene s) => AudioKit.Music(s, MusicKind.Menu);

    static void Arena(Scene s)
    {
        AudioKit.Music(s, MusicKind.Fight);
        s.Add("manager_battle", new manager_battle());
    }

    /// <summary>Which track each of <paramref name="starts"/> fresh starts of the menu played (0 or 1).</summary>
    static List<int> Choices(int seed, int starts)
    {
        // One engine serves all the starts, so its random sequence runs on; a new engine each time
        // would repeat the same first draw.
        var engine = NewEngine(seed, ("menu", Menu));
        var picks = new List<int>(starts);
        for (int i = 0; i < starts; i++)
        {
            engine.Start(0);
            engine.Step();
            var sources = engine.Scene.FindByName("Music")!.GetComponents<AudioSource>();
            // Exactly one of the two sources may have played, which lets the first one's count
            // alone tell the choice.
            Assert.Equal(1, sources[0].Plays + sources[1].Plays);
            picks.Add(sources[0].Plays == 1 ? 0 : 1);
        }
        return picks;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20261223)]
    public void Backsound_picks_each_track_about_half_the_time_by_the_seeded_random(int seed)
    {
        // The draws are seeded, so the count is the same on every run: the bound cannot flake.
        var picks = Choices(seed, 2000);
        int firsts = picks.Count(p => p == 0);
        // An even choice gives 1000 of 2000 with a standard deviation of about 22, so 100 either
        // way is wide but still catches a real bias.
        Assert.InRange(firsts, 900, 1100);
        Assert.Equal(picks, Choices(seed, 2000));
    }

    [Fact]
    public void Backsound_plays_a_looping_music_track_of_its_kind_from_its_first_frame()
    {
        var engine = NewEngine(3, ("arena", Arena));
        engine.Start(0);
        engine.Step();
        // Single also shows that the other track was never started.
        var playing = Assert.Single(engine.Audio.Started);
        Assert.True(playing.Loop && playing.IsMusic && playing.IsPlaying);
        Assert.Contains(playing.Clip, new[] { Sounds.Music(MusicKind.Fight, 0), Sounds.Music(MusicKind.Fight, 1) });
    }

    [Fact]
    public void After_a_scene_with_manager_battle_every_later_sound_plays_at_0_8()
    {
        var engine = NewEngine(5, ("menu", Menu), ("arena", Arena), ("menu2", Menu));
        engine.Start(0);
        engine.Step();
        Assert.Equal(1f, engine.Audio.MasterVolume);

        engine.Start(1);
        engine.Step();
        Assert.Equal(0.8f, engine.Audio.MasterVolume);

        // None of these scenes has a manager_battle, so the 0.8 must have been carried over, even
        // on returning to the first menu.
        foreach (int next in new[] { 2, 0, 2 })
        {
            engine.Start(next);
            for (int i = 0; i < 30; i++) engine.Step();
            var playing = Assert.Single(engine.Audio.Started);
            Assert.Equal(0.8f * playing.Volume, engine.Audio.VolumeOf(playing), 5);
        }
    }

    /// <summary>
    /// Escape quits from the scene at index 0; from the other it goes back to "title".
    /// </summary>
    [Theory]
    [InlineData(0, true, "title")]
    [InlineData(1, false, "title")]
    public void Manager_battle_holds_the_escape_rule(int start, bool quits, string after)
    {
        var engine = NewEngine(1, ("title", Arena), ("arena", Arena));
        engine.Start(start);
        engine.Step();
        engine.Input.SetKey("escape", true);
        engine.Step();
        Assert.Equal(quits, engine.QuitRequested);
        Assert.Equal(after, engine.Scene.Name);
    }
}
