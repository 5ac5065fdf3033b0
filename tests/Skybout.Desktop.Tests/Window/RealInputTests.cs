using System.Diagnostics;
using System.Text.Json;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// Real X input (xdotool) on the real window: W flies the fighter, a click whose press and release arrive together
/// is one click, and F12 saves one picture, in the pictures folder only, with the title's Settings button on it. Skipped without a display or xdotool: there is nobody to press anything.
/// </summary>
[Collection(WindowCollection.Name)]
public class RealInputTests
{
    internal sealed class Played : IDisposable
    {
        public readonly DirectoryInfo Dir = Directory.CreateTempSubdirectory("skybout-input-");
        public readonly Process Game;
        public readonly string Window, Prefs, Recording;

        public Played(params string[] args)
        {
            Prefs = Path.Combine(Dir.FullName, "prefs.json");
            Recording = Path.Combine(Dir.FullName, "session.txt");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Dir.FullName };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "skybout.dll"), "--prefs", Prefs, "--settings",
                         Path.Combine(Dir.FullName, "settings.json"), "--record", Recording }.Concat(args))
                psi.ArgumentList.Add(a);
            // Never the tester's own pictures folder.
            psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(Dir.FullName, "pictures");
            Game = Process.Start(psi)!;
            _ = Game.StandardOutput.ReadToEndAsync();
            _ = Game.StandardError.ReadToEndAsync();
            Window = Xdo("search", "--sync", "--onlyvisible", "--name", "^Skybout$").Split('\n')[0];
            Assert.NotEqual("", Window);
            Pause(800);
            Xdo("windowfocus", Window);
        }

        /// <summary>Escape to the title, Escape again to quit; the recording is complete then.</summary>
        public void Quit()
        {
            Xdo("key", "Escape");
            Pause(500);
            Xdo("key", "Escape");
            Assert.True(Game.WaitForExit(15_000), "the game did not quit on Escape");
        }

        public void Dispose()
        {
            if (!Game.HasExited) Game.Kill(entireProcessTree: true);
            Game.Dispose();
            Dir.Delete(true);
        }
    }

    [WindowFact(Xdotool = true)]
    public void W_flies_the_fighter_in_a_fight_and_the_recording_says_up()
    {
        using var run = new Played("--scene", "battle_arena8");
        Pause(1000);
        Xdo("keydown", "w");
        Pause(600);
        Xdo("keyup", "w");
        Pause(300);
        run.Quit();
        var script = File.ReadAllText(run.Recording);
        Assert.Contains("hold up", script);
        Assert.DoesNotContain("hold w", script);
        // Replayed headless up to the moment W was let go, the fighter is high above the floor.
        var lines = script.Split('\n');
        int release = Array.FindIndex(lines, l => l.Trim() == "release up");
        Assert.True(release > 0, script);
        var cut = string.Join('\n', lines[..release]) + "\nstate\n";
        var (code, stdout, err) = Skybout.Desktop.Tests.Game.Run(cut, "--headless", "--script", "-", "--prefs", Path.Combine(run.Dir.FullName, "replay.json"));
        Assert.True(code == 0, err);
        var state = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        var fighter = state.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("tag").GetString() == "Player" && o.GetProperty("activeInScene").GetBoolean());
        Assert.True(fighter.GetProperty("y").GetSingle() > -4f, $"the fighter is at y {fighter.GetProperty("y").GetSingle()} after W");
    }

    /// <summary>
    /// The on-screen controls in a fight: away at the start and after a key (the player is on the keyboard), out
    /// after a click in the play area. Seen in F12 pictures: the attack button's fill below its label.
    /// </summary>
    [WindowFact(Xdotool = true)]
    public void The_touch_controls_hide_after_a_key_and_show_after_a_click_in_the_fight()
    {
        using var run = new Played("--scene", "battle_arena6");
        var pictures = Path.Combine(run.Dir.FullName, "pictures", "Skybout");
        Pause(1000);
        float Shot(int n)
        {
            Xdo("key", "F12");
            Assert.True(Until(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == n), $"F12 wrote no picture {n}");
            Pause(200);
            var file = Directory.GetFiles(pictures, "*.png").Order().Last();
            var img = Raylib_cs.Raylib.LoadImage(file);
            try
            {
                int fill = 0, all = 0;
                for (int y = 650; y < 670; y++)
                for (int x = 1135; x < 1235; x += 2, all++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 28) + Math.Abs(c.G - 52) + Math.Abs(c.B - 112) < 45) fill++;
                }
                return fill / (float)all;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }

        Assert.True(Shot(1) < 0.2f, "the attack button shows before the mouse was used");
        Xdo("mousemove", "--window", run.Window, "640", "300");
        Pause(200);
        Xdo("click", "1");
        Pause(400);
        Assert.True(Shot(2) > 0.6f, "a click in the fight did not bring the controls out");
        Xdo("key", "d");
        Pause(400);
        Assert.True(Shot(3) < 0.2f, "a key in the fight left the controls up");
        run.Quit();
    }

    [WindowFact(Xdotool = true)]
    public void A_quick_click_on_the_title_works_its_button()
    {
        using var run = new Played();
        // F12: the game's picture, and not Raylib's own "screenshot000.png" in the working directory.
        Xdo("key", "F12");
        var pictures = Path.Combine(run.Dir.FullName, "pictures", "Skybout");
        Assert.True(Until(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == 1), "F12 saved no picture");
        Pause(300);
        Assert.Empty(Directory.GetFiles(run.Dir.FullName, "screenshot*.png"));
        // A played title shows its way into the settings (that corner is dark sky without the button's label).
        var img = Raylib_cs.Raylib.LoadImage(Directory.GetFiles(pictures, "*.png")[0]);
        int light = 0;
        for (int y = 20; y < 66; y++)
        for (int x = 20; x < 190; x++)
            if (Raylib_cs.Raylib.GetImageColor(img, x, y) is var c && c.R > 200 && c.G > 200 && c.B > 200) light++;
        Raylib_cs.Raylib.UnloadImage(img);
        Assert.True(light > 100, $"the title's Settings button is not drawn ({light} light pixels where its label goes)");
        // Over "Battle" (300x64 at 170,438): xdotool's click sends the press and the release together.
        Xdo("mousemove", "--window", run.Window, "320", "470");
        Pause(300);
        Xdo("click", "1");
        Assert.True(Until(() => File.Exists(run.Prefs) && File.ReadAllText(run.Prefs).Contains("\"battlemode\": 1", StringComparison.Ordinal)),
            "the quick click on Battle did not reach the game");
        run.Quit();
        Assert.Contains("press Battle_mode", File.ReadAllText(run.Recording));
    }
}
