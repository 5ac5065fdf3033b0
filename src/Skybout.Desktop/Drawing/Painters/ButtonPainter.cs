using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Input;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// A rounded button: its colour by state (pressed, highlighted, normal, dimmed when it cannot be pressed), a
/// thicker white outline with the focus, its icon over its label, and the key that works it in a corner.
/// </summary>
sealed class ButtonPainter : WidgetPainter<Button>
{
    const float Roundness = 0.3f;
    /// <summary>The smallest face a card shows above its name.</summary>
    const float MinFace = 48;
    static readonly Raylib_cs.Color StripColour = new(8, 10, 24, 190);

    public override bool Interactive => true;

    protected override bool IsStill(Button b) => b.Icon?.Painter == null;

    protected override Sprite? Art(Button b) => b.Icon;

    protected override WidgetLook LookOf(Button b, PaintContext context)
    {
        var h = context.Highlight;
        return new WidgetLook(b.IsHeld || h.Pressed == b, h.Focused == b, h.Hovered == b, context.KeyHint(b));
    }

    /// <summary>The outline reaches past the rectangle, further with the focus.</summary>
    protected override Rect Reach(Button b, in WidgetLook look)
    {
        float by = look.Focused ? 4 : 2;
        var r = b.Rect;
        return new Rect(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);
    }

    protected override void Paint(Button b, in WidgetLook look, PaintContext context)
    {
        var r = b.Rect;
        var font = context.Font;
        bool focused = look.Focused;
        Color bg = !b.Interactable ? b.Normal.Scale(0.5f) : look.Pressed ? b.Pressed : look.Hovered || focused ? b.Hover : b.Normal;
        Gfx.Rounded(r.R(), Roundness, 8, bg.R());
        Gfx.RoundedLines(r.R(), Roundness, 8, focused ? 4 : 2, (focused ? Color.White : bg.Scale(1.45f)).R());
        float labelTop = r.Y, labelHeight = r.H;
        bool card = b.Icon != null && b.Label.Length > 0;
        // A card too small for its face above its name shows the face whole and the name on a strip across its foot.
        bool strip = card && MathF.Min(0.68f * r.H - 12, r.W - 12) < MinFace;
        if (b.Icon != null)
        {
            float pad = 6, room = b.Label.Length > 0 && !strip ? r.H * 0.68f : r.H;
            float aspect = b.Icon.Height == 0 ? 1 : b.Icon.Width / (float)b.Icon.Height;
            float h = room - 2 * pad, w = h * aspect;
            if (w > r.W - 2 * pad)
            {
                w = r.W - 2 * pad;
                h = w / aspect;
            }
            context.Canvas.DrawSprite(b.Icon, new Rect(r.X + (r.W - w) / 2, r.Y + pad, w, h), b.Interactable ? Color.White : new Color(140, 140, 140), false, 1f);
            labelTop = r.Y + room;
            labelHeight = r.H - room;
        }
        if (strip)
        {
            float sh = b.TextSize + 6;
            var band = new Rectangle(r.X + 3, r.Y + r.H - sh - 3, r.W - 6, sh);
            Gfx.Rect(band, StripColour);
            labelTop = band.Y;
            labelHeight = sh;
        }
        if (card)
        {
            // Names in a grid keep the grid's one size; one that is too long is shortened, never shrunk.
            float size = MathF.Min(b.TextSize, MathF.Max(labelHeight - 4, 8));
            var label = context.Layout.Fit(b.Label, size, r.W - (strip ? 10 : 12), font);
            font.Draw(label, new Vector2(r.X + (r.W - font.Measure(label, size)) / 2, labelTop + (labelHeight - size) / 2), size, b.TextColor.R());
        }
        else if (b.Label.Length > 0)
        {
            float size = b.TextSize;
            float w = font.Measure(b.Label, size);
            if (w > r.W - 12 && w > 0)
            {
                size *= (r.W - 12) / w;
                w = r.W - 12;
            }
            size = MathF.Min(size, MathF.Max(labelHeight - 4, 8));
            w = font.Measure(b.Label, size);
            font.Draw(b.Label, new Vector2(r.X + (r.W - w) / 2, labelTop + (labelHeight - size) / 2), size, b.TextColor.R());
        }
        if (look.Hint is { } key)
        {
            var hint = KeyLabels.Of(key);
            float size = MathF.Min(16, r.H * 0.35f);
            float w = font.Measure(hint, size);
            var box = new Rectangle(r.X + r.W - w - 10, r.Y + 3, w + 7, size + 3);
            Gfx.Rounded(box, 0.4f, 4, new Raylib_cs.Color(0, 0, 0, 110));
            font.Draw(hint, new Vector2(box.X + 3.5f, box.Y + 1.5f), size, new Raylib_cs.Color(255, 255, 255, 200));
        }
    }
}
