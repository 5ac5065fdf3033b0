using System.Numerics;
using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// A preview panel: the picture, title and line of whichever of its buttons the window highlights (the one under
/// the pointer first, else the one with the focus), or its placeholder while none is. Drawn live: it follows the
/// window's highlight, which is no part of the widget.
/// </summary>
sealed class PreviewPainter : WidgetPainter<PreviewPanel>
{
    const float Pad = 14, TitleSize = 26, TextSize = 19;

    protected override bool IsStill(PreviewPanel e) => false;

    /// <summary>The button whose preview shows: the pointer's, else the focus's, if it is one of the panel's.</summary>
    public static Preview? Showing(PreviewPanel panel, in ButtonHighlight h) => panel.Of(h.Hovered) ?? panel.Of(h.Focused);

    protected override void Paint(PreviewPanel panel, in WidgetLook look, PaintContext context)
    {
        var r = panel.Rect;
        var font = context.Font;
        var layout = context.Layout;
        float width = r.W - 2 * Pad;
        var preview = Showing(panel, context.Highlight);
        if (preview == null)
        {
            if (panel.Placeholder.Length == 0) return;
            var hint = layout.Wrap(panel.Placeholder, TextSize, width, font);
            Lines(hint, r.X + Pad, r.Y + (r.H - hint.Length * TextSize * 1.2f) / 2, width, TextSize, panel.TextColor, font);
            return;
        }
        float y = r.Y + Pad;
        if (preview.Picture is { } picture)
        {
            float side = MathF.Min(width, r.H * 0.55f);
            var frame = new Rect(r.X + (r.W - side) / 2 - 3, y - 3, side + 6, side + 6);
            Gfx.Rounded(frame.R(), 0.08f, 6, panel.TitleColor.R());
            context.Canvas.DrawSprite(picture, new Rect(r.X + (r.W - side) / 2, y, side, side), Color.White, false, 1f);
            y += side + 12;
        }
        // The whole name, as large as the panel allows: the grid may have had to shorten it.
        float size = TitleSize;
        float w = font.Measure(preview.Title, size);
        if (w > width) size *= width / w;
        font.Draw(preview.Title, new Vector2(r.X + (r.W - font.Measure(preview.Title, size)) / 2, y), size, panel.TitleColor.R());
        y += size + 10;
        Lines(layout.Wrap(preview.Text, TextSize, width, font), r.X + Pad, y, width, TextSize, panel.TextColor, font);
    }

    static void Lines(string[] lines, float x, float y, float width, float size, Color colour, TextFont font)
    {
        for (int i = 0; i < lines.Length; i++, y += size * 1.2f)
            font.Draw(lines[i], new Vector2(x + (width - font.Measure(lines[i], size)) / 2, y), size, colour.R());
    }
}
