using System.Text.Json;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>House ads as a player sees them: a banner at the top of a menu, a full-screen ad after a fight.</summary>
[Collection(WindowCollection.Name)]
public class AdWindowTests
{
    /// <summary>The share of sampled pixels of a band of the screen that differ between two pictures.</summary>
    static double Changed(string a, string b, int top, int bottom)
    {
        var ia = LoadImage(a);
        var ib = LoadImage(b);
        try
        {
            int all = 0, changed = 0;
            for (int y = top; y < bottom; y += 4)
            for (int x = 0; x < ia.Width; x += 4)
            {
                var ca = GetImageColor(ia, x, y);
                var cb = GetImageColor(ib, x, y);
                all++;
                if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30) changed++;
            }
            return changed / (double)all;
        }
        finally
        {
            UnloadImage(ia);
            UnloadImage(ib);
        }
    }

    [WindowFact]
    public void A_menu_shows_its_banner_at_the_top_and_a_battle_win_shows_a_closable_full_screen_ad()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-ads-");
        string P(string n) => Path.Combine(dir.FullName, n + ".png");
        var script = $"""
            ads autoclose off
            load free_battle
            frames 2
            screenshot before.png
            wait 1
            screenshot banner.png
            state
            load title
            press Battle_mode
            frames 2
            press player5
            frames 2
            press player12
            wait 2
            screenshot fight.png
            call enemy_battle.TakeDamage 100000
            wait 2.2
            screenshot ad.png
            state
            ads close
            frames 2
            state
            """;
        var (code, output, err) = WindowProcessTests.RunGame(script, dir);
        Assert.True(code == 0, err);
        var states = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.True(states[0].GetProperty("ads").GetProperty("bannersVisible").GetInt32() >= 1);
        // The banner band at the top changed once the banner loaded; the rest of the menu did not.
        Assert.True(Changed(P("before"), P("banner"), 0, 100) > 0.3, "no banner at the top of the menu");
        Assert.True(Changed(P("before"), P("banner"), 200, 720) < 0.1, "the banner covered more than the top");
        // The full-screen ad covers the arena, and closing it leads on to the title.
        Assert.True(states[1].GetProperty("ads").GetProperty("showing").GetBoolean());
        Assert.True(Changed(P("fight"), P("ad"), 0, 720) > 0.5, "the full-screen ad was not drawn");
        Assert.False(states[2].GetProperty("ads").GetProperty("showing").GetBoolean());
        Assert.Equal("title", states[2].GetProperty("scene").GetString());
    }
}
