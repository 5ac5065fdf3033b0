using Skybout.Engine;
using static Raylib_cs.Raylib;
using AudioStream = Raylib_cs.AudioStream;

namespace Skybout.Desktop.Audio;

/// <summary>
/// Long music played as a stream from its own 16-bit samples, a tenth of a second at a time, instead of as one
/// Sound (which the device would hold converted, four times the size, and which takes a frame's worth of time to
/// make). A piece not made yet is made beside the game and starts when ready; once made it stays (the game has
/// eight, some 2 MB each: letting one go would leave that much garbage for a full collection), so a scene that comes
/// back starts its music at once.
/// </summary>
public sealed unsafe class MusicStreams : IDisposable
{
    /// <summary>Music at least this long streams; shorter clips are Sounds.</summary>
    public const double StreamSeconds = 4;
    /// <summary>Frames in each half of a stream's buffer: enough for several slow frames before it runs dry.</summary>
    const int Half = 4096;

    sealed class Voice
    {
        public required AudioStream Stream;
        public required AudioClip Clip;
        public int Position;
        public bool Playing, Started, Loop;
        /// <summary>After the piece's last samples went out: halves of silence still to give before it stops (-1: not yet).</summary>
        public int Tail = -1;
    }

    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    readonly short[] scratch = new short[Half];

    public static bool Streams(AudioSource s) => s.IsMusic && s.Clip is { } c && c.Length >= StreamSeconds * AudioClip.SampleRate;

    public int Count => voices.Count;

    public bool IsSounding(AudioSource s) => voices.TryGetValue(s, out var v) && v.Started && v.Playing && IsAudioStreamPlaying(v.Stream);

    /// <summary>Whether the source streams here (its requests belong to this class).</summary>
    public bool Holds(AudioSource s) => voices.ContainsKey(s);

    public void Start(AudioSource s, float volume)
    {
        var clip = s.Clip!;
        if (!voices.TryGetValue(s, out var v))
        {
            SetAudioStreamBufferSizeDefault(Half);
            v = new Voice { Stream = LoadAudioStream(AudioClip.SampleRate, 16, 1), Clip = clip };
            voices[s] = v;
        }
        else StopAudioStream(v.Stream);
        v.Position = 0;
        v.Playing = true;
        v.Started = false;
        v.Tail = -1;
        v.Loop = s.Loop;
        SetAudioStreamVolume(v.Stream, volume);
        if (!clip.IsMade) _ = Task.Run(() => _ = clip.Samples);
    }

    public void Stop(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v)) return;
        StopAudioStream(v.Stream);
        v.Playing = false;
    }

    public void Pause(bool paused)
    {
        foreach (var v in voices.Values)
            if (v.Started && v.Playing)
            {
                if (paused) PauseAudioStream(v.Stream);
                else ResumeAudioStream(v.Stream);
            }
    }

    /// <summary>Each drawn frame: start what is made, refill the halves played, follow the volume.</summary>
    public void Update(AudioMixer mixer, bool paused)
    {
        foreach (var (s, v) in voices)
        {
            if (!v.Playing || paused) continue;
            if (!v.Started)
            {
                if (!v.Clip.IsMade) continue;
                v.Started = true;
                Feed(v);
                Feed(v);
                PlayAudioStream(v.Stream);
            }
            while (v.Playing && IsAudioStreamProcessed(v.Stream)) Feed(v);
            SetAudioStreamVolume(v.Stream, mixer.VolumeOf(s));
        }
    }

    void Feed(Voice v)
    {
        if (v.Tail == 0)
        {
            // The half with the last samples has been heard.
            StopAudioStream(v.Stream);
            v.Playing = false;
            return;
        }
        if (v.Tail > 0)
        {
            Array.Clear(scratch);
            fixed (short* p = scratch) UpdateAudioStream(v.Stream, p, Half);
            v.Tail--;
            return;
        }
        var samples = v.Clip.Samples;
        int n = samples.Length;
        if (v.Position + Half <= n)
        {
            fixed (short* p = samples) UpdateAudioStream(v.Stream, p + v.Position, Half);
            v.Position += Half;
            if (v.Position == n && !v.Loop) v.Tail = 1;
            else if (v.Position == n) v.Position = 0;
            return;
        }
        // The end of the piece: round to its start when it loops, silence after it when it does not.
        int filled = 0;
        while (filled < Half)
        {
            if (v.Position >= n)
            {
                if (!v.Loop || n == 0)
                {
                    Array.Clear(scratch, filled, Half - filled);
                    v.Tail = 1;
                    break;
                }
                v.Position = 0;
            }
            int take = Math.Min(Half - filled, n - v.Position);
            Array.Copy(samples, v.Position, scratch, filled, take);
            filled += take;
            v.Position += take;
        }
        fixed (short* p = scratch) UpdateAudioStream(v.Stream, p, Half);
    }

    /// <summary>A new scene is live: the streams of sources that are gone close.</summary>
    public void ReleaseOldScenes()
    {
        foreach (var s in voices.Keys)
            if (!s.Exists() || s.Owner.Scene is not { IsLive: true }) gone.Add(s);
        foreach (var s in gone)
            if (voices.Remove(s, out var v))
            {
                StopAudioStream(v.Stream);
                UnloadAudioStream(v.Stream);
            }
        gone.Clear();
    }

    public void StopAll()
    {
        foreach (var v in voices.Values) StopAudioStream(v.Stream);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
        }
        voices.Clear();
    }
}
