/*
 * Checks the unpacked Linux download from the outside: the tests inspect Package.Folder, run its
 * executable and shell scripts through Proc.Run, and judge by exit code, output and the files on
 * disk. Playing and installing happen in a fresh temporary home, with Package.NoDotnet preparing
 * the child's environment for it. The install test compares a Snapshot of that home from before
 * the install with one from after the uninstall, so whatever the test itself puts there must be
 * written before the first one.
 */
using System.Buffers.Binary;

namespace Skybout.Desktop.Tests.Native;

/// <summary>The download as a player meets it: what is in it, running it without .NET, installing and removing it.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class PackageTests
{
    [NativeFact]
    public void The_folder_holds_the_game_its_library_the_menu_entry_three_icons_a_readme_and_the_scripts()
    {
        var dir = Package.Folder;
        Assert.Matches(@"^skybout-\d+\.\d+\.\d+-linux-x64$", Path.GetFileName(dir));
        // The whole listing is compared, so a file too many fails as well as one missing. Ordinal
        // order puts capitals before small letters, which is why README.txt leads; a new entry
        // must go in at its ordinal place.
        Assert.Equal(["README.txt", "icons", "install.sh", "libraylib.so", "skybout", "skybout.desktop", "uninstall.sh"],
            Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var runnable in new[] { "skybout", "install.sh", "uninstall.sh" })
            Assert.True(File.GetUnixFileMode(Path.Combine(dir, runnable)).HasFlag(UnixFileMode.UserExecute), runnable + " is not executable");
        foreach (int size in new[] { 48, 128, 256 })
        {
            var png = File.ReadAllBytes(Path.Combine(dir, "icons", $"{size}.png"));
            // Latin-1 turns each byte into the character of the same number, so the signature's
            // first byte, 0x89, survives the decoding; UTF-8 would replace it.
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the width is at byte 16 and the height at byte 20, both big-endian.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        var entry = File.ReadAllLines(Path.Combine(dir, "skybout.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Icon=skybout", entry);
        // Only the presence of the key is asked for here; the install test checks the path that
        // the installed entry carries.
        Assert.Contains(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // A native program: no .NET runtime library is linked or shipped.
        var (_, libs, _) = Proc.Run("ldd", [Package.Executable]);
        Assert.DoesNotContain("coreclr", libs);
        Assert.DoesNotContain("hostfxr", libs);
    }

    [NativeFact]
    public void Unpacked_anywhere_it_plays_a_survival_run_headless_with_no_dotnet_on_the_machine()
    {
        var home = Directory.CreateTempSubdirectory("skybout-nodotnet-").FullName;
        // Eighteen decisive hits, each with 2.1 seconds after it, come to about 38 seconds of game
        // time. State is asked for once, at the end, so the scene checked below is the title
        // reached again after the run, not the one loaded first.
        var script = "load title\npress Survival\npress player3\nwait 0.5\n" +
                     string.Concat(Enumerable.Repeat("call enemy_battle.TakeDamage 100000\nwait 2.1\n", 18)) + "state\n";
        var (code, output, err) = Proc.Run(Package.Executable, ["--headless", "--script", "-"], env => Package.NoDotnet(env, home),
            stdin: script, workingDirectory: home);
        Assert.True(code == 0, err);
        Assert.Contains("\"scene\":\"title\"", output);
        Assert.Contains("\"survival\":1", output);
        // Where the README says saves go: $XDG_DATA_HOME unset, so ~/.local/share/skybout.
        Assert.Contains("\"enemy_index\": 17", File.ReadAllText(Path.Combine(home, ".local", "share", "skybout", "prefs.json")));
    }

    /// <summary>
    /// False leaves the data folder at its default under the home, true moves it through
    /// XDG_DATA_HOME. With true there is no .local before the install, so the uninstall has to take
    /// that folder away too.
    /// </summary>
    public static TheoryData<bool> DataHomes() => new() { false, true };

    [NativeTheory]
    [MemberData(nameof(DataHomes))]
    public void Installing_then_uninstalling_leaves_the_folders_as_they_were(bool ownDataHome)
    {
        var home = Directory.CreateTempSubdirectory("skybout-install-").FullName;
        string data = ownDataHome ? Path.Combine(home, "data") : Path.Combine(home, ".local", "share");
        // A desktop in use: other menu entries and icons, and a save of an earlier game.
        Write(Path.Combine(data, "applications", "other.desktop"), "[Desktop Entry]\n");
        // This icon folder exists before the install and the 256x256 one does not, so the
        // uninstall must keep the first, though empty, and remove the second.
        Directory.CreateDirectory(Path.Combine(data, "icons", "hicolor", "48x48", "apps"));
        Write(Path.Combine(data, "skybout", "prefs.json"), "{\"level\": 4}");
        void Env(IDictionary<string, string?> env)
        {
            Package.NoDotnet(env, home);
            // Set after NoDotnet, so this value is the one that holds: the scripts have to manage
            // with the system's own commands.
            env["PATH"] = "/usr/bin:/bin";
            if (ownDataHome) env["XDG_DATA_HOME"] = data;
        }
        // Taken after the other entries and the save are written, so they count as things the
        // uninstall must leave alone.
        var before = Snapshot(home);

        for (int i = 0; i < 2; i++) // a second install over the first changes nothing
        {
            var (code, _, err) = Proc.Run("sh", [Path.Combine(Package.Folder, "install.sh")], Env, workingDirectory: home);
            Assert.True(code == 0, err);
        }
        var lib = Path.Combine(home, ".local", "lib", "skybout");
        foreach (var f in new[] { Path.Combine(lib, "skybout"), Path.Combine(lib, "libraylib.so"), Path.Combine(data, "applications", "skybout.desktop"),
                     Path.Combine(data, "icons", "hicolor", "48x48", "apps", "skybout.png"), Path.Combine(data, "icons", "hicolor", "256x256", "apps", "skybout.png") })
            Assert.True(File.Exists(f), f + " was not installed");
        Assert.Contains($"Exec=\"{lib}/skybout\"", File.ReadAllText(Path.Combine(data, "applications", "skybout.desktop")));
        // The command on ~/.local/bin is a link to the installed game, which finds its library beside itself.
        var command = Path.Combine(home, ".local", "bin", "skybout");
        var (runCode, version, runErr) = Proc.Run(command, ["--version"], env => Package.NoDotnet(env, home));
        Assert.True(runCode == 0, runErr);
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        // Both runs of the command come before the uninstall, so anything they left behind in the
        // home would show in the last comparison.
        var (listed, _, _) = Proc.Run(command, ["--list-scenes"], env => Package.NoDotnet(env, home));
        Assert.Equal(0, listed);

        // The installed copy of the script is run, not the one in the download, so it has to
        // remove the very folder it was started from.
        var (uninstalled, _, uninstallErr) = Proc.Run("sh", [Path.Combine(lib, "uninstall.sh")], Env, workingDirectory: home);
        Assert.True(uninstalled == 0, uninstallErr);
        Assert.Equal(before, Snapshot(home));
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Every path under the folder with its kind, size and mode.</summary>
    static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p =>
            {
                var info = new FileInfo(p);
                // Links are tested first because Directory.Exists follows them and would call a
                // link to a folder a dir. Length is read last, for plain files only, as it throws
                // for a folder.
                string kind = info.LinkTarget != null ? "link" : Directory.Exists(p) ? "dir" : $"file {info.Length}";
                // The save above gives a line such as ".local/share/skybout/prefs.json file 12"
                // and its mode. Times are left out, since adding and removing entries changes a
                // folder's time even when its content ends up the same.
                return $"{Path.GetRelativePath(root, p)} {kind} {File.GetUnixFileMode(p)}";
            })
            .Order(StringComparer.Ordinal).ToList();
}
