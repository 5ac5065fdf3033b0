/*
 * Paints a fixed straw figure from plain shapes, back to front, so the order of the calls decides
 * what stays visible.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Practice;

/// <summary>A straw training dummy on a post: it must not read as a third fighter.</summary>
public sealed class DummyLook : WorldPainter
{
    static readonly Color Wood = new(110, 78, 48);
    static readonly Color Straw = new(214, 186, 110);
    static readonly Color Band = new(150, 60, 50);
    static readonly Color Ring = new(240, 236, 220);

    public override void Paint(IWorldCanvas canvas)
    {
        canvas.Rect(new Vector2(0, -0.55f), new Vector2(0.16f, 0.9f), Wood);
        canvas.Rect(new Vector2(0, -0.98f), new Vector2(0.7f, 0.08f), Wood);
        canvas.Rect(new Vector2(0, 0.2f), new Vector2(0.72f, 0.95f), Straw);
        // Slightly wider than the straw body (0.74 against 0.72), so the band's ends show past it.
        canvas.Rect(new Vector2(0, 0.5f), new Vector2(0.74f, 0.1f), Band);
        canvas.Rect(new Vector2(0, -0.12f), new Vector2(0.74f, 0.1f), Band);
        canvas.Rect(new Vector2(0, 0.28f), new Vector2(1.2f, 0.16f), Straw);
        // The target is three discs on one centre, largest first (0.22, 0.14, 0.06); in reverse
        // order the largest would hide the others.
        canvas.Circle(new Vector2(0, 0.18f), 0.22f, Ring);
        canvas.Circle(new Vector2(0, 0.18f), 0.14f, Band);
        canvas.Circle(new Vector2(0, 0.18f), 0.06f, Ring);
        canvas.Circle(new Vector2(0, 0.92f), 0.26f, Straw);
        // Drawn after the head so that it lies over it.
        canvas.Rect(new Vector2(0, 0.7f), new Vector2(0.5f, 0.06f), Band);
    }
}
