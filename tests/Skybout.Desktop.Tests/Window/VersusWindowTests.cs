using System.Text.Json;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Window;

/// <summary>Two players on one keyboard in the real window, with real X keys (xdotool), and their recording replayed.</summary>
[Collection(WindowCollection.Name)]
public class VersusWindowTests
{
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
