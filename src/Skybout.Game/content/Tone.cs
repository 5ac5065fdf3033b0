using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>Colour arithmetic for the painters.</summary>
public static class Tone
{
    /// <summary>Darker below 1, lighter above 1 (towards white).</summary>
    public static Color Shade(Color c, float f) => f <= 1f
        ? new Color((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A)
        : Color.Lerp(c, Color.White.WithAlpha(c.A), Math.Min(1f, f - 1f));

    public static Color Alpha(Color c, float a) => c.WithAlpha((byte)(Math.Clamp(a, 0f, 1f) * 255));

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
