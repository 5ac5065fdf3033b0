namespace Skybout.Engine;

/// <summary>
/// A sound made from PCM samples generated in code (mono, 16-bit, 44.1 kHz). The samples are made the first time
/// they are asked for; a host that keeps its own copy may let them go (<see cref="Release"/>), and asking again makes
/// them anew. Its length is known without making it when the maker can tell it (long music).
/// </summary>
[NotState]
public sealed class AudioClip
{
    public const int SampleRate = 44100;
    readonly Func<short[]> generate;
    readonly object gate = new();
    volatile short[]? samples;
    int length;

    public AudioClip(string name, Func<short[]> generate, int length = -1)
    {
        Name = name;
        this.generate = generate;
        this.length = length;
    }

    public string Name { get; }

    public short[] Samples
    {
        get
        {
            if (samples is { } made) return made;
            lock (gate)
            {
                if (samples == null)
                {
                    var s = generate();
                    if (length >= 0 && s.Length != length)
                        throw new InvalidOperationException($"{Name}: made {s.Length} samples, said {length}");
                    length = s.Length;
                    samples = s;
                }
                return samples;
            }
        }
    }

    /// <summary>Whether the samples are there now (asking for them would not make them).</summary>
    public bool IsMade => samples != null;

    /// <summary>Samples in the clip (made first only when the maker could not tell).</summary>
    public int Length => Volatile.Read(ref length) >= 0 ? length : Samples.Length;

    public double Duration => Length / (double)SampleRate;

    /// <summary>The host holds what it needs: the samples may go (asking again makes them anew).</summary>
    public void Release()
    {
        lock (gate) samples = null;
    }

    public override string ToString() => Name;
}

/// <summary>The single volume factor applied to everything the game plays, and what the host's output needs.</summary>
[Snapshotted]
public sealed class AudioMixer
{
    float master = 1f;

    /// <summary>0..1.</summary>
    public float MasterVolume
    {
        get => master;
        set => master = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Host settings on top of the game's own volumes.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    /// <summary>
    /// Whether a host drains <see cref="Started"/> and <see cref="Stopped"/> every frame. Without one (headless) only
    /// the latest requests are kept, so a long fight does not pile them up.
    /// </summary>
    public bool HasOutput { get; set; }

    const int UndrainedLimit = 256;

    /// <summary>Every play request, for the host's output (drained each drawn frame).</summary>
    [field: NotState] public List<AudioSource> Started { get; } = new();
    [field: NotState] public List<AudioSource> Stopped { get; } = new();

    public int PlayCount { get; private set; }

    internal void OnPlay(AudioSource s)
    {
        PlayCount++;
        Add(Started, s);
    }

    internal void OnStop(AudioSource s) => Add(Stopped, s);

    void Add(List<AudioSource> list, AudioSource s)
    {
        if (!HasOutput && list.Count >= UndrainedLimit) list.RemoveRange(0, UndrainedLimit / 2);
        list.Add(s);
    }

    internal void OnSceneChanged()
    {
        Started.Clear();
        // Nobody reads the stops without a host, and each holds its source's whole scene, long gone.
        if (!HasOutput) Stopped.Clear();
    }

    /// <summary>Effective volume of a source right now.</summary>
    public float VolumeOf(AudioSource s) =>
        Muted ? 0f : s.Volume * master * (s.IsMusic ? MusicVolume : EffectsVolume);
}

/// <summary>A sound player on an object. Several on one object keep their order.</summary>
public sealed class AudioSource : Component
{
    double startedAt = double.NaN;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool IsMusic { get; set; }
    public int Plays { get; private set; }

    public AudioSource() { }

    public AudioSource(AudioClip? clip, bool loop = false, float volume = 1f)
    {
        Clip = clip;
        Loop = loop;
        Volume = volume;
    }

    public bool IsPlaying
    {
        get
        {
            if (double.IsNaN(startedAt) || Clip == null || !Owner.Exists()) return false;
            if (Loop) return true;
            return Scene.Clock.Now - startedAt < Clip.Duration;
        }
    }

    public void Play()
    {
        startedAt = Scene.Clock.Now;
        Plays++;
        Engine.Audio.OnPlay(this);
    }

    public void Stop()
    {
        if (double.IsNaN(startedAt)) return;
        startedAt = double.NaN;
        Engine.Audio.OnStop(this);
    }

    internal override void OnCloned()
    {
        startedAt = double.NaN;
        Plays = 0;
    }
}
