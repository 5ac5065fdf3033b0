/*
 * Checks the game's pictures by reading their pixels and by object identity. Same compares size
 * and content and is used to prove pictures different, while Assert.Same compares references and
 * proves a picture was made only once. ArenaNames feeds both arena tests, with ThemeOf turning
 * each name into the theme that Art paints. Art is static, so what one test has made can still be
 * held when the next one runs.
 */
using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Content;

public class ArtTests
{
    /// <summary>
    /// Size counts too: plain pictures of 64 by 128 and 128 by 64 hold the same run of pixels.
    /// </summary>
    static bool Same(Sprite a, Sprite b) => a.Width == b.Width && a.Height == b.Height && a.Pixels.AsSpan().SequenceEqual(b.Pixels);

    [Fact]
    public void The_71_portraits_are_pairwise_distinct_pictures()
    {
        var portraits = Enumerable.Range(0, Cast.Count).Select(Art.Portrait).ToArray();
        foreach (var p in portraits)
        {
            Assert.Equal(128 * 128, p.Pixels.Length);
            // Samples the first, the last and the middle pixel (row 64, column 64) for full
            // opacity.
            Assert.All(new[] { p.Pixels[0], p.Pixels[^1], p.Pixels[64 * 128 + 64] }, c => Assert.Equal(255, c.A));
        }
        for (int i = 0; i < portraits.Length; i++)
            for (int j = i + 1; j < portraits.Length; j++)
                Assert.False(Same(portraits[i], portraits[j]), $"portraits {i} and {j} are the same picture");
    }

    static readonly string[] ArenaNames =
        ["battle_arena", "battle_arena2", "battle_arena3", "battle_arena5", "battle_arena6", "battle_arena7", "battle_arena8", "battle_arena8_2"];

    public static TheoryData<string> Arenas => new(ArenaNames);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_arena_has_at_least_five_different_full_pictures(string arena)
    {
        var bgs = Art.Backgrounds(ThemeOf(arena));
        Assert.True(bgs.Count >= 5);
        Assert.Same(bgs, Art.Backgrounds(ThemeOf(arena)));
        foreach (var b in bgs) Assert.All(b.Pixels, c => Assert.Equal(255, c.A));
        for (int i = 0; i < bgs.Count; i++)
            for (int j = i + 1; j < bgs.Count; j++)
                Assert.False(Same(bgs[i], bgs[j]));
    }

    [Fact]
    public void Arenas_look_like_different_places()
    {
        // The same index is taken from each theme, so a difference comes from the place and not
        // from comparing two moods.
        var firsts = ArenasList().Select(a => Art.Backgrounds(ThemeOf(a))[1]).ToArray();
        for (int i = 0; i < firsts.Length; i++)
            for (int j = i + 1; j < firsts.Length; j++)
                Assert.False(Same(firsts[i], firsts[j]));
        // Eight names must give eight themes, so an arena added to ArenaNames needs a theme of its
        // own and a new count here.
        Assert.Equal(8, ArenasList().Select(ThemeOf).Distinct().Count());
    }

    static IEnumerable<string> ArenasList() => ArenaNames;

    static BackdropTheme ThemeOf(string arena) => Skybout.Game.Scenes.Arenas.Of(arena)!.Theme;

    [Fact]
    public void Pictures_are_made_once_even_when_asked_for_from_many_threads()
    {
        var seen = new Sprite[16];
        var pixels = new Color[16][];
        Parallel.For(0, 16, k =>
        {
            // Sixteen iterations ask for just portraits 40 and 41, so eight compete for each. Each
            // writes its own slot, which needs no lock.
            seen[k] = Art.Portrait(40 + k % 2);
            pixels[k] = seen[k].Pixels;
        });
        for (int k = 2; k < 16; k++)
        {
            Assert.Same(seen[k % 2], seen[k]);
            Assert.Same(pixels[k % 2], pixels[k]);
        }
    }

    [Fact]
    public void A_game_played_ahead_paints_nothing_even_in_the_tasks_it_starts()
    {
        // As the window plays it: on a thread of its own, whose arenas are built on pool threads (and their backdrops
        // are the biggest pictures of all). Seeds no scene uses: pictures of their own.
        Sprite? quiet = null;
        var ahead = new Thread(() =>
        {
            // Must come before Task.Run: the task has to inherit the ban from the thread that
            // starts it.
            Art.PaintNothingAheadFromHere();
            quiet = Task.Run(() => Art.Backdrop(BackdropTheme.Skyring, Mood.Night, 91_001)).GetAwaiter().GetResult();
        });
        ahead.Start();
        ahead.Join();
        var named = Art.Backdrop(BackdropTheme.Skyring, Mood.Night, 91_002);
        Assert.True(SpinWait.SpinUntil(() => named.IsPainted, TimeSpan.FromSeconds(30)), "a picture named in play was not painted ahead");
        // Asked for before the other picture, so it had its chance to be painted by now. IsPainted
        // is read rather than Pixels, which could itself cause the painting.
        Assert.False(quiet!.IsPainted);
    }

    [Fact]
    public void Shots_logo_and_blasts_are_drawn_and_shots_carry_each_fighters_colour()
    {
        Assert.False(Same(Art.Shot(12), Art.Shot(38)));
        Assert.Contains(Art.Logo.Pixels, c => c.A == 255);
        Assert.Contains(Art.Logo.Pixels, c => c.A == 0);
        Assert.Contains(Art.Explosion(5).Pixels, c => c.A > 200);
        Assert.Equal(Art.Shot(12).Pixels[16 * 32 + 20], Cast.Get(12).Look.Shot);
    }
}
