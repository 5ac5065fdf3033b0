namespace Skybout.Game.Audio;

/// <summary>
/// A loopable piece written as text: one chord per bar, a melody in eighth notes, and one-bar patterns in
/// sixteenth notes for bass, arpeggio and drums that follow the chords.
/// </summary>
/// <remarks>
/// Melody tokens are scale degrees of the key (1 = tonic, 8 = the tonic an octave up), with "#" or "b" for a
/// sharp or flat and "'" or "," for an octave up or down; "-" holds the note on, "." rests, "|" is only for the eye.
/// Chords are degrees too; "+" raises the third (the major dominant of a minor key).
/// Bass patterns: r root, t third, f fifth, o root an octave up. Arpeggios: 0 1 2 chord tones, 3 the root an
/// octave up. Drums: x a hit, o a soft one. In every pattern "-" holds and "." rests.
/// </remarks>
public sealed class Tune
{
    static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public required string Name { get; init; }
    public required double Bpm { get; init; }
    /// <summary>The tonic of the melody, as a MIDI note.</summary>
    public required int Tonic { get; init; }
    public bool Minor { get; init; }
    public required string Chords { get; init; }
    public required string Melody { get; init; }
    public string Bass { get; init; } = "r.......f.......";
    public string Arp { get; init; } = "";
    public string Kick { get; init; } = "";
    public string Snare { get; init; } = "";
    public string Hat { get; init; } = "";
    /// <summary>The snare of the last bar, leading back to the start.</summary>
    public string Fill { get; init; } = "";
    public Wave Lead { get; init; } = Wave.Pulse25;
    public Envelope LeadEnvelope { get; init; } = Envelope.Lead;
    public Wave BassWave { get; init; } = Wave.Triangle;
    /// <summary>An echo of the melody three sixteenths later, quieter.</summary>
    public bool Echo { get; init; }
    /// <summary>The first bar (from 0) in which arpeggio and drums play, for a quieter opening.</summary>
    public int BandFromBar { get; init; }

    public int Bars => Split(Chords).Length;

    /// <summary>Samples in the whole piece, known without rendering it (the same as <see cref="Render"/> gives).</summary>
    public int Length => Synth.Samples(Bars * 16 * (60.0 / Bpm / 4));

    /// <summary>The whole piece as 16-bit samples; the end runs seamlessly into the start.</summary>
    public short[] Render()
    {
        // The float mix is twice the size of the piece and lives only while it is rendered.
        using var mix = new MixBuffer(Length);
        Mix(mix.Span);
        return Synth.ToPcm(mix.Span, 0.6f);
    }

    void Mix(Span<float> mix)
    {
        var chords = Split(Chords);
        int bars = chords.Length;
        double step = 60.0 / Bpm / 4;
        int n = mix.Length;
        int At(int s) => (int)Math.Round(s * step * Synth.Rate) % n;
        int[] scale = Minor ? MinorScale : MajorScale;
        uint seed = 0x9E3779B9u ^ (uint)Name.Length;

        foreach (var pattern in new[] { Bass, Arp, Kick, Snare, Hat, Fill })
            if (pattern.Length is not (0 or 16))
                throw new InvalidOperationException($"{Name}: pattern \"{pattern}\" is not one bar of sixteenths");
        var melody = Tokens(Melody);
        if (melody.Count != bars * 8)
            throw new InvalidOperationException($"{Name}: the melody has {melody.Count} eighths, the chords {bars} bars");
        for (int i = 0; i < melody.Count; i++)
        {
            if (melody[i] is "-" or ".") continue;
            int len = 1;
            while (i + len < melody.Count && melody[i + len] == "-") len++;
            double hz = Synth.MidiToHz(Tonic + Degree(melody[i], scale));
            double seconds = len * 2 * step * 0.92;
            Synth.Note(mix, At(i * 2), seconds, hz, Lead, 0.30f, LeadEnvelope, true, 0.35f, 0.006f);
            if (Echo) Synth.Note(mix, At(i * 2 + 3), seconds, hz, Lead, 0.11f, LeadEnvelope, true, 0.25f);
        }

        for (int bar = 0; bar < bars; bar++)
        {
            var (root, third, fifth) = Chord(chords[bar], scale);
            int chordBase = root > 6 ? root - 12 : root;
            int bassRoot = Tonic - 24 + chordBase;
            Voice(mix, bar, Bass, step, At, p => p switch
            {
                'r' => bassRoot,
                't' => bassRoot + third - root,
                'f' => bassRoot + fifth - root,
                'o' => bassRoot + 12,
                _ => -1,
            }, BassWave, 0.34f, Envelope.Bass, 0.5f);
            if (bar < BandFromBar) continue;
            int arpRoot = Tonic - 12 + chordBase;
            Voice(mix, bar, Arp, step, At, p => p switch
            {
                '0' => arpRoot,
                '1' => arpRoot + third - root,
                '2' => arpRoot + fifth - root,
                '3' => arpRoot + 12,
                _ => -1,
            }, Wave.Pulse12, 0.12f, Envelope.Pluck, 0.6f);
            string snare = bar == bars - 1 && Fill.Length > 0 ? Fill : Snare;
            for (int s = 0; s < 16; s++)
            {
                int at = At(bar * 16 + s);
                if (Hit(Kick, s) is float k) Synth.Kick(mix, at, 0.55f * k, true);
                if (Hit(snare, s) is float sn) Synth.Snare(mix, at, 0.30f * sn, true, ref seed);
                if (Hit(Hat, s) is float h) Synth.Hat(mix, at, 0.16f * h, true, ref seed);
            }
        }
    }

    /// <summary>One bar of a pattern voice: each symbol is a sixteenth, "-" extends the note before it.</summary>
    static void Voice(Span<float> mix, int bar, string pattern, double step, Func<int, int> at, Func<char, int> note,
        Wave wave, float amp, Envelope env, float soften)
    {
        if (pattern.Length == 0) return;
        for (int s = 0; s < 16; s++)
        {
            int midi = note(pattern[s]);
            if (midi < 0) continue;
            int len = 1;
            while (s + len < 16 && pattern[s + len] == '-') len++;
            Synth.Note(mix, at(bar * 16 + s), len * step * 0.9, Synth.MidiToHz(midi), wave, amp, env, true, soften);
        }
    }

    static float? Hit(string pattern, int s) =>
        pattern.Length == 0 ? null : pattern[s] switch { 'x' => 1f, 'o' => 0.45f, _ => null };

    /// <summary>Semitones above the tonic of a token such as "5", "7#," or "10".</summary>
    static int Degree(string token, int[] scale)
    {
        int i = 0, d = 0;
        while (i < token.Length && char.IsAsciiDigit(token[i])) d = d * 10 + (token[i++] - '0');
        if (d < 1) throw new InvalidOperationException($"\"{token}\" is not a scale degree");
        int semis = scale[(d - 1) % 7] + 12 * ((d - 1) / 7);
        for (; i < token.Length; i++)
        {
            semis += token[i] switch
            {
                '#' => 1,
                'b' => -1,
                '\'' => 12,
                ',' => -12,
                _ => throw new InvalidOperationException($"\"{token}\" is not a scale degree"),
            };
        }
        return semis;
    }

    static (int Root, int Third, int Fifth) Chord(string token, int[] scale)
    {
        bool raise = token.EndsWith('+');
        int d = 0;
        foreach (char c in raise ? token[..^1] : token)
        {
            if (!char.IsAsciiDigit(c)) throw new InvalidOperationException($"\"{token}\" is not a chord");
            d = d * 10 + (c - '0');
        }
        if (d < 1) throw new InvalidOperationException($"\"{token}\" is not a chord");
        int i = d - 1;
        int Step(int k) => scale[k % 7] + 12 * (k / 7);
        return (Step(i), Step(i + 2) + (raise ? 1 : 0), Step(i + 4));
    }

    static string[] Split(string text) => text.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);

    static List<string> Tokens(string text) => [.. Split(text)];
}
