using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// The picture behind a framed fight. It was painted for the whole room seen at once (the scene's home view); as
/// the camera moves and zooms it moves and grows less than the world does, so it reads as far away, while its
/// painted ground stays on the world's floor wherever the floor is in view. It always covers the canvas, with
/// room to spare for the screen shake.
/// </summary>
public static class ParallaxBackdrop
{
    /// <summary>How much of the camera's sideways move the picture follows, and of its zoom (as a power).</summary>
    public const float Follow = 0.5f, Zoom = 0.5f;

    /// <summary>Canvas pixels the picture reaches past each edge.</summary>
    public const float Overscan = 8f;

    const float W = Renderer.Width, H = Renderer.Height;

    /// <summary>
    /// Where the picture goes on the canvas for <paramref name="view"/>. <paramref name="ground"/> is the share of its
    /// height where its painted ground lies, placed on the world's <paramref name="floor"/>; <paramref name="shake"/>
    /// moves it with the world.
    /// </summary>
    public static Rect Place(ViewRect view, ViewRect home, float ground, float floor, System.Numerics.Vector2 shake)
    {
        float ppu = H / view.Height;
        float floorY = H / 2 - (floor - view.Y) * ppu + shake.Y;
        float height = H * MathF.Max(1f, MathF.Pow(home.Height / view.Height, Zoom)) + 2 * Overscan;
        // The floor's line is followed while it is about in view; beyond, the picture stops where it still covers.
        float at = Math.Clamp(floorY, H * 0.6f, H * 1.3f);
        height = MathF.Max(height, MathF.Max((at + Overscan) / ground, (H + Overscan - at) / (1 - ground)));
        float width = height * ViewRect.Aspect;
        float top = at - ground * height;
        float centre = W / 2 + shake.X - (view.X - home.X) * (width / home.Width) * Follow;
        float lo = W + Overscan - width / 2, hi = width / 2 - Overscan;
        centre = lo > hi ? W / 2 : Math.Clamp(centre, lo, hi);
        return new Rect(centre - width / 2, top, width, height);
    }
}
