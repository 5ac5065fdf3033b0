using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>What part a fighter plays in the stories; it shapes the face and the colours a little.</summary>
public enum FighterRole { Contender, Hero, Rival, Villain, Boss }

/// <summary>
/// How a fighter looks, generated from its number. Styles are small integers: <see cref="HairStyles"/> hair styles,
/// <see cref="OutfitStyles"/> outfits, <see cref="Accessories"/> accessories (0 = none).
/// </summary>
public sealed record FighterLook(Color Skin, Color Hair, Color Outfit, Color Trim, Color Aura, Color Shot, float Build, int HairStyle, int OutfitStyle)
{
    public const int HairStyles = 8, OutfitStyles = 6, Accessories = 7;

    public Color Eyes { get; init; } = new(60, 90, 140);
    /// <summary>0 none, 1 headband, 2 goggles, 3 horns, 4 circlet, 5 mask, 6 scar.</summary>
    public int Accessory { get; init; }
    public FighterRole Role { get; init; }
}

/// <summary>One member of the cast.</summary>
public sealed record FighterInfo(int Index, string Name, string Description, FighterLook Look)
{
    public FighterRole Role => Look.Role;
}

/// <summary>The cast of 71 fighters, numbered 0..70. Opponent i is fighter i played by the computer.</summary>
public static partial class Cast
{
    public const int Count = 71;

    // Lazy: the tables it reads live in the other parts of this class, whose initialisers run in file order.
    static readonly Lazy<FighterInfo[]> All = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static FighterInfo Get(int index) => All.Value[Math.Clamp(index, 0, Count - 1)];

    /// <summary>
    /// The other palette of a look, for a fighter meeting itself: outfit, trim, aura and shot turned round the colour
    /// wheel, the hair a shade apart; a grey that no turn changes goes lighter or darker instead.
    /// </summary>
    public static FighterLook Mirror(FighterLook l)
    {
        Color Other(Color c)
        {
            var turned = Tone.Turn(c, 150);
            return Distance(turned, c) >= MirrorDistance ? turned : Tone.Shade(c, Tone.Luminance(c) > 0.5f ? 0.5f : 1.7f);
        }
        return l with { Outfit = Other(l.Outfit), Trim = Other(l.Trim), Aura = Other(l.Aura), Shot = Other(l.Shot), Hair = Tone.Shade(l.Hair, Tone.Luminance(l.Hair) > 0.5f ? 0.6f : 1.5f) };
    }

    /// <summary>How far apart (summed over red, green and blue) a mirrored colour is at least.</summary>
    public const int MirrorDistance = 90;

    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    static FighterInfo[] Build()
    {
        var all = new FighterInfo[Count];
        for (int i = 0; i < Count; i++) all[i] = new FighterInfo(i, Names[i].Name, Names[i].Line, MakeLook(i));
        return all;
    }

    // Opponent defaults are speed 12 and damage 20; the curve spreads around them so the first opponent of any
    // roster is a warm-up and the last one chases fast and soaks hits.
    const float SlowestSpeed = 9f, FastestSpeed = 16f;
    const int SoftestDamage = 28, ToughestDamage = 12;

    /// <summary>Chasing speed for the opponent at <paramref name="index"/> of a roster of <paramref name="rosterSize"/>: rises with the index.</summary>
    public static float OpponentSpeed(int index, int rosterSize = Count) =>
        SlowestSpeed + (FastestSpeed - SlowestSpeed) * Progress(index, rosterSize);

    /// <summary>Health the opponent at <paramref name="index"/> loses per hit taken (lower = tougher): falls with the index.</summary>
    public static int OpponentDamage(int index, int rosterSize = Count) =>
        (int)MathF.Round(SoftestDamage + (ToughestDamage - SoftestDamage) * Progress(index, rosterSize));

    static float Progress(int index, int rosterSize) =>
        rosterSize <= 1 ? 0f : Math.Clamp(index / (float)(rosterSize - 1), 0f, 1f);
}
