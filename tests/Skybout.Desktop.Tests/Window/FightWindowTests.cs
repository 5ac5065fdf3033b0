using System.Text.Json;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>A fight in the window: both fighters and both health bars are on screen mid-fight.</summary>
[Collection(WindowCollection.Name)]
public class FightWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Mid_fight_both_fighters_and_both_health_bars_are_drawn()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-fight-");
        string during = Path.Combine(dir.FullName, "during.png"), after = Path.Combine(dir.FullName, "after.png");
        try
        {
            // A frame of the fight, then the same arena once both sides are gone (before the outcome loads a scene).
            var (code, stdout, err) = WindowProcessTests.RunGame(
                "pref player_index 5\npref enemy_index 12\nload battle_arena8\nwait 0.4\nstate\n" +
                "screenshot during.png\ncall player_battle.TakeDamage 2000\ncall enemy_battle.TakeDamage 2000\nwait 0.9\nscreenshot after.png\n", dir);
            Assert.True(code == 0, err);
            var state = JsonDocument.Parse(stdout.Split('\n')[0]).RootElement;
            var objects = state.GetProperty("objects").EnumerateArray().ToList();
            // What the frame shows is the state line's camera: its centre, and its height over the canvas's 720 pixels.
            var camera = state.GetProperty("camera");
            float ppu = 720f / camera.GetProperty("height").GetSingle();
            var a = LoadImage(during);
            var b = LoadImage(after);
            try
            {
                foreach (var name in new[] { "fighter5", "enemy12" })
                {
                    var o = objects.First(x => x.GetProperty("name").GetString() == name);
                    int px = (int)(640 + (o.GetProperty("x").GetSingle() - camera.GetProperty("x").GetSingle()) * ppu);
                    int py = (int)(360 - (o.GetProperty("y").GetSingle() - camera.GetProperty("y").GetSingle()) * ppu);
                    // The body: 1.5 units wide, 3 tall from the feet, a unit below the object's centre.
                    float changed = Changed(a, b, px - (int)(0.75f * ppu), py - (int)(2f * ppu), (int)(1.5f * ppu), (int)(3f * ppu));
                    output.WriteLine($"{name} at ({px},{py}): {changed:P0} of its box differs once it is gone");
                    Assert.True(changed > 0.08f, $"{name} is not drawn at ({px},{py}): only {changed:P0} of its box changed");
                }
                float sky = Changed(a, b, 200, 150, 72, 108);
                output.WriteLine($"sky box: {sky:P0}");
                Assert.True(sky < 0.05f, $"the backdrop itself changed by {sky:P0}");
                // Full bars are green mid-fight; once both sides are beaten they are empty.
                foreach (int x in new[] { 260, 1020 })
                {
                    var full = GetImageColor(a, x, 38);
                    var empty = GetImageColor(b, x, 38);
                    Assert.True(full.G > full.R + 60 && full.G > 150, $"bar at x {x} is not full: {full.R},{full.G},{full.B}");
                    Assert.True(empty.G < 100, $"bar at x {x} is not empty: {empty.R},{empty.G},{empty.B}");
                }
            }
            finally
            {
                UnloadImage(a);
                UnloadImage(b);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The fraction of the box whose colour differs clearly between the two pictures.</summary>
    static float Changed(Raylib_cs.Image a, Raylib_cs.Image b, int x0, int y0, int w, int h)
    {
        int changed = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y0 + h); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(a.Width, x0 + w); x++)
        {
            var p = GetImageColor(a, x, y);
            var q = GetImageColor(b, x, y);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90) changed++;
            total++;
        }
        return total == 0 ? 0 : changed / (float)total;
    }
}
