/*
 * Holds the lock file of a preferences file, as another running game would, and checks that a real
 * game started on the same preferences shows its notice until the lock is let go. The game follows
 * a script that takes three screenshots, and the test counts notice-coloured pixels in them. The
 * two processes keep in step through files: the test releases the lock once the second screenshot
 * exists, and the script then waits before taking the third.
 */
using System.Diagnostics;
using Skybout.Desktop.Overlays;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>A game that cannot save says so on screen, and stops saying so once it saves again.</summary>
[Collection(WindowCollection.Name)]
public class SaveNoticeWindowTests
{
    /// <summary>Pixels of the notice's strip along the foot of the picture.</summary>
    static int Strip(string png)
    {
        var img = LoadImage(png);
        try
        {
            int n = 0;
            for (int y = (int)SaveNotice.Area.Y; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = GetImageColor(img, x, y);
                // Only exact matches of the fill colour count, with alpha left out, so the letters
                // of the notice and their blended edges are not included.
                if ((c.R, c.G, c.B) == (SaveNotice.Fill.R, SaveNotice.Fill.G, SaveNotice.Fill.B)) n++;
            }
            return n;
        }
        finally
        {
            UnloadImage(img);
        }
    }

    [WindowFact]
    public async Task While_another_game_owns_the_save_the_title_and_Settings_say_so_until_it_ends()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-notice-");
        string At(string name) => Path.Combine(dir.FullName, name);
        // The first two pictures are taken while the lock is held, before and after F1; "wait 4"
        // gives the game time to notice the release before the third. The preference is set last,
        // so finding it on disk proves that saving works again.
        File.WriteAllText(At("script.txt"), "frames 5\nscreenshot held.png\ntap f1\nframes 3\nscreenshot settings.png\nwait 4\nscreenshot free.png\npref level 2\nframes 1\n");
        // What the other game holds for its whole run.
        var other = new FileStream(At("prefs.json.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        foreach (var a in new[] { Game.Dll, "--script", At("script.txt"), "--prefs", At("prefs.json"), "--settings", At("settings.json") }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // The other game ends once Settings is on screen.
        for (var wait = Stopwatch.StartNew(); !File.Exists(At("settings.png")) && !game.HasExited; await Task.Delay(10))
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(90), "the settings were never shown");
        other.Dispose();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish its script");
        Assert.True(game.ExitCode == 0, await err);
        Assert.Contains("in use by another Skybout", await err);
        // On a picture 1280 pixels wide, 20,000 pixels are nearly 16 full rows, far more than a
        // few stray pixels of the same colour.
        Assert.True(Strip(At("held.png")) > 20_000, "the title does not say that progress is not being saved");
        Assert.True(Strip(At("settings.png")) > 20_000, "Settings does not say that progress is not being saved");
        Assert.Equal(0, Strip(At("free.png")));
        Assert.Contains("\"level\": 2", File.ReadAllText(At("prefs.json")));
        dir.Delete(true);
    }
}
