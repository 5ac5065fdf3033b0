using Skybout.Engine;
using Skybout.Desktop.Audio;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The Raylib audio output on the test machine's null sink (./run-tests starts one); silent without a device.</summary>
[Collection(WindowCollection.Name)]
public class AudioOutputTests
{
    /// <summary>
    /// The samples are computed by the function only when the clip needs them: a 440 Hz sine with a
    /// peak of 8000, about a quarter of the 16-bit range. Half a second gives SampleRate / 2
    /// samples.
    /// </summary>
    static AudioClip Tone(string name, double seconds) => new(name, () =>
    {
        var s = new short[(int)(seconds * AudioClip.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / AudioClip.SampleRate));
        return s;
    });

    /// <summary>Scene "a" holds one object with a looping music source of the first clip and a plain source of the second; "b" is empty.</summary>
    static GameEngine TwoSources(AudioClip music, AudioClip other)
    {
        var list = new SceneList();
        list.Add("a", s =>
        {
            var o = new GameObject("Music");
            o.AddComponent(new AudioSource(music, loop: true) { IsMusic = true });
            o.AddComponent(new AudioSource(other));
            s.Add(o);
        });
        // Scenes are started by their place in the list, so Start(0) is "a" and Start(1) is this
        // empty one.
        list.Add("b", _ => { });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Audio.HasOutput = true;
        engine.Start(0);
        return engine;
    }

    [Fact]
    public void Sources_play_stop_and_end_with_their_scene()
    {
        var music = Tone("music", 0.5);
        // Both sources get the same clip on purpose, to tell clips from voices in the counts
        // below.
        var engine = TwoSources(music, music);
        using var output = RaylibAudioOutput.Open(TextWriter.Null);
        if (output is not RaylibAudioOutput raylib)
        {
            // No device: the null output still takes the requests.
            engine.Scene.FindComponent<AudioSource>()!.Play();
            output.Update(engine);
            Assert.Empty(engine.Audio.Started);
            return;
        }
        var sources = engine.Scene.Objects[0].GetComponents<AudioSource>();
        sources[0].Play();
        sources[1].Play();
        output.Update(engine);
        // Two sources are playing, with one clip loaded for both and a voice for each.
        Assert.Equal((2, 1, 2), (raylib.PlayingCount, raylib.ClipCount, raylib.VoiceCount));
        Assert.True(raylib.IsSounding(sources[0]) && raylib.IsSounding(sources[1]));
        Assert.Empty(engine.Audio.Started);

        sources[1].Stop();
        output.Update(engine);
        Assert.Equal(1, raylib.PlayingCount);
        Assert.False(raylib.IsSounding(sources[1]));

        // The new scene has no sources, so the update has to stop the one still playing and give
        // up both voices, including the stopped one.
        engine.Start(1);
        output.Update(engine);
        Assert.Equal((0, 0), (raylib.PlayingCount, raylib.VoiceCount));
    }

    [Fact]
    public void The_hosts_own_sounds_overlap_hit_after_hit_and_a_muted_game_plays_none()
    {
        // No scene is ever started: the host's own effects need only the engine's audio state.
        var engine = new GameEngine(new EngineOptions { Scenes = new SceneList(), Log = new GameLog { WarningSink = TextWriter.Null } });
        var thump = Tone("thump", 0.5);
        using var output = RaylibAudioOutput.Open(TextWriter.Null);
        if (output is not RaylibAudioOutput raylib)
        {
            output.PlayEffect(thump, engine.Audio);
            return;
        }
        // The three starts follow at once and the tone lasts half a second, so all of them should
        // still be sounding when counted.
        for (int i = 0; i < 3; i++) raylib.PlayEffect(thump, engine.Audio);
        Assert.Equal(3, raylib.EffectsSounding(thump));
        // A clip of its own, because the three thumps may still be sounding and would blur the
        // count.
        var quiet = Tone("quiet", 0.5);
        engine.Audio.Muted = true;
        raylib.PlayEffect(quiet, engine.Audio);
        Assert.Equal(0, raylib.EffectsSounding(quiet));
    }

    [Fact]
    public void Long_music_streams_from_its_own_samples_made_beside_the_game_and_short_clips_let_theirs_go()
    {
        int made = 0;
        const double Seconds = 6;
        var piece = new AudioClip("piece", () =>
        {
            Interlocked.Increment(ref made);
            return Tone("x", Seconds).Samples;
        }, (int)(Seconds * AudioClip.SampleRate));
        var hit = Tone("hit", 0.2);
        var engine = TwoSources(piece, hit);
        using var output = RaylibAudioOutput.Open(TextWriter.Null);
        var sources = engine.Scene.Objects[0].GetComponents<AudioSource>();
        sources[0].Play();
        sources[1].Play();
        output.Update(engine);
        if (output is not RaylibAudioOutput raylib)
        {
            // No device: the requests are taken, and a silent game makes no music.
            Assert.Empty(engine.Audio.Started);
            Assert.Equal(0, made);
            return;
        }
        // Its length was known: starting it made nothing on this thread, and it is a stream, not a Sound.
        Assert.Equal((1, 1), (raylib.StreamCount, raylib.ClipCount));
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed.TotalSeconds < 10 && !raylib.IsSounding(sources[0]);)
        {
            Thread.Sleep(5);
            output.Update(engine);
        }
        Assert.True(raylib.IsSounding(sources[0]), "the piece never started");
        Assert.Equal(1, made);
        // The device holds the hit's Sound: the clip's own samples went.
        Assert.False(hit.IsMade);
        Assert.Equal(0.2, hit.Duration, 3);

        engine.Start(1);
        output.Update(engine);
        Assert.Equal(0, raylib.StreamCount);
    }
}
