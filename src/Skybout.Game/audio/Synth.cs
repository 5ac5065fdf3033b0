using Skybout.Engine;

namespace Skybout.Game.Audio;

public enum Wave { Pulse50, Pulse25, Pulse12, Triangle, Saw, Sine }

/// <summary>How a note swells and fades: attack and release in seconds, decay towards the sustain level per second.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.004f, 6f, 0.25f, 0.04f);
    public static readonly Envelope Lead = new(0.01f, 3f, 0.6f, 0.06f);
    public static readonly Envelope Pad = new(0.06f, 1f, 0.7f, 0.2f);
    public static readonly Envelope Bass = new(0.004f, 4f, 0.5f, 0.03f);
}

/// <summary>
/// A tiny chiptune synthesizer: oscillators with envelopes and drums mixed into a float buffer. Buffers that
/// loop wrap every tail round to the start, so the loop has no seam.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.SampleRate;

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Pulse50 => phase < 0.5 ? 1f : -1f,
        Wave.Pulse25 => phase < 0.25 ? 1f : -1f,
        Wave.Pulse12 => phase < 0.125 ? 1f : -1f,
        Wave.Triangle => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0),
        Wave.Saw => (float)(2.0 * phase - 1.0),
        _ => MathF.Sin((float)(phase * 2.0 * Math.PI)),
    };

    /// <summary>
    /// A note of <paramref name="seconds"/> (plus its release) from sample <paramref name="start"/>, added into
    /// <paramref name="buffer"/>. <paramref name="soften"/> is a one-pole low-pass factor (1 = none).
    /// </summary>
    public static void Note(Span<float> buffer, int start, double seconds, double hz, Wave wave, float amp, Envelope env,
        bool wrap, float soften = 1f, float vibrato = 0f)
    {
        int held = Math.Max(1, Samples(seconds));
        int release = Math.Max(1, Samples(env.Release));
        int attack = Math.Max(1, Samples(env.Attack));
        int total = held + release;
        float decayStep = MathF.Exp(-env.Decay / Rate);
        double inc = hz / Rate;
        double phase = 0;
        float level = 1f, y = 0f, releaseFrom = 0f;
        // Vibrato fades in after the first tenth of a second, as a singer's would.
        double vibInc = 5.5 / Rate;
        double vibPhase = 0;
        int n = buffer.Length;
        for (int i = 0; i < total; i++)
        {
            int j = start + i;
            if (j >= n)
            {
                if (!wrap) break;
                j -= n;
                if (j >= n) break;
            }
            float e;
            if (i < attack) e = (float)i / attack;
            else if (i < held)
            {
                level = env.Sustain + (level - env.Sustain) * decayStep;
                e = level;
            }
            else
            {
                if (i == held) releaseFrom = i < attack ? (float)i / attack : level;
                e = releaseFrom * (1f - (float)(i - held) / release);
            }
            double step = inc;
            if (vibrato > 0f && i > Rate / 10)
            {
                vibPhase += vibInc;
                if (vibPhase >= 1) vibPhase -= 1;
                step *= 1.0 + vibrato * Math.Sin(vibPhase * 2.0 * Math.PI);
            }
            phase += step;
            if (phase >= 1) phase -= Math.Floor(phase);
            float x = Osc(wave, phase);
            y += soften * (x - y);
            buffer[j] += y * e * amp;
        }
    }

    /// <summary>A bass drum: a sine that falls from a thump to a low hum.</summary>
    public static void Kick(Span<float> buffer, int start, float amp, bool wrap)
    {
        int len = Samples(0.22);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            int j = Wrap(buffer.Length, start + i, wrap);
            if (j < 0) break;
            float t = (float)i / Rate;
            double hz = 48 + 120 * Math.Exp(-t * 28);
            phase += hz / Rate;
            buffer[j] += MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 11) * amp;
        }
    }

    /// <summary>A snare: a noise burst over a short tone.</summary>
    public static void Snare(Span<float> buffer, int start, float amp, bool wrap, ref uint seed)
    {
        int len = Samples(0.16);
        float prev = 0;
        for (int i = 0; i < len; i++)
        {
            int j = Wrap(buffer.Length, start + i, wrap);
            if (j < 0) break;
            float t = (float)i / Rate;
            float noise = Noise(ref seed);
            float bright = noise - 0.6f * prev;
            prev = noise;
            float tone = MathF.Sin(t * 2 * MathF.PI * 185f) * MathF.Exp(-t * 40);
            buffer[j] += (bright * 0.7f * MathF.Exp(-t * 22) + tone * 0.6f) * amp;
        }
    }

    /// <summary>A closed hi-hat: high-passed noise, very short.</summary>
    public static void Hat(Span<float> buffer, int start, float amp, bool wrap, ref uint seed)
    {
        int len = Samples(0.045);
        float prev = 0;
        for (int i = 0; i < len; i++)
        {
            int j = Wrap(buffer.Length, start + i, wrap);
            if (j < 0) break;
            float t = (float)i / Rate;
            float noise = Noise(ref seed);
            buffer[j] += (noise - prev) * 0.5f * MathF.Exp(-t * 80) * amp;
            prev = noise;
        }
    }

    static int Wrap(int n, int j, bool wrap)
    {
        if (j < n) return j;
        return wrap && j - n < n ? j - n : -1;
    }

    /// <summary>White noise in -1..1 from a xorshift state (deterministic, no shared generator).</summary>
    public static float Noise(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Scale the mix so that its loudest sample reaches <paramref name="peak"/>, then to 16-bit.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> mix, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < mix.Length; i++)
        {
            float a = Math.Abs(mix[i]);
            if (a > max) max = a;
        }
        float gain = peak * 32767f / max;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)Math.Clamp(mix[i] * gain, -32767f, 32767f);
        return pcm;
    }
}

/// <summary>
/// A float mix outside the managed heap, given back when disposed: a second of mix in an array would be
/// large-object garbage, which stays in the process until a full collection.
/// </summary>
public unsafe ref struct MixBuffer
{
    float* samples;

    /// <summary>The mix, zeroed.</summary>
    public Span<float> Span { get; }

    public MixBuffer(int length)
    {
        samples = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)length, sizeof(float));
        Span = new Span<float>(samples, length);
    }

    public void Dispose()
    {
        System.Runtime.InteropServices.NativeMemory.Free(samples);
        samples = null;
    }
}
