using System.Numerics;
using Raylib_cs;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// The lines and ellipses drawn in Raylib's quad batch give exactly the pixels of Raylib's own DrawLineEx and
/// DrawEllipse, with the game's shapes texture (the font atlas's white texel) in place.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuadsTests(StillRenderer window) : IClassFixture<StillRenderer>
{
    static void Scene(bool ours)
    {
        var rng = new Random(7);
        for (int i = 0; i < 120; i++)
        {
            var a = new Vector2(20 + rng.NextSingle() * 600, 20 + rng.NextSingle() * 440);
            var b = a + new Vector2(MathF.Cos(i * 0.37f), MathF.Sin(i * 0.37f)) * (3 + rng.NextSingle() * 120);
            float thick = i % 7 == 0 ? 1f : 0.5f + rng.NextSingle() * 14;
            var c = new Raylib_cs.Color(rng.Next(256), rng.Next(256), rng.Next(256), i % 3 == 0 ? 140 : 255);
            if (ours) Quads.Line(a, b, thick, c);
            else DrawLineEx(a, b, thick, c);
        }
        for (int i = 0; i < 40; i++)
        {
            int x = rng.Next(640), y = rng.Next(480);
            float rx = 0.5f + rng.NextSingle() * 60, ry = 0.5f + rng.NextSingle() * 40;
            var c = new Raylib_cs.Color(rng.Next(256), 90, rng.Next(256), i % 2 == 0 ? 200 : 255);
            if (ours) Quads.Ellipse(x, y, rx, ry, c);
            else DrawEllipse(x, y, rx, ry, c);
        }
        // A line of no length and one of no thickness draw nothing either way.
        var p = new Vector2(300, 300);
        if (ours) { Quads.Line(p, p, 5, Raylib_cs.Color.White); Quads.Line(p, p + Vector2.One * 40, 0, Raylib_cs.Color.White); }
        else { DrawLineEx(p, p, 5, Raylib_cs.Color.White); DrawLineEx(p, p + Vector2.One * 40, 0, Raylib_cs.Color.White); }
    }

    static Raylib_cs.Color[] Draw(bool ours)
    {
        var target = LoadRenderTexture(640, 480);
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(10, 20, 30, 255));
        Scene(ours);
        EndTextureMode();
        var img = LoadImageFromTexture(target.Texture);
        var pixels = new Raylib_cs.Color[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                pixels[y * img.Width + x] = GetImageColor(img, x, y);
        UnloadImage(img);
        UnloadRenderTexture(target);
        return pixels;
    }

    [WindowFact]
    public void Lines_and_ellipses_in_the_quad_batch_give_Raylibs_own_pixels() => SharedWindow.Run(() =>
    {
        // The window's renderer has set the shapes' texture to its font atlas, as the game does.
        _ = window.Renderer;
        Assert.NotEqual(1u, GetShapesTexture().Id);
        var theirs = Draw(ours: false);
        var ours = Draw(ours: true);
        int differ = 0, first = -1;
        for (int i = 0; i < theirs.Length; i++)
            if (!theirs[i].Equals(ours[i]))
            {
                differ++;
                if (first < 0) first = i;
            }
        Assert.True(differ == 0, $"{differ} pixels differ, the first at {first % 640},{first / 640}");
        Assert.True(theirs.Count(c => c.R + c.G + c.B > 300) > 10_000, "the scene drew little");
    });
}
