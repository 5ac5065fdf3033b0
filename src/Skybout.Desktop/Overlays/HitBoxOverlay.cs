using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Combat;
using Skybout.Game.Shell;
using Skybout.Desktop.Drawing;
using Rectangle = Raylib_cs.Rectangle;
using RColor = Raylib_cs.Color;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The hit-box view of a fight (F4 by default): attack hit boxes in red, the sides' areas that a hit box or a shot
/// strikes in green, shots in blue, over the world and under the HUD. Drawn from the scene's colliders as they are
/// this frame; rectangles and circles only, nothing allocated.
/// </summary>
static class HitBoxOverlay
{
    public static readonly RColor HitBox = new(235, 40, 40, 255), Side = new(40, 220, 90, 255), Shot = new(60, 140, 255, 255);

    public static void Draw(Scene scene, in View view)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene || KindOf(o) is not { } colour) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Collider c) Outline(c, view, colour);
        }
    }

    /// <summary>The colour an object's colliders are drawn in, or null for the room and everything else.</summary>
    static RColor? KindOf(GameObject o)
    {
        if (o.Name == Hits.HitBoxName) return HitBox;
        if (o.Layer == GameSetup.ShotLayer) return Shot;
        if (o.Tag is Tags.Player or Tags.Enemy) return Side;
        return null;
    }

    static void Outline(Collider c, in View view, RColor colour)
    {
        var (centre, half) = c.Bounds;
        var at = view.ToCanvas(centre);
        var fill = new RColor(colour.R, colour.G, colour.B, (byte)60);
        if (c is CircleCollider circle)
        {
            float r = circle.Radius * view.PixelsPerUnit;
            Gfx.Circle(at, r, fill);
            Gfx.CircleLines(at, r, colour);
            return;
        }
        var rect = new Rectangle(at.X - half.X * view.PixelsPerUnit, at.Y - half.Y * view.PixelsPerUnit, 2 * half.X * view.PixelsPerUnit, 2 * half.Y * view.PixelsPerUnit);
        Gfx.Rect(rect, fill);
        Gfx.RectLines(rect, 2f, colour);
    }
}
