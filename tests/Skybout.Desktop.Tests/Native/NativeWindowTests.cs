/*
 * Starts the game as a separate process with a script and judges it by its exit code, its error
 * output and the files it leaves. Window does the launching for both builds, with a temporary
 * folder as HOME and working directory, so a run does not touch the user's own files. One test
 * compares screenshots of the native and JIT builds byte for byte, after NotBlank has ruled out
 * empty pictures. The other lets the game choose its folders and looks for the saves, settings and
 * screenshot there.
 */
using System.Diagnostics;
using Skybout.Desktop.Tests.Window;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Native;

/// <summary>The native build in a real window (under Xvfb when no display is set), and where both builds keep a player's files.</summary>
[Collection(WindowCollection.Name)]
public class NativeWindowTests
{
    /// <summary>
    /// The home folder must exist already, as the script is written into it. With readmeFolders the
    /// game is given no paths for preferences and settings and has to find its own.
    /// </summary>
    internal static (int Code, string Out, string Err) Window(bool native, string script, string home, bool readmeFolders = false)
    {
        var file = Path.Combine(home, "script.txt");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        var command = native ? new List<string> { Package.Executable } : ["dotnet", Package.JitDll];
        // Without a display the command is wrapped, so xvfb-run becomes the program and the game
        // one of its arguments.
        if (!WindowCollection.HasDisplay) command.InsertRange(0, ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--script");
        psi.ArgumentList.Add(file);
        // With these gone the folders have to follow from HOME. The keys are copied to a list
        // first because entries are removed during the loop.
        foreach (var key in psi.Environment.Keys.Where(k => k is "XDG_DATA_HOME" or "XDG_CONFIG_HOME" or "XDG_PICTURES_DIR").ToList()) psi.Environment.Remove(key);
        psi.Environment["HOME"] = home;
        if (native && WindowCollection.HasDisplay) Package.NoDotnet(psi.Environment, home);
        if (!readmeFolders)
        {
            psi.ArgumentList.Add("--prefs");
            psi.ArgumentList.Add(Path.Combine(home, "prefs.json"));
            psi.ArgumentList.Add("--settings");
            psi.ArgumentList.Add(Path.Combine(home, "settings.json"));
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; a full pipe that nobody empties would block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree is killed because the game may be a child of xvfb-run.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window host did not finish its script");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [NativeFact]
    public void The_native_build_draws_the_title_and_an_arena_as_the_JIT_build_does()
    {
        var shots = new Dictionary<bool, (byte[] Title, byte[] Arena)>();
        foreach (bool native in new[] { true, false })
        {
            // A folder for each build keeps the equally named pictures apart; the script's
            // relative paths land there because it is also the working directory.
            var home = Directory.CreateTempSubdirectory("skybout-native-window-").FullName;
            var (code, _, err) = Window(native, "frames 5\nscreenshot title.png\nload battle_arena6\nframes 30\nscreenshot arena.png\n", home);
            Assert.True(code == 0, $"{(native ? "native" : "JIT")}: {err}");
            foreach (var name in new[] { "title.png", "arena.png" }) NotBlank(Path.Combine(home, name));
            // The same pixels make the same file: Raylib writes both.
            shots[native] = (File.ReadAllBytes(Path.Combine(home, "title.png")), File.ReadAllBytes(Path.Combine(home, "arena.png")));
        }
        Assert.True(shots[true].Title.SequenceEqual(shots[false].Title), "the title differs between the builds");
        Assert.True(shots[true].Arena.SequenceEqual(shots[false].Arena), "the arena differs between the builds");
    }

    /// <summary>
    /// True runs the native build, false the JIT one.
    /// </summary>
    public static TheoryData<bool> Builds() => new() { true, false };

    [NativeTheory]
    [MemberData(nameof(Builds))]
    public void Saves_settings_and_screenshots_go_where_the_README_says(bool native)
    {
        // No XDG folders set and no ~/Pictures: ~/.config/skybout, ~/.local/share/skybout and its screenshots folder.
        var home = Directory.CreateTempSubdirectory("skybout-folders-").FullName;
        var settings = Path.Combine(home, ".config", "skybout", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // The unknown setting is a marker: the warning it causes names the file, which shows where
        // the game looked for its settings.
        File.WriteAllText(settings, "{\"bogus\": 1}");
        var (code, _, err) = Window(native, "pref level 4\nframes 2\ntap f12\nframes 2\n", home, readmeFolders: true);
        Assert.True(code == 0, err);
        Assert.Contains($"settings {settings}: unknown setting \"bogus\"", err);
        Assert.Contains("\"level\": 4", File.ReadAllText(Path.Combine(home, ".local", "share", "skybout", "prefs.json")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "skybout", "screenshots", "skybout-0001.png")), "no F12 picture in ~/.local/share/skybout/screenshots");
    }

    internal static void NotBlank(string png)
    {
        var img = LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<uint>();
            // Samples every eighth pixel both ways, 160 x 90 = 14,400 points, and packs red, green
            // and blue into one number, so (1, 2, 3) becomes 66051. Alpha is left out.
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = GetImageColor(img, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            // At least 21 different colours are needed to pass.
            Assert.True(colours.Count > 20, $"{png}: only {colours.Count} colours, a blank frame");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when a check above fails.
            UnloadImage(img);
        }
    }
}
