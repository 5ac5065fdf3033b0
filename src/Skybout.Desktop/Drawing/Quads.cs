using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// The shapes Raylib draws as plain triangles (thick lines, ellipses), drawn here as it draws its own triangles in
/// quad mode: each triangle a quad whose last corner repeats, textured with the shapes' white texel. The triangles
/// are Raylib's, vertex for vertex and in its order, so the pixels are the same; but they join the batch of every
/// other shape, the text and the pictures around them, where a change of primitive would end a GL draw call (and
/// a fighter's figure alternates lines and circles dozens of times).
/// </summary>
static class Quads
{
    const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Raylib's DrawLineEx: a strip of four corners, half the thickness either side.</summary>
    public static void Line(Vector2 start, Vector2 end, float thick, Color color)
    {
        float dx = end.X - start.X, dy = end.Y - start.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        if (!(length > 0 && thick > 0)) return;
        float scale = thick / (2 * length);
        float rx = -scale * dy, ry = scale * dx;
        float x0 = start.X - rx, y0 = start.Y - ry, x1 = start.X + rx, y1 = start.Y + ry;
        float x2 = end.X - rx, y2 = end.Y - ry, x3 = end.X + rx, y3 = end.Y + ry;
        var rect = Begin(color);
        // The strip's two triangles as Raylib lists them: (2, 0, 1), then (3, 2, 1).
        Triangle(rect, x2, y2, x0, y0, x1, y1);
        Triangle(rect, x3, y3, x2, y2, x1, y1);
        End();
    }

    /// <summary>Raylib's DrawEllipse: a fan of 36 triangles, ten degrees each.</summary>
    public static void Ellipse(int centerX, int centerY, float radiusH, float radiusV, Color color)
    {
        float cx = centerX, cy = centerY;
        var rect = Begin(color);
        for (int i = 0; i < 360; i += 10)
        {
            float a = Deg2Rad * (i + 10), b = Deg2Rad * i;
            Triangle(rect, cx, cy, cx + MathF.Cos(a) * radiusH, cy + MathF.Sin(a) * radiusV, cx + MathF.Cos(b) * radiusH, cy + MathF.Sin(b) * radiusV);
        }
        End();
    }

    /// <summary>The shapes' texture and the corners of its white texel, in texture coordinates.</summary>
    static (float U0, float V0, float U1, float V1) Begin(Color color)
    {
        var tex = GetShapesTexture();
        var r = GetShapesTextureRectangle();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        return (r.X / tex.Width, r.Y / tex.Height, (r.X + r.Width) / tex.Width, (r.Y + r.Height) / tex.Height);
    }

    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>As Raylib's quad-mode DrawTriangle: (a, b, c, c), so the quad's first triangle is (a, b, c) and its second is empty.</summary>
    static void Triangle((float U0, float V0, float U1, float V1) t, float ax, float ay, float bx, float by, float cx, float cy)
    {
        Rlgl.TexCoord2f(t.U0, t.V0);
        Rlgl.Vertex2f(ax, ay);
        Rlgl.TexCoord2f(t.U0, t.V1);
        Rlgl.Vertex2f(bx, by);
        Rlgl.TexCoord2f(t.U1, t.V1);
        Rlgl.Vertex2f(cx, cy);
        Rlgl.TexCoord2f(t.U1, t.V0);
        Rlgl.Vertex2f(cx, cy);
    }
}
