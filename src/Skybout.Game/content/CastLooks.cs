/*
 * Works out the default look of a fighter from its number alone, by reading small colour and size
 * tables at indices that cycle with different periods. `Build` calls `MakeLook` once per fighter
 * when the lazy cast array is first read, and callers get the stored result through `Get`.
 * `MakeLook` fills in the cycled traits, passes them to `Story` to be overridden for the numbers
 * that have a part, then takes horns or a mask off heroes and rivals. `Hsv` turns the computed
 * hues into colours. Nothing here is random or changes after start-up, so a number gives the same
 * look on each run.
 */
using Skybout.Engine;

namespace Skybout.Game.Content;

public static partial class Cast
{
    /// <summary>
    /// Read as `i % 7`, so the length must stay in step with that divisor. `Story` also picks entry
    /// 2 by position for fighters 18 to 21, which keeps their skin the same across all four.
    /// </summary>
    static readonly Color[] Skins =
    [
        new(255, 224, 196), new(241, 194, 160), new(224, 172, 128), new(198, 140, 100),
        new(160, 108, 72), new(118, 78, 52), new(88, 58, 40),
    ];

    /// <summary>
    /// Reached two ways: through `HairOrder` for the default colour, and by literal position in
    /// `Story`. Reordering the entries therefore recolours story fighters as well, and an added
    /// entry stays out of the default cycle until `HairOrder` and its divisor of 10 grow too.
    /// </summary>
    static readonly Color[] Hairs =
    [
        new(30, 28, 34), new(72, 46, 30), new(124, 72, 40), new(168, 62, 34), new(232, 196, 108),
        new(238, 232, 214), new(168, 174, 188), new(196, 32, 52), new(30, 152, 150), new(124, 62, 176),
    ];

    // Neighbours in the cycle should not be neighbours in colour.
    static readonly int[] HairOrder = [0, 4, 7, 6, 2, 8, 5, 1, 9, 3];

    /// <summary>
    /// Shares its period of 6 with the outfit style, so by default an eye colour goes with one
    /// outfit.
    /// </summary>
    static readonly Color[] Irises =
    [
        new(60, 100, 170), new(70, 130, 70), new(110, 70, 40), new(60, 60, 70), new(40, 150, 160), new(150, 110, 40),
    ];

    /// <summary>
    /// Multiplies body widths in `FighterFigure`, not limb lengths. `Story` may go beyond this
    /// range, up to 1.24.
    /// </summary>
    static readonly float[] Builds = [1.0f, 0.88f, 1.14f];

    // One row per dozen fighters, so two of the same hue differ in depth of colour.
    static readonly float[] OutfitSaturation = [0.75f, 0.7f, 0.55f, 0.85f, 0.45f, 0.8f];
    /// <summary>
    /// Read with the same tier as `OutfitSaturation`, so the two arrays form pairs. Fighters 16 and
    /// 28 both have hue 240, but get 0.7 and 0.8 against 0.55 and 0.92.
    /// </summary>
    static readonly float[] OutfitValue = [0.62f, 0.8f, 0.92f, 0.5f, 0.85f, 0.72f];

    /// <summary>
    /// Used by the default trim cycle and by `Story`, so a change here reaches both.
    /// </summary>
    static readonly Color Gold = new(232, 190, 72), Silver = new(212, 216, 228), Soot = new(36, 36, 46);

    /// <summary>
    /// The look of fighter <paramref name="i"/>, made afresh. Each trait cycles with its own period (outfit hue 12,
    /// hair style 8, outfit 6, hair colour 10, skin 7), so two fighters always differ in at least two of them.
    /// </summary>
    public static FighterLook MakeLook(int i)
    {
        // 5 has no factor in common with 12, so twelve fighters in a row take twelve different
        // hues, and neighbours sit 150 degrees apart: fighter 5 gets slot 1 (30 degrees), fighter
        // 6 slot 6 (180).
        int hueSlot = i * 5 % 12;
        // Runs from 0 to 5 for fighters 0 to 70. The index is not clamped here, and 72 would read
        // past the six-entry outfit tables.
        int tier = i / 12;
        float hue = hueSlot * 30f;
        var outfit = Hsv(hue, OutfitSaturation[tier], OutfitValue[tier]);
        // The fourth case is the outfit's opposite hue. The sum can pass 360, which `Hsv` wraps:
        // fighter 7 has hue 330, so its trim is 510, that is 150.
        var trim = (i % 4) switch { 0 => Gold, 1 => Silver, 2 => Soot, _ => Hsv(hue + 180f, 0.6f, 0.9f) };
        // Evaluated left to right, giving nine hues from 15 to 335 in steps of 40. Fighter 5 has
        // 35 % 9 = 8, so 335, and its paler shot colour sits at 355.
        float auraHue = i * 7 % 9 * 40f + 15f;
        // The divisors are literals that must match the table lengths and the style counts in
        // `FighterLook`. Adding `i / 7` to the accessory stops it repeating in step with skin.
        // Fighter 17 gets skin 3, hair colour 1, build 1.14, hair style 1, outfit 5 and accessory
        // (51 + 2) % 7 = 4.
        var look = new FighterLook(
            Skins[i % 7], Hairs[HairOrder[i % 10]], outfit, trim,
            Hsv(auraHue, 0.7f, 1f), Hsv(auraHue + 20f, 0.5f, 1f),
            Builds[i % 3], i % 8, i % 6)
        {
            Eyes = Irises[i % 6],
            Accessory = (i * 3 + i / 7) % 7,
        };
        // Must come before the accessory check, because the role is set here. Fighter 1 cycles to
        // accessory 3 and becomes a hero, so it ends with the headband; fighter 15 cycles to 5,
        // stays a contender and keeps its mask.
        look = Story(i, look);
        // Horns and masks belong to the stories' villains.
        if (look.Role is FighterRole.Hero or FighterRole.Rival && look.Accessory is 3 or 5) look = look with { Accessory = 1 };
        return look;
    }

    /// <summary>
    /// Each `with` copies the look and replaces just the traits it names; the others keep their
    /// cycled values. Unlisted numbers come back unchanged, with the default role `Contender`.
    /// </summary>
    static FighterLook Story(int i, FighterLook l) => i switch
    {
        // The second tournament.
        0 => l with { Role = FighterRole.Hero, Outfit = new(70, 140, 235), HairStyle = 6, Hair = Hairs[4], OutfitStyle = 4, Accessory = 2 },
        1 => l with { Role = FighterRole.Hero, Outfit = new(40, 60, 120), Trim = Silver, HairStyle = 0, OutfitStyle = 3, Build = 1.14f, Aura = new(80, 220, 180) },
        2 => l with { Role = FighterRole.Villain, Outfit = new(170, 210, 235), Hair = Hairs[5], HairStyle = 2, Aura = new(120, 230, 255), Shot = new(200, 245, 255) },
        3 => l with { Role = FighterRole.Rival, Outfit = new(170, 30, 50), Trim = Gold, HairStyle = 3, Hair = Hairs[0], OutfitStyle = 1, Aura = new(220, 220, 240) },
        4 => l with { Role = FighterRole.Villain, Outfit = new(50, 46, 56), Trim = new(200, 90, 40), HairStyle = 1, Accessory = 2 },
        5 or 6 or 7 or 9 => l with { Role = FighterRole.Hero },
        8 => l with { Role = FighterRole.Villain, Outfit = new(110, 120, 138), Trim = Soot, HairStyle = 5, OutfitStyle = 2, Build = 1.22f, Accessory = 6, Aura = new(255, 140, 40) },
        10 => l with { Role = FighterRole.Villain, Outfit = new(180, 40, 30), Trim = Gold, OutfitStyle = 3, Accessory = 5, Aura = new(255, 120, 20), Shot = new(255, 200, 80) },
        11 => l with { Role = FighterRole.Boss, Outfit = new(40, 28, 52), Trim = Gold, Hair = Hairs[7], HairStyle = 3, OutfitStyle = 5, Accessory = 4, Aura = new(190, 80, 255), Eyes = new(200, 60, 220) },
        12 => l with { Role = FighterRole.Hero, Outfit = new(240, 130, 30), Trim = new(40, 70, 160), Hair = Hairs[2], HairStyle = 1, OutfitStyle = 0, Accessory = 1, Aura = new(255, 230, 60), Shot = new(255, 250, 150) },
        13 => l with { Role = FighterRole.Hero, Outfit = new(30, 140, 150), Hair = Hairs[0], HairStyle = 2, Aura = new(120, 240, 230) },
        // The first tournament: one fighter in four forms, each brighter than the last.
        18 => l with { Role = FighterRole.Hero, Skin = Skins[2], Hair = Hairs[0], HairStyle = 1, Outfit = new(120, 100, 80), Trim = Soot, OutfitStyle = 0, Accessory = 0, Build = 1.0f, Aura = new(150, 190, 255), Shot = new(190, 220, 255) },
        19 => l with { Role = FighterRole.Hero, Skin = Skins[2], Hair = new(80, 140, 215), HairStyle = 1, Outfit = new(40, 80, 190), Trim = Silver, OutfitStyle = 1, Accessory = 1, Build = 1.04f, Aura = new(60, 150, 255), Shot = new(140, 210, 255), Eyes = new(80, 170, 255) },
        20 => l with { Role = FighterRole.Hero, Skin = Skins[2], Hair = new(245, 205, 60), HairStyle = 1, Outfit = new(200, 150, 40), Trim = new(90, 40, 20), OutfitStyle = 2, Accessory = 4, Build = 1.08f, Aura = new(255, 210, 60), Shot = new(255, 240, 150), Eyes = new(60, 200, 120) },
        21 => l with { Role = FighterRole.Hero, Skin = Skins[2], Hair = new(228, 242, 255), HairStyle = 7, Outfit = new(240, 240, 250), Trim = Gold, OutfitStyle = 5, Accessory = 0, Build = 1.1f, Aura = new(255, 255, 255), Shot = new(255, 250, 220), Eyes = new(120, 220, 255) },
        // The campaign's second chapter.
        23 => l with { Role = FighterRole.Hero, Outfit = new(60, 110, 60), HairStyle = 6, Hair = Hairs[0], OutfitStyle = 3, Accessory = 2 },
        24 => l with { Role = FighterRole.Hero, Outfit = new(50, 80, 160), Trim = Silver, HairStyle = 0, OutfitStyle = 2, Accessory = 6 },
        25 => l with { Role = FighterRole.Hero, Outfit = new(80, 170, 80), Trim = new(240, 220, 120), Hair = Hairs[3], HairStyle = 6, OutfitStyle = 5, Accessory = 1, Aura = new(140, 255, 120), Shot = new(200, 255, 150) },
        26 => l with { Role = FighterRole.Hero, Outfit = new(240, 210, 50), Trim = Soot, HairStyle = 1, OutfitStyle = 4, Accessory = 2 },
        29 => l with { Role = FighterRole.Hero, Outfit = new(230, 110, 40), Hair = Hairs[8], HairStyle = 3, OutfitStyle = 1, Accessory = 2 },
        30 => l with { Role = FighterRole.Villain, Outfit = new(30, 30, 38), Trim = new(150, 120, 200), Hair = Hairs[0], HairStyle = 2, OutfitStyle = 3, Accessory = 6, Aura = new(150, 110, 210) },
        31 => l with { Role = FighterRole.Villain, Outfit = new(140, 20, 20), Trim = new(255, 150, 40), HairStyle = 3, OutfitStyle = 5, Aura = new(255, 90, 30), Shot = new(255, 170, 60) },
        32 or 33 or 39 => l with { Role = FighterRole.Villain },
        35 => l with { Role = FighterRole.Hero, Outfit = new(40, 90, 170), Trim = Gold, Hair = Hairs[6], HairStyle = 3, OutfitStyle = 0, Accessory = 1 },
        36 => l with { Role = FighterRole.Villain, Outfit = new(40, 30, 30), Trim = new(255, 110, 20), Hair = new(255, 90, 20), HairStyle = 4, OutfitStyle = 1, Accessory = 3, Build = 1.18f, Aura = new(255, 120, 30) },
        37 => l with { Role = FighterRole.Villain, Outfit = new(30, 40, 90), Trim = Silver, Hair = Hairs[6], HairStyle = 2, OutfitStyle = 3, Accessory = 5, Aura = new(200, 200, 255), Shot = new(230, 230, 255) },
        38 => l with { Role = FighterRole.Boss, Skin = new(206, 196, 206), Outfit = new(60, 20, 80), Trim = Gold, Hair = new(236, 236, 244), HairStyle = 7, OutfitStyle = 2, Accessory = 3, Build = 1.24f, Aura = new(230, 40, 60), Shot = new(255, 90, 110), Eyes = new(255, 60, 60) },
        40 => l with { Role = FighterRole.Hero, Outfit = new(230, 240, 235), Trim = new(40, 160, 140), Hair = Hairs[4], HairStyle = 6, OutfitStyle = 5 },
        41 => l with { Role = FighterRole.Hero, Outfit = new(200, 130, 40), Trim = Soot, OutfitStyle = 3, Accessory = 2, Aura = new(255, 200, 90) },
        42 => l with { Role = FighterRole.Hero, Outfit = new(235, 100, 160), Hair = Hairs[1], HairStyle = 6, OutfitStyle = 4, Accessory = 1 },
        _ => l,
    };

    /// <summary>A colour from hue (degrees), saturation and value (0..1).</summary>
    public static Color Hsv(float hue, float s, float v)
    {
        // `%` keeps the sign in C#, so 360 is added before the second remainder: -30 becomes 330,
        // then 5.5. The result counts sixths of the wheel, from 0 up to but not including 6.
        hue = (hue % 360f + 360f) % 360f / 60f;
        int k = (int)hue;
        // `p` is the lowest channel, `q` falls and `t` rises across the sixth, while `v` is the
        // highest.
        float f = hue - k, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Picks which channel gets which level. Hue 150 with 0.6 and 0.9 gives `k` 2 and `f` 0.5,
        // hence (0.36, 0.9, 0.63).
        var (r, g, b) = k switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        // The casts cut off fractions, so that example becomes (91, 229, 160). `s` and `v` are not
        // clamped; callers keep them within 0..1 so each product fits a byte.
        return new Color((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
