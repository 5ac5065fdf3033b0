using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// Canvas pixels to the window's back buffer: scaled to the window and centred with black bars, drawn straight
/// into it (no texture to fill and copy, so shapes and text stay sharp at any size). It sets the canvas's scale,
/// origin and base clip to match, and can step aside for drawing into a texture and come back after.
/// </summary>
sealed class ScreenTransform
{
    readonly RaylibCanvas canvas;
    bool matrix;

    public ScreenTransform(RaylibCanvas canvas) => this.canvas = canvas;

    /// <summary>Whether the window's back buffer is the target (between <see cref="Begin"/> and <see cref="End"/>).</summary>
    public bool On { get; private set; }
    public float Scale { get; private set; } = 1f;
    /// <summary>Where canvas pixel (0,0) lands, in whole window pixels.</summary>
    public Vector2 Origin { get; private set; }
    public int WindowHeight { get; private set; }
    /// <summary>The canvas's area in the window when there are bars around it.</summary>
    public Engine.Rect? Clip { get; private set; }

    public void Begin(int windowWidth, int windowHeight)
    {
        var (scale, fit) = Letterbox.Fit(windowWidth, windowHeight);
        // Whole pixels: the still layer's copy lands exactly where drawing would.
        Origin = new Vector2(MathF.Round(fit.X), MathF.Round(fit.Y));
        Scale = scale;
        WindowHeight = windowHeight;
        bool bars = Origin.X > 0 || Origin.Y > 0;
        matrix = scale != 1f || bars;
        if (bars) Gfx.Clear(Raylib_cs.Color.Black);
        // The world is drawn past the canvas's edges (the ground runs wide); the bars stay black.
        Clip = bars ? new Engine.Rect(Origin.X, Origin.Y, MathF.Round(Renderer.Width * scale), MathF.Round(Renderer.Height * scale)) : null;
        On = true;
        Resume();
    }

    public void End()
    {
        Suspend();
        On = false;
    }

    /// <summary>Leave the window's transform and scissor (to draw into a texture).</summary>
    public void Suspend()
    {
        if (matrix)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        if (Clip != null) Gfx.EndScissor();
        canvas.Scale = 1f;
        canvas.Origin = Vector2.Zero;
        canvas.BaseClip = null;
    }

    /// <summary>Back to drawing canvas pixels into the window.</summary>
    public void Resume()
    {
        canvas.Scale = Scale;
        canvas.Origin = Origin;
        canvas.BaseClip = Clip;
        if (Clip is { } c) Gfx.BeginScissor((int)c.X, (int)c.Y, (int)c.W, (int)c.H);
        if (matrix)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(Origin.X, Origin.Y, 0f);
            Rlgl.Scalef(Scale, Scale, 1f);
        }
    }
}

/// <summary>The canvas's place in a window: the largest 16:9 area, centred, bars around it.</summary>
public static class Letterbox
{
    public static (float Scale, Vector2 Offset) Fit(int windowWidth, int windowHeight)
    {
        float s = MathF.Max(0.0001f, MathF.Min(windowWidth / (float)Renderer.Width, windowHeight / (float)Renderer.Height));
        return (s, new Vector2((windowWidth - Renderer.Width * s) / 2, (windowHeight - Renderer.Height * s) / 2));
    }

    /// <summary>A window position on the canvas.</summary>
    public static Vector2 ToCanvas(Vector2 window, int windowWidth, int windowHeight)
    {
        var (s, o) = Fit(windowWidth, windowHeight);
        return (window - o) / s;
    }
}
