using Skybout.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>A picture in its box (cropped from the right by its fill), or a plain, maybe rounded, colour.</summary>
sealed class ImagePainter : WidgetPainter<UIImage>
{
    protected override bool IsStill(UIImage e) => e.Sprite?.Painter == null;

    protected override Sprite? Art(UIImage e) => e.Sprite;

    protected override void Paint(UIImage img, in WidgetLook look, PaintContext context)
    {
        if (img.Sprite != null)
        {
            context.Canvas.DrawSprite(img.Sprite, img.Rect, img.Color, false, img.FillAmount);
            return;
        }
        var r = img.Rect;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.W * fill, r.H);
        if (img.Rounded) Gfx.Rounded(rect, 0.4f, 8, img.Color.R());
        else Gfx.Rect(rect, img.Color.R());
    }
}
