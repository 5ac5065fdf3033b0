namespace Skybout.Engine.Tests.Visual;

/// <summary>
/// Pixels live until a host takes them over, come back the same when asked again, and those no host has taken stay
/// within a budget, the oldest going first.
/// </summary>
public class SpritePixelsTests
{
    static Sprite Plain(string name, int w, int h, byte shade, Action? painted = null) => new(name, w, h, () =>
    {
        painted?.Invoke();
        var px = new Color[w * h];
        Array.Fill(px, new Color(shade, shade, shade));
        return px;
    });

    [Fact]
    public void A_sprite_handed_over_lets_its_pixels_go_and_paints_them_again_the_same_when_asked()
    {
        int paints = 0;
        var s = Plain("grey", 4, 4, 90, () => paints++);
        var first = s.Pixels;
        s.HandOver();
        // Held by the host: nothing to paint ahead; let go by the host: painting wanted again.
        Assert.False(s.NeedsPainting);
        s.Reclaim();
        Assert.True(s.NeedsPainting);
        Assert.Equal(first, s.Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void Painted_pixels_no_host_took_stay_within_the_budget_oldest_first()
    {
        // Four of 8 MB against the 24 MB budget: the fourth pushes the first out, the host's one never counts.
        var taken = Plain("taken", 1024, 2048, 1);
        _ = taken.Pixels;
        taken.HandOver();
        var four = Enumerable.Range(0, 4).Select(i => Plain("big" + i, 1024, 2048, (byte)(10 + i))).ToArray();
        foreach (var s in four) _ = s.Pixels;
        Assert.True(four[0].NeedsPainting, "the oldest kept its pixels past the budget");
        Assert.All(four[1..], s => Assert.False(s.NeedsPainting));
        Assert.True(Sprite.UnclaimedBytes <= Sprite.UnclaimedBudget);
        Assert.Equal(10, four[0].Pixels[0].R);
        foreach (var s in four) s.HandOver();
    }

    [Fact]
    public void A_large_picture_handed_over_lends_its_array_cleared_to_the_next_of_its_size_and_a_small_one_does_not()
    {
        const int Large = 640 * 360;
        var big = new Sprite("backdrop", 640, 360, () =>
        {
            var px = PixelBuffers.Rent(Large);
            px[5] = Color.White;
            return px;
        });
        var array = big.Pixels;
        big.HandOver();
        var next = PixelBuffers.Rent(Large);
        Assert.Same(array, next);
        Assert.Equal(default, next[5]);
        var small = new Color[64 * 64];
        PixelBuffers.Return(small);
        Assert.NotSame(small, PixelBuffers.Rent(64 * 64));
    }
}
