/*
 * Tests the rectangle ParallaxBackdrop.Place gives for a camera view, on a canvas of 1280x720. One
 * test tries many random views and shakes for cover, shape and floor; the other compares pairs of
 * views to see that the backdrop shifts and scales less than the world does.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Drawing;

namespace Skybout.Desktop.Tests.Window;

/// <summary>Where a fight's backdrop goes as the camera moves: always covering, its ground on the floor, slower than the world.</summary>
public class ParallaxBackdropTests
{
    static readonly ViewRect Home = ViewRect.OfHeight(Vector2.Zero, 20);
    /// <summary>
    /// Ground is the painted ground's place as a share of the picture's height from its top; Floor
    /// is a height in the world.
    /// </summary>
    const float Ground = 300f / 360f, Floor = -8f;

    /// <summary>
    /// World y points up and canvas y down, hence the minus. For Home (centre 0, height 20) the
    /// floor is at 360 + 8 * 36 = 648.
    /// </summary>
    static float FloorOnCanvas(ViewRect v, Vector2 shake) => 360 - (Floor - v.Y) * 720 / v.Height + shake.Y;

    [Fact]
    public void Every_view_of_the_room_is_covered_and_the_painted_ground_lies_on_the_floor()
    {
        // The fixed seed gives the same views on every run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            float h = 7f + rng.NextSingle() * 12.6f;
            // The centre is chosen so that the view's bottom edge is never below -10 and its top
            // never above 9.6.
            var v = new ViewRect(rng.NextSingle() * 30 - 15, -10 + h / 2 + rng.NextSingle() * (19.6f - h), h * ViewRect.Aspect, h);
            var shake = new Vector2(rng.NextSingle() * 12 - 6, rng.NextSingle() * 12 - 6);
            var r = ParallaxBackdrop.Place(v, Home, Ground, Floor, shake);
            // Even when shaken, the picture must reach 6 pixels past each edge of the canvas.
            Assert.True(r.X <= -6 && r.Y <= -6 && r.X + r.W >= 1286 && r.Y + r.H >= 726, $"{v} shaken {shake}: {r} leaves the canvas bare");
            Assert.Equal(r.W, r.H * ViewRect.Aspect, 2);
            float floor = FloorOnCanvas(v, shake);
            // Ground and floor must meet only while the floor is in or near the canvas; for views
            // far from it only the cover is checked.
            if (floor is > 440 and < 930) Assert.Equal(floor, r.Y + Ground * r.H, 1);
        }
    }

    [Fact]
    public void The_backdrop_moves_and_grows_less_than_the_world()
    {
        var v = ViewRect.OfHeight(new Vector2(0, -4.6f), 8.4f);
        var a = ParallaxBackdrop.Place(v, Home, Ground, Floor, Vector2.Zero);
        var b = ParallaxBackdrop.Place(v with { X = 2 }, Home, Ground, Floor, Vector2.Zero);
        // Two units at height 8.4 are about 171 pixels, so the backdrop must move between 17 and
        // 120, the same way as the world.
        float world = 2 * 720 / v.Height;
        float moved = a.Centre.X - b.Centre.X;
        Assert.InRange(moved, world * 0.1f, world * 0.7f);

        var wide = ParallaxBackdrop.Place(ViewRect.OfHeight(new Vector2(0, -0.2f), 19.6f), Home, Ground, Floor, Vector2.Zero);
        // The world is drawn 19.6 / 8.4 = 2.33 times larger in the near view; the backdrop may
        // grow by 1.05 to 1.87.
        Assert.InRange(a.H / wide.H, 1.05f, 19.6f / 8.4f * 0.8f);
    }
}
