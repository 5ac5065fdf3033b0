using System.Numerics;
using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>The on-screen joystick: its ring, and the knob where the stick is this frame.</summary>
sealed class JoystickPainter : WidgetPainter<Joystick>
{
    // It follows the stick, which is not one of its properties.
    protected override bool IsStill(Joystick e) => false;

    protected override void Paint(Joystick j, in WidgetLook look, PaintContext context)
    {
        var stick = context.Stick;
        var r = j.Rect;
        var centre = r.Centre;
        float radius = MathF.Min(r.W, r.H) / 2;
        Gfx.Circle(centre, radius, new Raylib_cs.Color(255, 255, 255, 40));
        Gfx.CircleLines(centre, radius, new Raylib_cs.Color(255, 255, 255, 120));
        if (stick.LengthSquared() > 1) stick = Vector2.Normalize(stick);
        var knob = centre + new Vector2(stick.X, -stick.Y) * (radius * 0.6f);
        Gfx.Circle(knob, radius * 0.4f, new Raylib_cs.Color(255, 255, 255, 150));
    }
}
