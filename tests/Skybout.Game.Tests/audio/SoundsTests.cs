/*
 * Checks the game's sound clips by measuring their raw samples instead of listening to them.
 * Effects are looked up by name from Sounds.All and tested for length, loudness, clipping and a
 * quiet end, while music loops are tested for loudness at both ends and a smooth seam. Rms and
 * Jumps supply those measurements. The remaining tests cover clip sharing between threads and call
 * Tune.Render directly, to check the pitch of a note and the refusal of badly sized melodies and
 * patterns.
 */
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Audio;

public class SoundsTests
{
    static double Rms(short[] s, int from, int count)
    {
        // Summing in double keeps a long clip from overflowing, since one full-scale sample
        // squared is already about a billion. A count of zero would give NaN.
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    public static TheoryData<string> Effects() =>
        [.. Sounds.All.Where(c => !c.Name.StartsWith("music_", StringComparison.Ordinal)).Select(c => c.Name)];

    static AudioClip Named(string name) => Sounds.All.Single(c => c.Name == name);

    /// <summary>
    /// Seam is the step from the last sample back to the first, as heard when a clip loops;
    /// Steepest is the largest step between neighbours inside it. Samples 0, 300, 100 give a seam
    /// of 100 and a steepest of 300, so that loop passes.
    /// </summary>
    static (int Seam, int Steepest) Jumps(short[] s)
    {
        int steepest = 0;
        for (int i = 1; i < s.Length; i++) steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        return (Math.Abs(s[^1] - s[0]), steepest);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_unclipped_and_ends_quietly(string name)
    {
        var s = Named(name).Samples;
        Assert.InRange(s.Length / (double)AudioClip.SampleRate, 0.03, 1.6);
        Assert.InRange(Rms(s, 0, s.Length), 1500, 20000);
        // The cast matters: Math.Abs on a short of -32768 throws, whereas as an int it gives 32768
        // and fails the check as clipped.
        Assert.True(s.Max(x => Math.Abs((int)x)) < 32767);
        // No click at the end, except where the sound is a loop and runs on into its start.
        if (name != "charge") Assert.InRange(Math.Abs((int)s[^1]), 0, 2000);
        else
        {
            var (seam, steepest) = Jumps(s);
            Assert.True(seam <= steepest, "the charge loop jumps at its seam");
        }
    }

    [Theory]
    [InlineData(MusicKind.Menu)]
    [InlineData(MusicKind.Fight)]
    [InlineData(MusicKind.Stage)]
    [InlineData(MusicKind.Story)]
    public void Each_kind_has_two_different_loops_that_run_without_a_gap_into_their_start(MusicKind kind)
    {
        var a = Sounds.Music(kind, 0);
        var b = Sounds.Music(kind, 1);
        Assert.NotEqual(a.Name, b.Name);
        foreach (var clip in new[] { a, b })
        {
            // Told before it is made (a host starts streaming by it), and what rendering gives.
            int told = clip.Length;
            var s = clip.Samples;
            Assert.Equal(told, s.Length);
            Assert.InRange(clip.Duration, 10, 30);
            double whole = Rms(s, 0, s.Length);
            Assert.InRange(whole, 1500, 12000);
            // The last and first tenth of a second carry music: the loop has no silent gap at its seam.
            Assert.True(Rms(s, s.Length - 4410, 4410) > whole / 6, $"{clip.Name} fades out before its seam");
            Assert.True(Rms(s, 0, 4410) > whole / 10, $"{clip.Name} starts with silence");
            var (seam, steepest) = Jumps(s);
            Assert.True(seam <= steepest, $"{clip.Name} jumps at its seam");
        }
        // Different names could still hide the same audio, so the opening 44100 samples must
        // differ too.
        Assert.False(a.Samples.AsSpan(0, 44100).SequenceEqual(b.Samples.AsSpan(0, 44100)));
    }

    [Fact]
    public void Clips_are_made_once_and_shared_even_when_asked_for_from_many_threads_at_once()
    {
        var kinds = Enum.GetValues<MusicKind>();
        var got = new short[64][];
        Parallel.For(0, got.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => got[i] = Sounds.Music(kinds[i % 4], i / 4 % 2).Samples);
        // The index picks the kind by i % 4 and the variant by i / 4 % 2, so 13 means kind 1,
        // variant 1. The 64 requests thus ask for each of eight clips eight times, and all must
        // return the same array instance.
        for (int i = 0; i < got.Length; i++) Assert.Same(Sounds.Music(kinds[i % 4], i / 4 % 2).Samples, got[i]);
        Assert.Same(Sounds.Hurt, Sounds.Hurt);
        Assert.Same(Sounds.Attack(1), Sounds.Attack(4));
        Assert.Equal(Sounds.All.Count(), Sounds.All.Select(c => c.Name).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => Sounds.Music(MusicKind.Menu, 2));
    }

    /// <summary>
    /// Tonic 69 is A at 440 Hz. Degree 5 lies seven semitones up (659.26), the minor 3 three up
    /// (523.25), "8," is the octave taken back down, and "7b" is ten up (783.99).
    /// </summary>
    [Theory]
    [InlineData(69, false, "1 - - - - - - -", 440.0)]
    [InlineData(69, false, "5 - - - - - - -", 659.26)]
    [InlineData(69, true, "3 - - - - - - -", 523.25)]
    [InlineData(69, false, "8, - - - - - - -", 440.0)]
    [InlineData(69, false, "7b - - - - - - -", 783.99)]
    public void A_melody_note_sounds_at_the_pitch_of_its_scale_degree(int tonic, bool minor, string melody, double hz)
    {
        var tune = new Tune { Name = "probe", Bpm = 60, Tonic = tonic, Minor = minor, Chords = "1", Melody = melody, Bass = "", Lead = Wave.Pulse50 };
        var s = tune.Render();
        // Count rising zero crossings over one steady second in the middle of the note.
        int rises = 0;
        // A pulse wave rises through zero once per cycle, so the count over one second is its
        // frequency in hertz.
        for (int i = 44100 + 1; i < 2 * 44100; i++) if (s[i - 1] < 0 && s[i] >= 0) rises++;
        Assert.InRange(rises, hz - 3, hz + 3);
    }

    [Fact]
    public void A_melody_that_does_not_fill_its_bars_or_a_pattern_that_is_not_a_bar_is_refused_with_the_tune_named()
    {
        // Two chords ask for two bars, but eight melody steps fill only one.
        var tune = new Tune { Name = "short", Bpm = 120, Tonic = 60, Chords = "1 4", Melody = "1 - 3 - 5 - 3 -" };
        Assert.Contains("short", Assert.Throws<InvalidOperationException>(tune.Render).Message);
        // Here the melody fits its single bar and only the kick is wrong, with 15 characters where
        // a bar takes 16.
        var typo = new Tune { Name = "typo", Bpm = 120, Tonic = 60, Chords = "1", Melody = "1 - 3 - 5 - 3 -", Kick = "x...x...x...x.." };
        Assert.Contains("typo", Assert.Throws<InvalidOperationException>(typo.Render).Message);
    }
}
