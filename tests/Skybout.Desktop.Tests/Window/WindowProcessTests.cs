/*
 * Starts the built game as a separate process with a short script, then judges it by its exit
 * code, its printed text and the pictures it leaves. Control passes through RunGame, which gathers
 * script, preferences, settings and pictures in one folder and returns after the process ends;
 * only the headless comparison starts a second process itself. Tests that inspect files create
 * that folder first and delete it in a finally block. Pictures are read back from disk with
 * Raylib's image functions, which need no window in the test process.
 */
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The real executable in a window, driven by a script.</summary>
[Collection(WindowCollection.Name)]
public class WindowProcessTests
{
    /// <summary>
    /// For tests that need only the exit code and the text: the run gets a fresh temporary folder
    /// whose path is not handed back.
    /// </summary>
    internal static (int Code, string Out, string Err) RunGame(string script, params string[] args) =>
        RunGame(script, Directory.CreateTempSubdirectory("skybout-window-"), args);

    /// <summary>
    /// The caller owns dir: a settings.json put there beforehand is the one the game is pointed at,
    /// and the run's files stay for checks afterwards. A failing exit code is returned, not thrown;
    /// only a run over the time limit throws.
    /// </summary>
    internal static (int Code, string Out, string Err) RunGame(string script, DirectoryInfo dir, params string[] args)
    {
        var scriptFile = Path.Combine(dir.FullName, "script.txt");
        File.WriteAllText(scriptFile, script);
        var exe = Path.Combine(AppContext.BaseDirectory, "skybout.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add("--script");
        psi.ArgumentList.Add(scriptFile);
        psi.ArgumentList.Add("--prefs");
        psi.ArgumentList.Add(Path.Combine(dir.FullName, "prefs.json"));
        psi.ArgumentList.Add("--settings");
        psi.ArgumentList.Add(Path.Combine(dir.FullName, "settings.json"));
        // Keeps pictures saved with F12 out of the real user's folder and puts them where the F12
        // test looks.
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(dir.FullName, "pictures");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A process that fills an unread pipe blocks on its next
        // write, so waiting first could use up the 90 seconds on a healthy run.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Disposing a Process does not end it, so without this the game would keep running
            // after the exception.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window host did not finish its script");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The game's own error line. The audio libraries may write lines of their own to standard error first (ALSA
    /// does, on a machine with no sound card and no sound server).
    /// </summary>
    internal static string ErrorLine(string err) =>
        err.Split('\n').FirstOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal)) ?? err;

    [WindowFact]
    public void The_title_scene_opens_in_a_window_and_a_screenshot_shows_it()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-window-");
        var png = Path.Combine(dir.FullName, "title.png");
        try
        {
            var (code, _, err) = RunGame("frames 5\nscreenshot title.png\n", dir);
            Assert.True(code == 0, err);
            var img = LoadImage(png);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                var colours = new HashSet<uint>();
                int differing = 0;
                var first = GetImageColor(img, 0, 0);
                // Every fourth pixel each way gives 320 x 180 = 57,600 samples of the 1280x720
                // picture.
                for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = GetImageColor(img, x, y);
                    // Packs the colour into one number without its alpha: (255, 128, 0) becomes
                    // 0xFF8000.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    if (c.R != first.R || c.G != first.G || c.B != first.B) differing++;
                }
                // A frame of one colour gives 1 here and 0 differing samples. The second check
                // also rejects a nearly blank frame where a few stray pixels bring many colours.
                Assert.True(colours.Count > 8, $"only {colours.Count} colours: a blank frame");
                Assert.True(differing > 200, $"only {differing} sampled pixels differ from the corner");
            }
            finally
            {
                UnloadImage(img);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_a_script_error()
    {
        var (code, _, err) = RunGame("frames 1\nscreenshot picture.bmp\nstate\n");
        Assert.Equal(1, code);
        Assert.Contains("error: line 2: screenshot", err);
    }

    [WindowFact]
    public void A_script_s_screenshots_go_below_its_own_folder_or_shots_and_nowhere_else()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-window-");
        try
        {
            // The script runs one level down, so "../escaped.png" would land in dir, where the
            // test can look for it and the clean-up reaches it.
            var run = Directory.CreateDirectory(Path.Combine(dir.FullName, "run"));
            File.WriteAllText(Path.Combine(run.FullName, "notes.txt"), "mine");
            // The link's name lies inside the allowed folder but leads to another file; notes.txt
            // still reading "mine" afterwards proves nothing was written through it.
            File.CreateSymbolicLink(Path.Combine(run.FullName, "link.png"), Path.Combine(run.FullName, "notes.txt"));
            var (code, _, err) = RunGame("frames 2\nscreenshot shots/a.png\nscreenshot ../escaped.png\n", run);
            Assert.Equal(1, code);
            Assert.StartsWith("error: line 3: screenshot \"../escaped.png\": ", ErrorLine(err), StringComparison.Ordinal);
            Assert.True(new FileInfo(Path.Combine(run.FullName, "shots", "a.png")).Length > 1000);
            Assert.False(File.Exists(Path.Combine(dir.FullName, "escaped.png")));
            (code, _, err) = RunGame("frames 2\nscreenshot link.png\n", run);
            Assert.Equal(1, code);
            Assert.StartsWith("error: line 2: screenshot \"link.png\": link.png is a link", ErrorLine(err), StringComparison.Ordinal);
            Assert.Equal("mine", File.ReadAllText(Path.Combine(run.FullName, "notes.txt")));
            // Lies outside the script's folder and is not created here; b.png must appear in it
            // and not beside the script.
            var shots = Path.Combine(dir.FullName, "pictures-of-the-run");
            (code, _, err) = RunGame("frames 2\nscreenshot b.png\n", run, "--shots", shots);
            Assert.True(code == 0, err);
            Assert.True(File.Exists(Path.Combine(shots, "b.png")));
            Assert.False(File.Exists(Path.Combine(run.FullName, "b.png")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [WindowFact]
    public void The_pause_overlay_draws_over_an_arena_and_F12_saves_a_picture()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-window-");
        var png = Path.Combine(dir.FullName, "pause.png");
        try
        {
            var (code, stdout, err) = RunGame("load battle_arena8\nframes 10\ntap p\nframes 2\nscreenshot pause.png\nstate\ntap f12\nframes 1\n", dir);
            Assert.True(code == 0, err);
            Assert.Contains("\"paused\":true", stdout);
            var img = LoadImage(png);
            try
            {
                // The pause panel's orange frame runs down its left side, near x = 330.
                bool framed = false;
                // Scans 21 columns on the middle row and stops at the first match, so the frame
                // may shift a few pixels.
                for (int x = 320; x <= 340 && !framed; x++)
                {
                    var c = GetImageColor(img, x, 360);
                    // Ranges allow for shading: (230, 180, 40) passes, while white fails because
                    // its green is not below 220.
                    framed = c.R > 200 && c.G is > 140 and < 220 && c.B < 90;
                }
                Assert.True(framed, "no pause panel over the arena");
            }
            finally
            {
                UnloadImage(img);
            }
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "pictures", "Skybout"), "*.png");
            // The pictures folder is new with each run, so numbering starts at 0001; Assert.Single
            // also fails if the key saved two pictures.
            Assert.Equal("skybout-0001.png", Path.GetFileName(Assert.Single(shots)));
            Assert.True(new FileInfo(shots[0]).Length > 1000);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The same script, with a fixed seed and new preferences, runs once in a window and once with
    /// --headless. Its six state commands sample different scenes, so a difference in timing or
    /// input that reaches the state shows up as unequal text.
    /// </summary>
    [WindowFact]
    public void A_script_makes_the_same_state_lines_in_the_window_and_headless()
    {
        const string fight = """
            pref player_index 5
            pref enemy_index 12
            seed 9
            load battle_arena8
            frames 20
            hold d
            stick 0.4 0.25
            frames 30
            release d
            stick 0 0
            tap space
            frames 5
            press attack_player
            frames 10
            down pointerDown
            frames 12
            up pointerDown
            frames 40
            state
            pref storyscene 2
            load Video_tournament
            frames 30
            state
            load start2
            hold right
            frames 40
            release right
            state
            load scene_01
            frames 40
            state
            load pre1
            frames 20
            state
            load Menu_battle8
            frames 10
            state
            """;
        var windowed = RunGame(fight);
        Assert.True(windowed.Code == 0, windowed.Err);
        var dir = Directory.CreateTempSubdirectory("skybout-headless-");
        try
        {
            var script = Path.Combine(dir.FullName, "fight.txt");
            File.WriteAllText(script, fight);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "skybout.dll"), "--headless", "--script", script, "--prefs", Path.Combine(dir.FullName, "prefs.json") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Equal(stdout.Trim(), windowed.Out.Trim());
            // Guards against two empty outputs passing as equal.
            Assert.Contains("\"scene\":\"battle_arena8\"", stdout);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [WindowFact]
    public void A_larger_window_shows_the_whole_canvas_at_its_size()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-window-");
        var png = Path.Combine(dir.FullName, "large.png");
        try
        {
            // Must be written before RunGame, which passes this very path as --settings.
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), """{ "windowWidth": 1600, "windowHeight": 1000 }""");
            var (code, _, err) = RunGame("frames 5\nscreenshot large.png\n", dir);
            Assert.True(code == 0, err);
            var img = LoadImage(png);
            try
            {
                Assert.Equal((1600, 1000), (img.Width, img.Height));
                // 16:9 in 1600x1000: 1600x900 with bars of 50 above and below.
                var bar = GetImageColor(img, 800, 20);
                Assert.Equal((0, 0, 0), (bar.R, bar.G, bar.B));
                var colours = new HashSet<uint>();
                // Rows 60 to 932 stay clear of the bars, which end at 50 and begin again at 950,
                // so their black adds no colour to the count.
                for (int y = 60; y < 940; y += 8)
                for (int x = 0; x < 1600; x += 8)
                {
                    var c = GetImageColor(img, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
                Assert.True(colours.Count > 8, $"only {colours.Count} colours inside the bars");
            }
            finally
            {
                UnloadImage(img);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
