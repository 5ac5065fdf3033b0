/*
 * Renders each effect as 16-bit samples: a public method allocates a zeroed mix buffer, adds its
 * layers into the span, and lets Synth.ToPcm scale the sum into a managed array before the buffer
 * is freed. Sweep supplies pitched glides, Swish and Rumble filtered noise, and Synth.Note the
 * tuned notes. Layers add up, so their amplitudes matter only relative to one another within an
 * effect. Noise seeds are fixed, so a given effect comes out the same on every call.
 */
namespace Skybout.Game.Audio;

/// <summary>The fighters' and menus' sound effects, made from sweeps, noise and short envelopes.</summary>
public static class Effects
{
    /// <summary>
    /// The loudest sample lands at about 0.9 of full scale (29490 of 32767), however many layers
    /// were summed.
    /// </summary>
    const float Peak = 0.9f;

    /// <summary>Three swings: a light swish, a punch, a heavy blow.</summary>
    public static short[] Attack(int n)
    {
        // Swing 3 needs the longer buffer because its longest sweep lasts 0.25 s, and Sweep cuts
        // whatever passes the end.
        using var mix = new MixBuffer(Synth.Samples(n == 3 ? 0.28 : 0.18));
        var b = mix.Span;
        // The seed must not be zero: the xorshift would stay at zero and give a constant instead
        // of noise. Adding n gives each swing its own noise.
        uint seed = 0x1234u + (uint)n;
        switch (n)
        {
            case 1:
                Swish(b, 0, b.Length, 0.6f, 0.08f, ref seed);
                Sweep(b, 0, 0.06, 900, 500, Wave.Pulse25, 0.25f);
                break;
            case 2:
                Swish(b, 0, b.Length / 2, 0.5f, 0.15f, ref seed);
                Sweep(b, 0, 0.12, 160, 60, Wave.Sine, 1f);
                Sweep(b, 0, 0.05, 400, 200, Wave.Pulse50, 0.2f);
                break;
            default:
                Swish(b, 0, b.Length, 0.5f, 0.2f, ref seed);
                Sweep(b, 0, 0.25, 420, 90, Wave.Pulse50, 0.35f);
                Sweep(b, 0, 0.2, 120, 45, Wave.Sine, 1f);
                break;
        }
        return Synth.ToPcm(b, Peak);
    }

    /// <summary>
    /// A falling buzz whose pitch wobbles 22 times a second by 6% (about 37 Hz either way at 620
    /// Hz), with 60 ms of noise on its onset.
    /// </summary>
    public static short[] Hurt()
    {
        using var mix = new MixBuffer(Synth.Samples(0.3));
        var b = mix.Span;
        Sweep(b, 0, 0.28, 620, 180, Wave.Pulse25, 0.6f, wobble: 22);
        uint seed = 77;
        Swish(b, 0, Synth.Samples(0.06), 0.4f, 0.5f, ref seed);
        return Synth.ToPcm(b, Peak);
    }

    /// <summary>A humming power-up of exactly one second that loops without a seam: every partial and the
    /// tremolo complete whole cycles in it.</summary>
    public static short[] ChargeLoop()
    {
        // With exactly Rate samples, t runs from 0 to just under 1, so a frequency here must be a
        // whole number or the loop would click at its seam.
        int n = Synth.Rate;
        using var mix = new MixBuffer(n);
        var b = mix.Span;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 6 * t);
            double shimmer = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 2 * t);
            double hum = Math.Sin(2 * Math.PI * 110 * t) + 0.5 * Math.Sin(2 * Math.PI * 220 * t + 0.3 * Math.Sin(2 * Math.PI * 3 * t));
            // The inner sine shifts the phase by up to 2 radians 8 times a second, which bends the
            // 660 Hz tone by about 16 Hz each way.
            double sing = 0.35 * shimmer * Math.Sin(2 * Math.PI * 660 * t + 2 * Math.Sin(2 * Math.PI * 8 * t));
            b[i] = (float)((hum + sing) * trem);
        }
        return Synth.ToPcm(b, 0.7f);
    }

    /// <summary>The energy shot leaving the hand: a falling zap.</summary>
    public static short[] ShotLaunch()
    {
        using var mix = new MixBuffer(Synth.Samples(0.22));
        var b = mix.Span;
        Sweep(b, 0, 0.2, 1500, 280, Wave.Pulse12, 0.5f);
        // Slightly detuned from the sweep above, so the two beat against each other, at about 20
        // Hz to begin with and 10 Hz at the end.
        Sweep(b, 0, 0.2, 1480, 270, Wave.Pulse50, 0.25f);
        return Synth.ToPcm(b, Peak);
    }

    public static short[] ShotImpact()
    {
        using var mix = new MixBuffer(Synth.Samples(0.3));
        var b = mix.Span;
        uint seed = 4242;
        Rumble(b, 0, b.Length, 1f, 14f, 0.25f, ref seed);
        Sweep(b, 0, 0.15, 220, 70, Wave.Sine, 0.8f);
        return Synth.ToPcm(b, Peak);
    }

    /// <summary>A blow landing: a crack of bright noise over a short, deep thump (the swing is its own sound).</summary>
    public static short[] Impact()
    {
        using var mix = new MixBuffer(Synth.Samples(0.16));
        var b = mix.Span;
        uint seed = 5150;
        Rumble(b, 0, Synth.Samples(0.05), 1.1f, 60f, 0.9f, ref seed);
        Sweep(b, 0, 0.14, 140, 48, Wave.Sine, 1f);
        Sweep(b, 0, 0.03, 2400, 900, Wave.Pulse25, 0.18f);
        return Synth.ToPcm(b, Peak);
    }

    public static short[] Explosion()
    {
        using var mix = new MixBuffer(Synth.Samples(1.1));
        var b = mix.Span;
        uint seed = 9001;
        Rumble(b, 0, b.Length, 1f, 3.5f, 0.08f, ref seed);
        Sweep(b, 0, 0.6, 90, 30, Wave.Sine, 0.9f);
        // This second burst starts 0.12 s in and carries on from the seed the first one left, so
        // its noise is not a copy.
        Rumble(b, Synth.Samples(0.12), Synth.Samples(0.6), 0.5f, 6f, 0.2f, ref seed);
        return Synth.ToPcm(b, Peak);
    }

    /// <summary>A rising jingle for a cleared stage.</summary>
    public static short[] StageClear()
    {
        using var mix = new MixBuffer(Synth.Samples(1.5));
        var b = mix.Span;
        // MIDI notes, paired by index with the start times below; both arrays must keep the same
        // length.
        int[] notes = [72, 76, 79, 84, 79, 84, 88];
        double[] starts = [0, 0.1, 0.2, 0.3, 0.5, 0.6, 0.7];
        for (int i = 0; i < notes.Length; i++)
        {
            // Short notes sound for 0.09 s plus a 0.06 s release, so each overlaps a follower 0.1
            // s later by 0.05 s.
            double len = i == notes.Length - 1 ? 0.6 : 0.09;
            Synth.Note(b, Synth.Samples(starts[i]), len, Synth.MidiToHz(notes[i]), Wave.Pulse25, 0.5f, Envelope.Lead, false, 0.5f);
            Synth.Note(b, Synth.Samples(starts[i]), len, Synth.MidiToHz(notes[i] - 12), Wave.Triangle, 0.4f, Envelope.Lead, false);
        }
        // Start 0.7, hold 0.6 and the pad's release of 0.2 add up to the 1.5 s buffer; a longer
        // note would lose its tail, as wrapping is off.
        Synth.Note(b, Synth.Samples(0.7), 0.6, Synth.MidiToHz(48), Wave.Triangle, 0.5f, Envelope.Pad, false);
        return Synth.ToPcm(b, Peak);
    }

    public static short[] Jump()
    {
        using var mix = new MixBuffer(Synth.Samples(0.16));
        var b = mix.Span;
        Sweep(b, 0, 0.15, 280, 760, Wave.Pulse25, 0.6f);
        return Synth.ToPcm(b, 0.7f);
    }

    /// <summary>A short tick for buttons.</summary>
    public static short[] Click()
    {
        using var mix = new MixBuffer(Synth.Samples(0.07));
        var b = mix.Span;
        Synth.Note(b, 0, 0.012, 2000, Wave.Pulse50, 0.4f, Envelope.Pluck, false, 0.6f);
        Synth.Note(b, Synth.Samples(0.01), 0.012, 1400, Wave.Triangle, 0.6f, Envelope.Pluck, false);
        return Synth.ToPcm(b, 0.6f);
    }

    /// <summary>The foes' homing blob: a wet bloop.</summary>
    public static short[] Blob()
    {
        using var mix = new MixBuffer(Synth.Samples(0.24));
        var b = mix.Span;
        Sweep(b, 0, 0.22, 180, 520, Wave.Sine, 0.9f, wobble: 18);
        return Synth.ToPcm(b, Peak);
    }

    /// <summary>A tone gliding from one pitch to another (exponentially), fading out, with an optional wobble in Hz.</summary>
    static void Sweep(Span<float> b, int start, double seconds, double fromHz, double toHz, Wave wave, float amp, double wobble = 0)
    {
        // A sweep too long for the buffer is shortened, and its glide and fade are squeezed into
        // what remains. Both pitches must be above zero for the logarithm.
        int len = Math.Min(Synth.Samples(seconds), b.Length - start);
        double phase = 0, ratio = Math.Log(toHz / fromHz);
        for (int i = 0; i < len; i++)
        {
            double u = (double)i / len;
            // Halfway, the pitch is the geometric mean: 160 to 60 Hz passes 98, not 110. A wobble
            // of 0 makes the sine zero and leaves the pitch alone.
            double hz = fromHz * Math.Exp(ratio * u) * (1 + 0.06 * Math.Sin(2 * Math.PI * wobble * i / Synth.Rate));
            // Phase is accumulated because the pitch changes at each sample, and kept within 0 to
            // 1 because the wave shapes below compare against fractions of a cycle.
            phase += hz / Synth.Rate;
            phase -= Math.Floor(phase);
            float x = wave switch
            {
                Wave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Wave.Pulse12 => phase < 0.125 ? 1f : -1f,
                Wave.Pulse25 => phase < 0.25 ? 1f : -1f,
                Wave.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
                Wave.Saw => (float)(2 * phase - 1),
                _ => phase < 0.5 ? 1f : -1f,
            };
            // A 60-sample ramp avoids a click at the start; the squared fade below is down to a
            // quarter halfway and reaches silence at the end.
            float attack = Math.Min(1f, i / 60f);
            b[start + i] += x * amp * attack * (float)(1 - u) * (float)(1 - u);
        }
    }

    /// <summary>Noise through a low-pass whose opening falls over the sound: air being cut.</summary>
    static void Swish(Span<float> b, int start, int len, float amp, float cutoff, ref uint seed)
    {
        len = Math.Min(len, b.Length - start);
        float y = 0;
        for (int i = 0; i < len; i++)
        {
            float u = (float)i / len;
            // The filter opens from 0.3 of the cutoff to all of it at the middle, then closes
            // again: 0.08 gives 0.024, 0.08, 0.024.
            float k = cutoff * (0.3f + 0.7f * MathF.Sin(u * MathF.PI));
            y += k * (Synth.Noise(ref seed) - y);
            b[start + i] += y * amp * 3f * MathF.Sin(u * MathF.PI);
        }
    }

    /// <summary>Low-passed noise with a sharp start and an exponential fade.</summary>
    static void Rumble(Span<float> b, int start, int len, float amp, float fade, float cutoff, ref uint seed)
    {
        len = Math.Min(len, b.Length - start);
        float y = 0, y2 = 0;
        for (int i = 0; i < len; i++)
        {
            // Time is in seconds, not a fraction of the length, so shortening a rumble cuts its
            // tail off instead of speeding up its fade.
            float t = (float)i / Synth.Rate;
            // The added 0.01 keeps the filter from closing entirely: a cutoff of 0.08 starts at
            // 0.09 and is near 0.021 after one second.
            float k = cutoff * MathF.Exp(-t * 2f) + 0.01f;
            y += k * (Synth.Noise(ref seed) - y);
            // A second pass through the same filter removes more of the hiss than one would.
            y2 += k * (y - y2);
            float env = MathF.Exp(-t * fade) * Math.Min(1f, i / 40f);
            b[start + i] += y2 * amp * 4f * env;
        }
    }
}
