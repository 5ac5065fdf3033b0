using Skybout.Engine;
using static Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;

namespace Skybout.Desktop.Audio;

/// <summary>Where the game's sound goes: drains the mixer's play and stop requests once per drawn frame.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsReady { get; }
    void Update(GameEngine engine);

    /// <summary>A sound of the host's own, not of any object (a hit landing), at the effects volume.</summary>
    void PlayEffect(AudioClip clip, AudioMixer mixer, float volume = 1f);
}

/// <summary>Silence: requests are taken and dropped (tests, the headless host, a machine without a sound device).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsReady => false;

    public void Update(GameEngine engine)
    {
        engine.Audio.Started.Clear();
        engine.Audio.Stopped.Clear();
    }

    public void PlayEffect(AudioClip clip, AudioMixer mixer, float volume = 1f) { }

    public void Dispose() { }
}

/// <summary>
/// Raylib's audio device. Each clip becomes one Sound, made once (the Sound holds its samples then: the clip lets
/// its own go); each playing source plays an alias of it, so two sources of one clip do not cut each other off and
/// keep their own volume. Loops restart when they end. Long music streams instead (<see cref="MusicStreams"/>).
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Sound> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> playing = new();
    readonly List<AudioSource> gone = new();
    readonly MusicStreams music = new();
    // The host's own sounds: a few voices per clip, taken in turn, so that hits in quick succession overlap.
    readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> effects = new(ReferenceEqualityComparer.Instance);
    const int EffectVoices = 4;
    bool paused;
    Scene? scene;

    RaylibAudioOutput() { }

    public bool IsReady => true;

    /// <summary>Sources sounding now, and the sounds and voices held (for tests and the F3 line).</summary>
    public int PlayingCount => playing.Count;
    public int ClipCount => clips.Count;
    public int VoiceCount => voices.Count;

    /// <summary>Music sources streaming now.</summary>
    public int StreamCount => music.Count;

    /// <summary>Whether the device is actually playing this source's voice.</summary>
    public bool IsSounding(AudioSource s) => music.Holds(s) ? music.IsSounding(s) : voices.TryGetValue(s, out var v) && IsSoundPlaying(v);

    /// <summary>
    /// The device, or silence with one line on <paramref name="warnings"/> when there is none. Not into the game's
    /// log: a scripted run's state lines are the same on any machine.
    /// </summary>
    public static IAudioOutput Open(TextWriter warnings)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioOutput();
        warnings.WriteLine("warning: no audio device could be opened; the game plays silently");
        return new NullAudioOutput();
    }

    public void Update(GameEngine engine)
    {
        var mixer = engine.Audio;
        for (int i = 0; i < mixer.Stopped.Count; i++) Stop(mixer.Stopped[i]);
        for (int i = 0; i < mixer.Started.Count; i++) Start(mixer.Started[i], mixer);
        mixer.Started.Clear();
        mixer.Stopped.Clear();

        if (engine.IsPaused != paused)
        {
            paused = engine.IsPaused;
            music.Pause(paused);
            foreach (var s in playing)
                if (voices.TryGetValue(s, out var v))
                {
                    if (paused) PauseSound(v);
                    else ResumeSound(v);
                }
        }
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            var v = voices[s];
            if (!s.Exists() || s.Owner.Scene is not { IsLive: true })
            {
                StopSound(v);
                playing.RemoveAt(i);
                continue;
            }
            if (paused) continue;
            if (!IsSoundPlaying(v))
            {
                if (s.Loop) PlaySound(v);
                else
                {
                    playing.RemoveAt(i);
                    continue;
                }
            }
            SetSoundVolume(v, mixer.VolumeOf(s));
        }
        music.Update(mixer, paused);
        if (engine.Scene != scene)
        {
            scene = engine.Scene;
            ReleaseVoicesOfOldScenes();
            music.ReleaseOldScenes();
        }
    }

    void Start(AudioSource s, AudioMixer mixer)
    {
        if (s.Clip == null || s.Clip.Length == 0 || !s.Exists()) return;
        if (MusicStreams.Streams(s))
        {
            music.Start(s, mixer.VolumeOf(s));
            return;
        }
        if (!voices.TryGetValue(s, out var v))
        {
            v = LoadSoundAlias(SoundOf(s.Clip));
            voices[s] = v;
        }
        StopSound(v);
        SetSoundVolume(v, mixer.VolumeOf(s));
        PlaySound(v);
        if (!playing.Contains(s)) playing.Add(s);
    }

    void Stop(AudioSource s)
    {
        music.Stop(s);
        if (voices.TryGetValue(s, out var v)) StopSound(v);
        playing.Remove(s);
    }

    void ReleaseVoicesOfOldScenes()
    {
        foreach (var (s, v) in voices)
            if (!s.Exists() || s.Owner.Scene is not { IsLive: true }) gone.Add(s);
        foreach (var s in gone)
        {
            if (voices.Remove(s, out var v))
            {
                StopSound(v);
                UnloadSoundAlias(v);
            }
            playing.Remove(s);
        }
        gone.Clear();
    }

    unsafe Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var data = (short*)MemAlloc((uint)(samples.Length * sizeof(short)));
        samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
        var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        clips[clip] = sound;
        clip.Release();
        return sound;
    }

    /// <summary>How many of the host's own voices of a clip are sounding (for tests).</summary>
    public int EffectsSounding(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var set)) return 0;
        int n = 0;
        foreach (var v in set.Voices) if (IsSoundPlaying(v)) n++;
        return n;
    }

    public void PlayEffect(AudioClip clip, AudioMixer mixer, float volume = 1f)
    {
        if (clip.Length == 0 || mixer.Muted) return;
        if (!effects.TryGetValue(clip, out var set))
        {
            var sound = SoundOf(clip);
            var list = new Sound[EffectVoices];
            for (int i = 0; i < list.Length; i++) list[i] = LoadSoundAlias(sound);
            set = (list, 0);
        }
        var v = set.Voices[set.Next];
        effects[clip] = (set.Voices, (set.Next + 1) % EffectVoices);
        StopSound(v);
        SetSoundVolume(v, Math.Clamp(volume, 0f, 1f) * mixer.MasterVolume * mixer.EffectsVolume);
        PlaySound(v);
    }

    /// <summary>Silence every voice (before quitting).</summary>
    public void StopAll()
    {
        music.StopAll();
        foreach (var v in voices.Values) StopSound(v);
        foreach (var (list, _) in effects.Values)
            foreach (var v in list) StopSound(v);
        playing.Clear();
    }

    public void Dispose()
    {
        music.Dispose();
        foreach (var v in voices.Values)
        {
            StopSound(v);
            UnloadSoundAlias(v);
        }
        voices.Clear();
        foreach (var (list, _) in effects.Values)
            foreach (var v in list)
            {
                StopSound(v);
                UnloadSoundAlias(v);
            }
        effects.Clear();
        foreach (var s in clips.Values) UnloadSound(s);
        clips.Clear();
        CloseAudioDevice();
    }
}
