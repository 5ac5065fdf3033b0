/*
 * Guards the roster data: names, looks, story roles and the opponents' difficulty curve. The tests
 * walk fighter numbers through Cast.Get and compare what comes back. Distance and Differences turn
 * two looks into a count of visible differences, which the pairwise test holds against a minimum.
 */
using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Content;

public class CastTests
{
    [Fact]
    public void Every_fighter_has_its_own_name_a_line_and_a_look_made_from_its_number()
    {
        var names = new HashSet<string>();
        for (int i = 0; i < Cast.Count; i++)
        {
            var f = Cast.Get(i);
            Assert.Equal(i, f.Index);
            // Add returns false for a name already in the set, so this line both records the name
            // and rejects a duplicate.
            Assert.True(names.Add(f.Name), $"name {f.Name} used twice");
            Assert.False(string.IsNullOrWhiteSpace(f.Description));
            Assert.DoesNotContain("Fighter", f.Name, StringComparison.Ordinal);
            // Making the look again from the number must give an equal value, so a look may depend
            // on nothing that changes between calls.
            Assert.Equal(Cast.MakeLook(i), f.Look);
        }
        Assert.Equal(71, names.Count);
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha. For example (200, 100, 50) against (150,
    /// 120, 50) gives 50 + 20 + 0 = 70, which is below the 90 needed for outfits to count as
    /// different.
    /// </summary>
    static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>How many traits a player could tell apart at a glance.</summary>
    static int Differences(FighterLook a, FighterLook b) =>
        (Distance(a.Outfit, b.Outfit) > 90 ? 1 : 0) + (Distance(a.Hair, b.Hair) > 90 ? 1 : 0) +
        (Distance(a.Skin, b.Skin) > 50 ? 1 : 0) + (Distance(a.Aura, b.Aura) > 120 ? 1 : 0) +
        (a.HairStyle != b.HairStyle ? 1 : 0) + (a.OutfitStyle != b.OutfitStyle ? 1 : 0) + (a.Accessory != b.Accessory ? 1 : 0);

    [Fact]
    public void Any_two_fighters_differ_in_at_least_two_visible_traits_and_in_three_when_dressed_alike()
    {
        // Pairs that are too close are gathered as "i/j" so that one failure lists them together.
        var close = new List<string>();
        for (int i = 0; i < Cast.Count; i++)
        {
            for (int j = i + 1; j < Cast.Count; j++)
            {
                FighterLook a = Cast.Get(i).Look, b = Cast.Get(j).Look;
                // When outfits are 90 or less apart the outfit colour adds nothing to the count,
                // so three other traits must differ.
                int needed = Distance(a.Outfit, b.Outfit) > 90 ? 2 : 3;
                if (Differences(a, b) < needed) close.Add($"{i}/{j}");
            }
        }
        Assert.Empty(close);
    }

    [Fact]
    public void The_stories_cast_heroes_against_villains_with_the_final_boss_at_38()
    {
        (int Player, int Opponent)[] pairs =
        [
            (18, 18), (19, 18), (20, 18), (21, 18),
            (0, 2), (1, 2), (0, 3), (3, 4), (12, 4), (7, 8), (12, 8), (5, 8), (6, 8), (9, 10), (12, 11), (13, 11),
            (35, 39), (25, 32), (25, 33), (1, 33), (25, 31), (35, 31), (23, 36), (1, 30), (29, 36), (26, 37), (25, 37),
            (25, 38), (40, 38), (41, 38), (24, 38), (42, 38),
        ];
        foreach (var (p, o) in pairs)
        {
            Assert.Contains(Cast.Get(p).Role, new[] { FighterRole.Hero, FighterRole.Rival });
            // Fighters 18 and 3 are excused here because they also stand on the player side of the
            // table, where they must be Hero or Rival.
            if (o is not (18 or 3)) Assert.Contains(Cast.Get(o).Role, new[] { FighterRole.Villain, FighterRole.Boss });
        }
        Assert.Equal(FighterRole.Boss, Cast.Get(38).Role);
        Assert.Equal(FighterRole.Boss, Cast.Get(11).Role);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(20)]
    [InlineData(39)]
    [InlineData(60)]
    [InlineData(71)]
    public void Opponents_get_faster_and_tougher_along_a_roster(int roster)
    {
        for (int i = 1; i < roster; i++)
        {
            Assert.True(Cast.OpponentSpeed(i, roster) > Cast.OpponentSpeed(i - 1, roster));
            // Speed must rise strictly, but damage may stay level between neighbours; it must not
            // go up.
            Assert.True(Cast.OpponentDamage(i, roster) <= Cast.OpponentDamage(i - 1, roster));
        }
        // The defaults (speed 12, damage 20) sit inside the curve, and every hit still costs something.
        Assert.InRange(12f, Cast.OpponentSpeed(0, roster), Cast.OpponentSpeed(roster - 1, roster));
        // The end of the roster is the lower bound, since damage falls along it.
        Assert.InRange(20, Cast.OpponentDamage(roster - 1, roster), Cast.OpponentDamage(0, roster));
        Assert.True(Cast.OpponentDamage(roster - 1, roster) > 0);
    }

    [Fact]
    public void Out_of_range_numbers_fall_back_to_the_nearest_fighter()
    {
        // Numbers are clamped at both ends: -3 gives fighter 0 and 500 gives fighter 70, the last
        // of the 71.
        Assert.Same(Cast.Get(0), Cast.Get(-3));
        Assert.Same(Cast.Get(70), Cast.Get(500));
    }
}
