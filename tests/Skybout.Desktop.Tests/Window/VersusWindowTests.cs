using System.Text.Json;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Window;

/// <summary>Two players on one keyboard in the real window, with real X keys (xdotool), and their recording replayed.</summary>
[Collection(WindowCollection.Name)]
public class VersusWindowTests
{
    /// <summary>Pixels of a picture in the hit-box view's red outline colour.</summary>
    static int RedOutline(string png)
    {
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                if (Math.Abs(c.R - 235) + Math.Abs(c.G - 40) + Math.Abs(c.B - 40) < 30) n++;
            }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void A_scripts_F4_shows_the_hit_boxes_in_the_window_and_the_state_stays_as_headless()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-views-");
        try
        {
            // The same swing twice: before F4 (no red outline), and after it (its hit box outlined in red).
            const string swing = "hold right\nwait 0.5\nrelease right\ntap j\nframes 3\n";
            string script = "load practice\nwait 0.5\n" + swing + "screenshot plain.png\nstate\npress reset\nwait 0.6\ntap f4\n" + swing +
                "screenshot boxes.png\nstate\n";
            var windowed = WindowProcessTests.RunGame(script, dir);
            Assert.True(windowed.Code == 0, windowed.Err);
            Assert.Equal(0, RedOutline(Path.Combine(dir.FullName, "plain.png")));
            Assert.True(RedOutline(Path.Combine(dir.FullName, "boxes.png")) > 200, "no hit box outlined after F4");
            var headless = Skybout.Desktop.Tests.Game.Run(script.Replace("screenshot plain.png\n", "").Replace("screenshot boxes.png\n", ""),
                "--headless", "--script", "-", "--prefs", Path.Combine(dir.FullName, "headless.json"));
            Assert.True(headless.Code == 0, headless.Err);
            Assert.Equal(headless.Out.Trim(), windowed.Out.Trim());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    static JsonElement Fighter(JsonElement state, string tag) => state.GetProperty("objects").EnumerateArray()
        .First(o => o.GetProperty("tag").GetString() == tag && o.GetProperty("activeInScene").GetBoolean());

    [WindowFact(Xdotool = true)]
    public void Both_players_play_on_one_keyboard_and_the_recording_replays_the_same_in_the_window_and_headless()
    {
        using var run = new RealInputTests.Played("--scene", "versus");
        Pause(1500);
        // Player one flies on W, player two on the up arrow, together; then player two closes in and swings and
        // fires on the keypad, and player one answers with J.
        Xdo("keydown", "w", "Up");
        Pause(600);
        Xdo("keyup", "w", "Up");
        Pause(300);
        Xdo("keydown", "Left");
        Pause(400);
        Xdo("keyup", "Left");
        Xdo("key", "KP_1");
        Pause(300);
        Xdo("key", "KP_2");
        Pause(300);
        Xdo("key", "j");
        Pause(500);
        run.Quit();
        var script = File.ReadAllText(run.Recording);
        foreach (var line in new[] { "hold up", "hold p2:up", "hold p2:left", "hold p2:attack", "hold p2:shoot", "hold j" })
            Assert.Contains(line, script);
        // The arrows were player two's, the keypad's keys its buttons.
        foreach (var line in new[] { "hold left", "hold kp1", "hold kp2" }) Assert.DoesNotContain(line, script);

        // Up to the moment player one let go of W, replayed headless: both fighters high above the floor.
        var lines = script.Split('\n');
        int release = Array.FindIndex(lines, l => l.Trim() == "release up");
        Assert.True(release > 0, script);
        var (code, stdout, err) = Skybout.Desktop.Tests.Game.Run(string.Join('\n', lines[..release]) + "\nstate\n",
            "--headless", "--script", "-", "--prefs", Path.Combine(run.Dir.FullName, "cut.json"));
        Assert.True(code == 0, err);
        var cut = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        foreach (var tag in new[] { "Player", "enemy" })
            Assert.True(Fighter(cut, tag).GetProperty("y").GetSingle() > -5f, $"the {tag} side did not fly: {Fighter(cut, tag)}");

        // The whole session, replayed in a window and headless: the same state line.
        var full = script + "\nstate\n";
        var windowed = WindowProcessTests.RunGame(full);
        Assert.True(windowed.Code == 0, windowed.Err);
        var headless = Skybout.Desktop.Tests.Game.Run(full, "--headless", "--script", "-", "--prefs", Path.Combine(run.Dir.FullName, "replay.json"));
        Assert.True(headless.Code == 0, headless.Err);
        Assert.Equal(headless.Out.Trim(), windowed.Out.Trim());
        Assert.Contains("\"scene\":\"title\"", headless.Out);
    }
}
