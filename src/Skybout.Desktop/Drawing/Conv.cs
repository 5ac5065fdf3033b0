/*
 * Converts engine colours and rectangles to Raylib's field by field; Scale stays in engine
 * colours, so its result still needs R.
 */
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>Engine values to Raylib's.</summary>
static class Conv
{
    public static RColor R(this Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public static Rectangle R(this Engine.Rect r) => new(r.X, r.Y, r.W, r.H);

    /// <summary>
    /// Multiplies the existing alpha, so 200 at 0.5 gives 100.
    /// </summary>
    public static RColor Fade(this Engine.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>
    /// Clamped before the cast: 200 at 1.45 stops at 255. Alpha is kept.
    /// </summary>
    public static Engine.Color Scale(this Engine.Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);
}
