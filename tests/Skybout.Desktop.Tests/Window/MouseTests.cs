/*
 * Plays the real game in its own process with a real pointer and keys, then checks what it left on
 * disk. Xdo sends the input, and Until polls for the effect, since the game runs at its own pace.
 * The test takes one picture with the pointer off a button and one with it on, clicks, and quits
 * by Escape. Only after that exit is the recording read and replayed headless, and the two
 * preference files are compared. All files go to one temporary folder, deleted at the end.
 */
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// A person's mouse and keys on the real window, sent by xdotool on the virtual screen of ./run-tests (skipped
/// without a display or xdotool: there is nobody to move the mouse).
/// </summary>
[Collection(WindowCollection.Name)]
public class MouseTests
{
    /// <summary>
    /// Runs one xdotool command to its end and returns its trimmed output, such as the window ids
    /// of a search.
    /// </summary>
    internal static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed on as it is, with no shell between, so a pattern like ^Skybout$
        // needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output.Trim();
    }

    internal static void Pause(int ms) => Task.Delay(ms).Wait();

    /// <summary>Wait (up to 10 s, or <paramref name="seconds"/>) for the game to have done something.</summary>
    internal static bool Until(Func<bool> done, int seconds = 10)
    {
        // Ten polls a second: the default 10 s makes 100 polls, and one last check follows the
        // final pause.
        for (int i = 0; i < seconds * 10; i++)
        {
            if (done()) return true;
            Pause(100);
        }
        return done();
    }

    /// <summary>
    /// A folder that is not there yet counts as no pictures, so polling can begin before the first
    /// one is saved.
    /// </summary>
    static int Shots(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;

    [WindowFact(Xdotool = true)]
    public void The_title_button_lights_under_the_mouse_a_click_works_it_escape_quits_and_the_recording_replays()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-mouse-");
        var prefs = Path.Combine(dir.FullName, "prefs.json");
        // Working folder, preferences, settings, recording and pictures are all pointed into the
        // temporary folder, so the run neither reads nor changes the tester's own.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skybout.dll"));
        psi.ArgumentList.Add("--prefs");
        psi.ArgumentList.Add(prefs);
        psi.ArgumentList.Add("--settings");
        psi.ArgumentList.Add(Path.Combine(dir.FullName, "settings.json"));
        var recording = Path.Combine(dir.FullName, "session.txt");
        psi.ArgumentList.Add("--record");
        psi.ArgumentList.Add(recording);
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(dir.FullName, "pictures");
        using var game = Process.Start(psi)!;
        // Both pipes are drained in the background; a full pipe would block the game in the middle
        // of the test.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            // --sync waits until the window exists. The search may print several ids, one a line,
            // and the first is used.
            var window = Xdo("search", "--sync", "--onlyvisible", "--name", "^Skybout$").Split('\n')[0];
            Assert.NotEqual("", window);
            Pause(800);
            Xdo("windowfocus", window);
            // Away from the buttons, then over "Battle" (300x64 at 170,438 on the title): a picture of each.
            var pictures = Path.Combine(dir.FullName, "pictures", "Skybout");
            Xdo("mousemove", "--window", window, "700", "400");
            Pause(300);
            Xdo("key", "F12");
            // The pointer must not move on before this picture is saved, or it could show the
            // button already lit.
            Assert.True(Until(() => Shots(pictures) == 1), "F12 wrote no picture");
            // The middle of the button: 170 + 300 / 2 = 320 and 438 + 64 / 2 = 470.
            Xdo("mousemove", "--window", window, "320", "470");
            Pause(300);
            Xdo("key", "F12");
            Assert.True(Until(() => Shots(pictures) == 2), "the second F12 wrote no picture");
            // Press and release are sent 120 ms apart, so the game has time to see the button held
            // down.
            Xdo("mousedown", "1");
            Pause(120);
            Xdo("mouseup", "1");
            Assert.True(Until(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"battlemode\": 1", StringComparison.Ordinal)),
                "the click on Battle did not reach the game");

            // Sorting by name has to give the order the pictures were taken in: first away, then
            // over.
            var shots = Directory.GetFiles(pictures, "*.png").Order().ToArray();
            Assert.Equal(2, shots.Length);
            var away = LoadImage(shots[0]);
            var over = LoadImage(shots[1]);
            try
            {
                // Inside the button (x 170 to 470) but 120 pixels left of the pointer, so a
                // difference comes from the button and not from a cursor.
                var a = GetImageColor(away, 200, 470);
                var o = GetImageColor(over, 200, 470);
                Assert.True((a.R, a.G, a.B) != (o.R, o.G, o.B), "the button looks the same with the mouse over it");
            }
            finally
            {
                UnloadImage(away);
                UnloadImage(over);
            }

            // Escape leaves the selection screen for the title, and on the title quits.
            Xdo("key", "Escape");
            // Gives the title time to come up, so that the second Escape lands there and not on
            // the selection screen.
            Pause(500);
            Xdo("key", "Escape");
            Assert.True(game.WaitForExit(15_000), "the game did not quit on Escape");
            Assert.Equal(0, game.ExitCode);

            // The recording, replayed headless on a fresh store, does what the person did: the same preferences
            // written, and the game quits at the same point.
            var script = File.ReadAllText(recording);
            // The recording names the button pressed, not the mouse position. Escape steers the
            // game and is recorded; F12 only takes a picture and is left out.
            Assert.Contains("press Battle_mode", script);
            Assert.Contains("hold escape", script);
            Assert.DoesNotContain("f12", script);
            // A file of its own, so that its contents can come only from the replay.
            var replayPrefs = Path.Combine(dir.FullName, "replay.json");
            var replay = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "skybout.dll"), "--headless", "--script", recording, "--prefs", replayPrefs })
                replay.ArgumentList.Add(a);
            using (var p = Process.Start(replay)!)
            {
                p.StandardOutput.ReadToEnd();
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, err);
            }
            Assert.Equal(File.ReadAllText(prefs), File.ReadAllText(replayPrefs));
        }
        finally
        {
            // After a failed assert the game may still be running. It is stopped with its child
            // processes before its folder is deleted.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            dir.Delete(true);
        }
    }
}
