/*
 * A fixed table of ads picked by index; banners and interstitials store an index already reduced
 * modulo its length.
 */
namespace Skybout.Engine;

/// <summary>What the house-ad network shows: our own modes, never anyone else's.</summary>
public static class HouseAds
{
    public readonly record struct Creative(string Headline, string Line, Color Back, Color Accent);

    /// <summary>
    /// Adding or moving entries changes which ad a banner's unit id hashes to.
    /// </summary>
    public static readonly Creative[] All =
    [
        new("Survival run", "One fighter against the whole roster. How far can you get?", new Color(120, 30, 40), new Color(255, 200, 80)),
        new("Tournament Two", "Twelve fights, one story told in pictures.", new Color(30, 50, 120), new Color(120, 220, 255)),
        new("The campaign", "Chapter two waits after the seventeenth trial.", new Color(30, 90, 60), new Color(200, 255, 150)),
        new("Free battle", "Seventy-one fighters. Pick yours, pick a rival.", new Color(80, 40, 110), new Color(255, 150, 230)),
    ];

    public static int Count => All.Length;

    /// <summary>
    /// Wraps out-of-range indexes, negatives included: with four entries, -1 becomes -1 + 4 = 3,
    /// and 5 becomes 1.
    /// </summary>
    public static Creative Get(int index) => All[((index % All.Length) + All.Length) % All.Length];
}
