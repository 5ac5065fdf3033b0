using System.Diagnostics;
using Skybout.Desktop.Tests.Native;
using Skybout.Desktop.Tests.Window;
using static Skybout.Desktop.Tests.Window.MouseTests;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>
/// The Windows download's window under Wine, on the tests' virtual screen: it draws what the Linux build draws (with
/// the font shipped beside it: the prefix has no Z: drive to reach the system's), and keeps a player's files in the
/// Windows places; real X input through xdotool reaches it as on Linux (a quick click, F12 kept from Raylib).
/// </summary>
[Collection(WindowCollection.Name)]
public class WineWindowTests
{
    /// <summary>A scripted window run of the download in a folder of its own on the C: drive; the script lies there too.</summary>
    static (int Code, string Out, string Err) Window(string script, string work, params string[] extra)
    {
        var file = Path.Combine(work, "script.txt");
        File.WriteAllText(file, script);
        return WinePackage.Run(["--script", WinePackage.Windows(file), .. extra], work: work);
    }

    [WineFact(Display = true)]
    public void The_title_and_a_fight_look_as_in_the_Linux_build()
    {
        const string Script = "frames 5\nscreenshot title.png\nload battle_arena6\nframes 30\nscreenshot arena.png\n";
        var home = Directory.CreateTempSubdirectory("skybout-wine-linux-").FullName;
        var linux = NativeWindowTests.Window(native: false, Script, home);
        Assert.True(linux.Code == 0, linux.Err);
        var work = WinePackage.WorkFolder();
        var wine = Window(Script, work, "--prefs", WinePackage.Windows(Path.Combine(work, "prefs.json")),
            "--settings", WinePackage.Windows(Path.Combine(work, "settings.json")));
        Assert.True(wine.Code == 0, wine.Err);
        foreach (var shot in new[] { "title.png", "arena.png" })
        {
            NativeWindowTests.NotBlank(Path.Combine(work, shot));
            Assert.True(File.ReadAllBytes(Path.Combine(home, shot)).SequenceEqual(File.ReadAllBytes(Path.Combine(work, shot))),
                $"{shot} differs between the Linux build and the Windows one under Wine");
        }
    }

    static string Roaming => Path.Combine(WinePackage.UserFolder, "AppData", "Roaming", "Skybout");
    static string Local => Path.Combine(WinePackage.UserFolder, "AppData", "Local", "Skybout");
    static string Pictures => Path.Combine(WinePackage.UserFolder, "Pictures", "Skybout");

    /// <summary>The game's folders in the Windows places, gone: a fresh player (the tests of this class take turns).</summary>
    static void Fresh()
    {
        foreach (var d in new[] { Roaming, Local, Pictures })
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
    }

    [WineFact(Display = true)]
    public void Saves_settings_and_screenshots_go_to_the_Windows_places()
    {
        var (roaming, local, pictures) = (Roaming, Local, Pictures);
        Fresh();
        Directory.CreateDirectory(roaming);
        File.WriteAllText(Path.Combine(roaming, "settings.json"), "{\"bogus\": 1}");
        var work = WinePackage.WorkFolder();
        var (code, _, err) = Window("pref level 4\nframes 2\ntap f12\nframes 2\n", work);
        Assert.True(code == 0, err);
        Assert.Contains($"settings {WinePackage.Windows(Path.Combine(roaming, "settings.json"))}: unknown setting \"bogus\"", err);
        Assert.Contains("\"level\": 4", File.ReadAllText(Path.Combine(local, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(pictures, "skybout-0001.png")), @"no F12 picture in Pictures\Skybout");
        Assert.Equal(["script.txt"], Directory.GetFileSystemEntries(work).Select(Path.GetFileName));
    }

    [WineFact(Xdotool = true)]
    public void A_quick_click_on_the_title_works_its_button_and_F12_saves_only_the_games_picture()
    {
        Fresh();
        var work = WinePackage.WorkFolder();
        var recording = Path.Combine(work, "session.txt");
        var psi = WinePackage.Game(["--record", WinePackage.Windows(recording)], work);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            string window = "";
            Assert.True(Until(() => (window = Xdo("search", "--onlyvisible", "--name", "^Skybout$").Split('\n')[0]) != "", seconds: 60),
                "no Skybout window under Wine");
            Pause(1500);
            Xdo("windowfocus", window);
            Pause(300);
            // F12 held over a few frames: Raylib, hearing it, would save its own picture into the working folder.
            Xdo("keydown", "F12");
            Pause(400);
            Xdo("keyup", "F12");
            Assert.True(Until(() => Directory.Exists(Pictures) && Directory.GetFiles(Pictures, "*.png").Length == 1), @"F12 saved no picture in Pictures\Skybout");
            Pause(500);
            Assert.Empty(Directory.GetFiles(work, "*.png"));
            // Over "Battle" (300x64 at 170,438 on the 1280x720 canvas). xdotool's click sends the press and the
            // release together: heard only through the window's messages.
            Xdo("mousemove", "--window", window, "320", "470");
            Pause(300);
            Xdo("click", "1");
            var prefs = Path.Combine(Local, "prefs.json");
            Assert.True(Until(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"battlemode\": 1", StringComparison.Ordinal)),
                "the quick click on Battle did not reach the game");
            Xdo("key", "Escape");
            Pause(500);
            Xdo("key", "Escape");
            Assert.True(game.WaitForExit(30_000), "the game did not quit on Escape");
            Assert.Contains("press Battle_mode", File.ReadAllText(recording));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
