using System.Numerics;
using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>Lines of text, aligned in the box and centred in its height when they fit.</summary>
sealed class TextPainter : WidgetPainter<UIText>
{
    static bool IsLight(Color c) => c.A > 160 && (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f > 0.7f;

    static Raylib_cs.Color Outline(Color c) => new(6, 8, 22, (int)(c.A * 0.7f));

    protected override void Paint(UIText t, in WidgetLook look, PaintContext context)
    {
        if (t.Text.Length == 0) return;
        var font = context.Font;
        var lines = context.Layout.Lines(t, font);
        float lineHeight = t.Size * 1.15f;
        float block = lines.Length * lineHeight - (lineHeight - t.Size);
        var r = t.Rect;
        float y = r.H > block ? r.Y + (r.H - block) / 2 : r.Y;
        for (int i = 0; i < lines.Length; i++, y += lineHeight)
        {
            float x = r.X;
            if (t.Alignment != UIText.Align.Left)
            {
                float w = font.Measure(lines[i], t.Size);
                x = t.Alignment == UIText.Align.Centre ? r.X + (r.W - w) / 2 : r.X + r.W - w;
            }
            // Light text gets a thin dark outline: it stays readable over a bright sky as over a dark panel.
            if (IsLight(t.Color)) font.DrawOutlined(lines[i], new Vector2(x, y), t.Size, t.Color.R(), Outline(t.Color), MathF.Max(1.5f, t.Size / 20f));
            else font.Draw(lines[i], new Vector2(x, y), t.Size, t.Color.R());
        }
    }
}
