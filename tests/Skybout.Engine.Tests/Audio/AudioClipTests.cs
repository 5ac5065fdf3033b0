namespace Skybout.Engine.Tests.Audio;

/// <summary>A clip's samples are made on first use, may be let go by a host that holds its own copy, and come back the same.</summary>
public class AudioClipTests
{
    [Fact]
    public void A_released_clip_is_made_again_the_same_and_keeps_its_length_meanwhile()
    {
        int made = 0;
        var clip = new AudioClip("ramp", () =>
        {
            made++;
            return Enumerable.Range(0, 4410).Select(i => (short)i).ToArray();
        });
        var first = clip.Samples;
        clip.Release();
        Assert.False(clip.IsMade);
        Assert.Equal(0.1, clip.Duration, 6);
        Assert.Equal(1, made);
        Assert.Equal(first, clip.Samples);
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_length_told_ahead_needs_no_making_and_a_maker_that_disagrees_is_an_error()
    {
        int made = 0;
        var told = new AudioClip("long", () =>
        {
            made++;
            return new short[100];
        }, length: 44100 * 20);
        Assert.Equal(20, told.Duration, 6);
        Assert.Equal(0, made);
        var e = Assert.Throws<InvalidOperationException>(() => told.Samples);
        Assert.Contains("long", e.Message);
    }
}
