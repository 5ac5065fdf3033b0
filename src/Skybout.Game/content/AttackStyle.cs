namespace Skybout.Game.Content;

/// <summary>How a fighter throws its five attacks. Drawing only: every style hits with the same box at the same times.</summary>
public enum AttackStyle
{
    /// <summary>Jab, cross, high kick, uppercut, low sweep: the all-round school.</summary>
    Martial,
    /// <summary>A short blade in the front hand: thrust, overhead cut, rising slash, spin slash, lunge.</summary>
    Blade,
    /// <summary>Fists only: double jab, hook, overhand, body blow, leaping uppercut.</summary>
    Boxer,
    /// <summary>Legs only: snap kick, roundhouse, axe kick, spinning back kick, flying knee.</summary>
    Kicker,
    /// <summary>Weight: shoulder charge, hammer fists, headbutt, stomp, spinning lariat.</summary>
    Bruiser,
    /// <summary>The aura itself: palm burst, twin palms, rising pillar, aura sweep, ground slam.</summary>
    Mystic,
}

public static class AttackStyles
{
    /// <summary>
    /// The style a look suggests. The build decides first (light bodies strike fast, heavy ones lean on weight or
    /// power), so fighters of different builds never swing alike; the outfit then picks within it: bare arms box,
    /// a long coat carries a blade, a robe or a ruler's bearing calls on the aura.
    /// </summary>
    public static AttackStyle Of(FighterLook look)
    {
        if (look.Build < 0.95f) return look.OutfitStyle == 1 ? AttackStyle.Boxer : AttackStyle.Kicker;
        if (look.Build < 1.1f) return look.OutfitStyle == 3 ? AttackStyle.Blade : AttackStyle.Martial;
        return look.OutfitStyle == 5 || look.Role == FighterRole.Boss ? AttackStyle.Mystic : AttackStyle.Bruiser;
    }
}
