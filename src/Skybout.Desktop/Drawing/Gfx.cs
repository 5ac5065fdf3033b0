using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// The Raylib primitives the renderer draws a scene with, in one place: with a <see cref="Log"/> set, every call
/// is also written down, so a frame's exact list can be counted or replayed by a bare loop (the benchmark's
/// reference).
/// </summary>
public static class Gfx
{
    /// <summary>Where calls are written down; null (the normal case) costs one test per call.</summary>
    public static List<DrawOp>? Log { get; set; }

    public static void Clear(Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Clear, Colour = c });
        ClearBackground(c);
    }

    /// <summary>
    /// A render texture with a colour buffer only (Raylib's own adds a depth buffer): nothing here tests depth, and a
    /// software renderer would keep a window-sized depth buffer in memory for nothing. Raylib's kind if the driver
    /// refuses it.
    /// </summary>
    public static unsafe RenderTexture2D LoadTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return t;
        UnloadRenderTexture(t);
        return LoadRenderTexture(width, height);
    }

    public static void BeginTarget(RenderTexture2D t)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.BeginTarget, Target = t });
        BeginTextureMode(t);
    }

    public static void EndTarget()
    {
        Log?.Add(new DrawOp { Kind = DrawKind.EndTarget });
        EndTextureMode();
    }

    public static void Rect(Rectangle r, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Rect, R = r, Colour = c });
        DrawRectangleRec(r, c);
    }

    public static void RectLines(Rectangle r, float thickness, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.RectLines, R = r, A = thickness, Colour = c });
        DrawRectangleLinesEx(r, thickness, c);
    }

    public static void RectPro(Rectangle r, Vector2 origin, float rotation, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.RectPro, R = r, P = origin, A = rotation, Colour = c });
        DrawRectanglePro(r, origin, rotation, c);
    }

    public static void Rounded(Rectangle r, float roundness, int segments, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Rounded, R = r, A = roundness, N = segments, Colour = c });
        DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RoundedLines(Rectangle r, float roundness, int segments, float thickness, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.RoundedLines, R = r, A = roundness, N = segments, B = thickness, Colour = c });
        DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, c);
    }

    public static void Circle(Vector2 centre, float radius, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Circle, P = centre, A = radius, Colour = c });
        DrawCircleV(centre, radius, c);
    }

    public static void CircleLines(Vector2 centre, float radius, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.CircleLines, P = centre, A = radius, Colour = c });
        DrawCircleLinesV(centre, radius, c);
    }

    public static void Ellipse(int x, int y, float rx, float ry, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Ellipse, P = new Vector2(x, y), A = rx, B = ry, Colour = c });
        Quads.Ellipse(x, y, rx, ry, c);
    }

    public static void Poly(Vector2 centre, int sides, float radius, float rotation, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Poly, P = centre, N = sides, A = radius, B = rotation, Colour = c });
        DrawPoly(centre, sides, radius, rotation, c);
    }

    public static void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Line, P = a, Q = b, A = thickness, Colour = c });
        Quads.Line(a, b, thickness, c);
    }

    /// <summary>Counter-clockwise on screen (y down), as Raylib wants it.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Triangle, P = a, Q = b, S = c, Colour = colour });
        DrawTriangle(a, b, c, colour);
    }

    public static void Texture(Texture2D tex, Rectangle src, Rectangle dst, Color tint)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Texture, Tex = tex, Src = src, R = dst, Colour = tint });
        DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
    }

    public static void Text(Font font, string text, Vector2 position, float size, float spacing, Color c)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Text, Font = font, Text = text, P = position, A = size, B = spacing, Colour = c });
        DrawTextEx(font, text, position, size, spacing, c);
    }

    public static void BeginScissor(int x, int y, int w, int h)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.BeginScissor, R = new Rectangle(x, y, w, h) });
        BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        Log?.Add(new DrawOp { Kind = DrawKind.EndScissor });
        EndScissorMode();
    }

    /// <summary>
    /// Copy a render texture 1:1 into the window's back buffer at (x, y) (window pixels, y down). A framebuffer blit
    /// is a plain copy for a software renderer, far cheaper than a textured full-screen quad.
    /// </summary>
    public static void Blit(RenderTexture2D source, int x, int y, int windowHeight)
    {
        Log?.Add(new DrawOp { Kind = DrawKind.Blit, Target = source, R = new Rectangle(x, y, 0, windowHeight) });
        Rlgl.DrawRenderBatchActive();
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // GL's rows run bottom-up in both buffers.
        int y0 = windowHeight - y - h;
        NativeBlit(0, 0, w, h, x, y0, x + w, y0 + h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // Raylib-cs binds this one without its arguments.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void NativeBlit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>The same calls again, straight to Raylib: what the list costs without the game around it.</summary>
    public static void Replay(List<DrawOp> ops, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var o = ops[i];
            switch (o.Kind)
            {
                case DrawKind.Clear: ClearBackground(o.Colour); break;
                case DrawKind.BeginTarget: BeginTextureMode(o.Target); break;
                case DrawKind.EndTarget: EndTextureMode(); break;
                case DrawKind.Rect: DrawRectangleRec(o.R, o.Colour); break;
                case DrawKind.RectLines: DrawRectangleLinesEx(o.R, o.A, o.Colour); break;
                case DrawKind.RectPro: DrawRectanglePro(o.R, o.P, o.A, o.Colour); break;
                case DrawKind.Rounded: DrawRectangleRounded(o.R, o.A, o.N, o.Colour); break;
                case DrawKind.RoundedLines: DrawRectangleRoundedLinesEx(o.R, o.A, o.N, o.B, o.Colour); break;
                case DrawKind.Circle: DrawCircleV(o.P, o.A, o.Colour); break;
                case DrawKind.CircleLines: DrawCircleLinesV(o.P, o.A, o.Colour); break;
                case DrawKind.Ellipse: Quads.Ellipse((int)o.P.X, (int)o.P.Y, o.A, o.B, o.Colour); break;
                case DrawKind.Poly: DrawPoly(o.P, o.N, o.A, o.B, o.Colour); break;
                case DrawKind.Line: Quads.Line(o.P, o.Q, o.A, o.Colour); break;
                case DrawKind.Triangle: DrawTriangle(o.P, o.Q, o.S, o.Colour); break;
                case DrawKind.Texture: DrawTexturePro(o.Tex, o.Src, o.R, Vector2.Zero, 0, o.Colour); break;
                case DrawKind.Text: DrawTextEx(o.Font, o.Text!, o.P, o.A, o.B, o.Colour); break;
                case DrawKind.BeginScissor: BeginScissorMode((int)o.R.X, (int)o.R.Y, (int)o.R.Width, (int)o.R.Height); break;
                case DrawKind.EndScissor: EndScissorMode(); break;
                case DrawKind.Blit: Blit(o.Target, (int)o.R.X, (int)o.R.Y, (int)o.R.Height); break;
            }
        }
    }
}

public enum DrawKind : byte
{
    Clear, BeginTarget, EndTarget, Rect, RectLines, RectPro, Rounded, RoundedLines, Circle, CircleLines, Ellipse, Poly,
    Line, Triangle, Texture, Text, BeginScissor, EndScissor, Blit,
}

/// <summary>One primitive call and its arguments (which fields count depends on the kind).</summary>
public struct DrawOp
{
    public DrawKind Kind;
    public int N;
    public float A, B;
    public Vector2 P, Q, S;
    public Rectangle R, Src;
    public Color Colour;
    public Texture2D Tex;
    public RenderTexture2D Target;
    public Font Font;
    public string? Text;
}
