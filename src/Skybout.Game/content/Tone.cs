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

    /// <summary>How light a colour looks, 0..1 (the eye's weights of red, green and blue).</summary>
    public static float Luminance(Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    /// <summary>The colour with its hue turned by <paramref name="degrees"/>, as light and as strong.</summary>
    public static Color Turn(Color c, float degrees)
    {
        // Rotation about the grey axis of the RGB cube.
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        const float third = 1f / 3f;
        float k = MathF.Sqrt(third);
        float m0 = cos + (1 - cos) * third, m1 = third * (1 - cos) - k * sin, m2 = third * (1 - cos) + k * sin;
        byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
        return new Color(B(c.R * m0 + c.G * m1 + c.B * m2), B(c.R * m2 + c.G * m0 + c.B * m1), B(c.R * m1 + c.G * m2 + c.B * m0), c.A);
    }
}
