/*
 * Checks the packaged game from outside: it runs the program and the shell scripts as child
 * processes and judges them by exit code, output and the files they leave. Package supplies the
 * one unpacked folder that the tests share, and the tests are skipped when no package is named. A
 * test that installs or plays does so in a new temporary home, with an environment that
 * Package.NoDotnet has stripped first. Installing runs install.sh from the unpacked folder, while
 * uninstalling runs the copy of uninstall.sh that the install placed in the home. Where a home
 * must come back unchanged, a Snapshot taken beforehand is compared with one taken at the end.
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
        // The whole listing is compared, so an extra file fails as surely as a missing one.
        // Ordinal order puts the capital R of README.txt before the lower-case names.
        Assert.Equal(["README.txt", "icons", "install.sh", "libraylib.so", "skybout", "skybout.desktop", "uninstall.sh"],
            Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var runnable in new[] { "skybout", "install.sh", "uninstall.sh" })
            Assert.True(File.GetUnixFileMode(Path.Combine(dir, runnable)).HasFlag(UnixFileMode.UserExecute), runnable + " is not executable");
        foreach (int size in new[] { 48, 128, 256 })
        {
            var png = File.ReadAllBytes(Path.Combine(dir, "icons", $"{size}.png"));
            // Latin-1 turns each byte into the character of the same number, so the byte 0x89 can
            // be compared as text.
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
            // In a PNG the 8-byte signature is followed by the header chunk's 4-byte length and
            // 4-byte type, so the width starts at byte 16 and the height at byte 20, both
            // big-endian.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        var entry = File.ReadAllLines(Path.Combine(dir, "skybout.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Icon=skybout", entry);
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
        // Eighteen rounds of one overwhelming hit and a wait take the run to its end; the save is
        // then expected to hold enemy_index 17. The closing state line prints what the assertions
        // on the output read.
        var script = "load title\npress Survival\npress player3\nwait 0.5\n" +
                     string.Concat(Enumerable.Repeat("call enemy_battle.TakeDamage 100000\nwait 2.1\n", 18)) + "state\n";
        // The script goes in through standard input, which "-" names. The executable is given by
        // its full path, so the unusable PATH that NoDotnet sets does not stop it from starting.
        var (code, output, err) = Proc.Run(Package.Executable, ["--headless", "--script", "-"], env => Package.NoDotnet(env, home),
            stdin: script, workingDirectory: home);
        Assert.True(code == 0, err);
        Assert.Contains("\"scene\":\"title\"", output);
        Assert.Contains("\"survival\":1", output);
        // Where the README says saves go: $XDG_DATA_HOME unset, so ~/.local/share/skybout.
        Assert.Contains("\"enemy_index\": 17", File.ReadAllText(Path.Combine(home, ".local", "share", "skybout", "prefs.json")));
    }

    public static TheoryData<bool> DataHomes() => new() { false, true };

    /// <summary>
    /// Runs once with the default data folder under the home and once with XDG_DATA_HOME pointing
    /// elsewhere, since menu entry, icons and saves move with it while the game's own folder stays
    /// in ~/.local/lib.
    /// </summary>
    [NativeTheory]
    [MemberData(nameof(DataHomes))]
    public void Installing_then_uninstalling_leaves_the_folders_as_they_were(bool ownDataHome)
    {
        var home = Directory.CreateTempSubdirectory("skybout-install-").FullName;
        string data = ownDataHome ? Path.Combine(home, "data") : Path.Combine(home, ".local", "share");
        // A desktop in use: other menu entries and icons, and a save of an earlier game.
        Write(Path.Combine(data, "applications", "other.desktop"), "[Desktop Entry]\n");
        // This icon folder exists but is empty, so uninstalling must take out the icon and still
        // leave the folder. The 256x256 folder is not there beforehand and must be gone again
        // afterwards.
        Directory.CreateDirectory(Path.Combine(data, "icons", "hicolor", "48x48", "apps"));
        Write(Path.Combine(data, "skybout", "prefs.json"), "{\"level\": 4}");
        void Env(IDictionary<string, string?> env)
        {
            // NoDotnet has to come first: it overwrites PATH and removes the XDG_ variables, so
            // the two settings below would be lost if they were made before it. The scripts need a
            // real PATH for the system's commands.
            Package.NoDotnet(env, home);
            env["PATH"] = "/usr/bin:/bin";
            if (ownDataHome) env["XDG_DATA_HOME"] = data;
        }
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
        // Run without XDG_DATA_HOME and with no usable PATH, so the link alone must lead to the
        // game and its library.
        var (runCode, version, runErr) = Proc.Run(command, ["--version"], env => Package.NoDotnet(env, home));
        Assert.True(runCode == 0, runErr);
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        var (listed, _, _) = Proc.Run(command, ["--list-scenes"], env => Package.NoDotnet(env, home));
        Assert.Equal(0, listed);

        var (uninstalled, _, uninstallErr) = Proc.Run("sh", [Path.Combine(lib, "uninstall.sh")], Env, workingDirectory: home);
        Assert.True(uninstalled == 0, uninstallErr);
        Assert.Equal(before, Snapshot(home));
    }

    /// <summary>One install or uninstall script of the package (or of the installed game) run for this home.</summary>
    static (int Code, string Out, string Err) Script(string script, string home, string? dataHome = null) =>
        Proc.Run("sh", [script], env =>
        {
            // Same order as in the install test above: NoDotnet clears the XDG_ variables and
            // PATH, then the values the script needs are put back. Working in "/" shows that the
            // script does not rely on being started from its own folder.
            Package.NoDotnet(env, home);
            env["PATH"] = "/usr/bin:/bin";
            if (dataHome != null) env["XDG_DATA_HOME"] = dataHome;
        }, workingDirectory: "/");

    static (int Code, string Out, string Err) Install(string home, string? dataHome = null) => Script(Path.Combine(Package.Folder, "install.sh"), home, dataHome);

    /// <summary>
    /// Needs a completed install, because the script it runs is the installed copy.
    /// </summary>
    static (int Code, string Out, string Err) Uninstall(string home) => Script(Path.Combine(Lib(home), "uninstall.sh"), home);

    static string Lib(string home) => Path.Combine(home, ".local", "lib", "skybout");

    /// <summary>
    /// Holds only for an install with no data home given; with one, the entry lies under that
    /// folder instead.
    /// </summary>
    static string Entry(string home) => Path.Combine(home, ".local", "share", "applications", "skybout.desktop");

    static string Sha256(string path) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>
    /// The program and arguments a desktop reads from an Exec value, as the desktop entry specification says: the
    /// string type's escapes first, then the quoting of arguments, then %% as a percent sign.
    /// </summary>
    static List<string> ExecArguments(string entry)
    {
        // Single throws when the entry has no Exec line or more than one.
        var value = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var unescaped = new System.Text.StringBuilder();
        // First pass, the string escapes. A backslash in the path stands as four in the file: this
        // pass leaves two, and the quoting pass below leaves one.
        for (int i = 0; i < value.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept.
            if (value[i] != '\\' || i + 1 == value.Length) { unescaped.Append(value[i]); continue; }
            char c = value[++i];
            // An escape not listed gives the character itself, which also covers the doubled
            // backslash.
            unescaped.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
        }
        var args = new List<string>();
        var arg = new System.Text.StringBuilder();
        // any records that an argument has begun, even an empty one: "" yields an empty argument,
        // while several spaces in a row yield none.
        bool quoted = false, any = false;
        var v = unescaped.ToString();
        // Second pass, quoting and percent signs together. Only %% is reduced; a single % stays in
        // the argument, so an unescaped %u from the home's name would reach the caller as it
        // stands.
        for (int i = 0; i < v.Length; i++)
        {
            char c = v[i];
            // Inside quotes a backslash is dropped only before these four characters; before any
            // other it is an ordinary character.
            if (quoted && c == '\\' && i + 1 < v.Length && v[i + 1] is '"' or '`' or '$' or '\\') arg.Append(v[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == ' ' && !quoted) { if (any) args.Add(arg.ToString()); arg.Clear(); any = false; }
            else if (c == '%' && i + 1 < v.Length && v[i + 1] == '%') { arg.Append('%'); i++; any = true; }
            else { arg.Append(c); any = true; }
        }
        Assert.False(quoted, "a quote is left open in " + value);
        // The last argument has no space after it to end it, so it is added here.
        if (any) args.Add(arg.ToString());
        return args;
    }

    // What a careless (or hostile) HOME holds: the shell's, sed's and the desktop entry's own special characters.
    public static TheoryData<string> OddHomes() => new() { "pipe|and&amp", "quote\"dollar$HOME", "back\\slash%u`tick`", "sp ace;semi'apos#" };

    [NativeTheory]
    [MemberData(nameof(OddHomes))]
    public void Odd_characters_in_HOME_make_a_menu_entry_that_starts_the_game_and_uninstalling_leaves_the_home_as_it_was(string name)
    {
        var home = Path.Combine(Directory.CreateTempSubdirectory("skybout-odd-").FullName, name);
        Directory.CreateDirectory(home);
        var before = Snapshot(home);
        var (code, _, err) = Install(home);
        Assert.True(code == 0, err);
        var (valid, said, saidErr) = Proc.Run("desktop-file-validate", [Entry(home)]);
        // Silence is required as well as exit code 0, so a mere warning from the validator fails
        // too.
        Assert.True(valid == 0 && said == "" && saidErr == "", said + saidErr);
        var command = ExecArguments(File.ReadAllText(Entry(home)));
        // Exactly one argument must come out: with the quoting lost, the home with a space in its
        // name would give two.
        Assert.Equal([Path.Combine(Lib(home), "skybout")], command);
        // Starts the path decoded from the entry, not the one the test built, so the entry itself
        // is shown to work.
        var (ran, version, runErr) = Proc.Run(command[0], ["--version"], env => Package.NoDotnet(env, home));
        Assert.True(ran == 0, runErr);
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        (code, _, err) = Uninstall(home);
        Assert.True(code == 0, err);
        Assert.Equal(before, Snapshot(home));
    }

    [NativeFact]
    public void Uninstalling_removes_only_the_files_it_installed_as_they_were_never_what_added_lines_name()
    {
        var home = Directory.CreateTempSubdirectory("skybout-tamper-").FullName;
        Assert.Equal(0, Install(home).Code);
        // The player's own things, and lines naming them added to the list.
        var notes = Path.Combine(home, "notes.txt");
        File.WriteAllText(notes, "mine");
        var link = Path.Combine(home, "link");
        File.CreateSymbolicLink(link, notes);
        var folder = Directory.CreateDirectory(Path.Combine(home, "empty")).FullName;
        // The added lines try different ways to reach the player's things: with a matching hash,
        // with none, through a link, as a folder, and by a path that climbs out. From
        // ~/.local/lib/skybout three steps up lead to the home, so the last line names notes.txt
        // again.
        File.AppendAllLines(Path.Combine(Lib(home), "installed"),
        [
            $"file {Sha256(notes)} {notes}", $"file {notes}", $"link {link}", $"file {link}", $"dir {folder}",
            $"file {Sha256(notes)} {Lib(home)}/../../../notes.txt",
        ]);
        // The menu entry as the player edited it.
        File.AppendAllText(Entry(home), "# mine\n");
        var (code, output, err) = Uninstall(home);
        // Entries it declines to remove do not make the uninstall fail; it reports them in its
        // output and goes on.
        Assert.True(code == 0, err);
        Assert.Equal("mine", File.ReadAllText(notes));
        Assert.Equal(notes, new FileInfo(link).LinkTarget);
        Assert.True(Directory.Exists(folder));
        Assert.EndsWith("# mine\n", File.ReadAllText(Entry(home)));
        Assert.Contains($"{Entry(home)} (changed since it was installed)", output);
        // The game's own folder goes completely, the altered list included.
        Assert.False(Directory.Exists(Lib(home)));
        Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "skybout")));
    }

    public static TheoryData<string> NotOurs() => new() { "a command of the player's", "a file in the game's folder", "a list that is a link" };

    [NativeTheory]
    [MemberData(nameof(NotOurs))]
    public void Installing_never_replaces_or_writes_through_what_it_did_not_put_there(string what)
    {
        var home = Directory.CreateTempSubdirectory("skybout-theirs-").FullName;
        var bashrc = Path.Combine(home, ".bashrc");
        File.WriteAllText(bashrc, "export PS1=mine\n");
        switch (what)
        {
            case "a command of the player's":
                Write(Path.Combine(home, ".local", "bin", "skybout"), "#!/bin/sh\necho my own skybout\n");
                break;
            case "a file in the game's folder":
                Write(Path.Combine(Lib(home), "README.txt"), "my notes\n");
                break;
            default:
                Directory.CreateDirectory(Lib(home));
                // If install.sh wrote its list here, the text would land in .bashrc.
                File.CreateSymbolicLink(Path.Combine(Lib(home), "installed"), bashrc);
                break;
        }
        var before = Snapshot(home);
        var (code, _, err) = Install(home);
        Assert.NotEqual(0, code);
        Assert.StartsWith("install.sh: ", err);
        // The refusal must come before anything is written or be fully undone, as not even a new
        // empty folder may remain.
        Assert.Equal(before, Snapshot(home));
        if (what == "a list that is a link")
        {
            Assert.NotEqual(0, Uninstall(home).Code);
            Assert.Equal(before, Snapshot(home));
        }
        // Snapshot records a file's size but not its text, so the content is compared separately.
        Assert.Equal("export PS1=mine\n", File.ReadAllText(bashrc));
    }

    public static TheoryData<string> Unusable() => new() { "a line break in XDG_DATA_HOME", "a folder it cannot make" };

    [NativeTheory]
    [MemberData(nameof(Unusable))]
    public void Where_it_cannot_install_it_leaves_the_home_as_it_was(string what)
    {
        var home = Directory.CreateTempSubdirectory("skybout-cannot-").FullName;
        var victim = Path.Combine(home, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string? data = null;
        if (what == "a folder it cannot make")
            Write(Path.Combine(home, ".local", "share", "icons"), "a file where a folder goes");
        // A line of its own in the list, for uninstall.sh to take for one of its files.
        else data = $"{home}/data\nfile {Sha256(victim)} {victim}";
        var before = Snapshot(home);
        var (code, _, err) = Install(home, data);
        Assert.NotEqual(0, code);
        // Each case expects its own message, so a failure for some other reason does not pass as
        // the right refusal.
        Assert.Contains(what == "a folder it cannot make" ? "install.sh: nothing was installed" : "install.sh: HOME or XDG_DATA_HOME holds a line break", err);
        Assert.Equal(before, Snapshot(home));
    }

    static void Write(string path, string text)
    {
        // Makes the parent folders too, so callers can name a deep path in a bare home.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Every path under the folder with its kind, size and mode.</summary>
    static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p =>
            {
                var info = new FileInfo(p);
                // The link test comes first because Directory.Exists follows links and would call
                // a link to a folder a folder. The 12-character save in the install test is listed
                // as "file 12" between its relative path and its mode.
                string kind = info.LinkTarget != null ? "link" : Directory.Exists(p) ? "dir" : $"file {info.Length}";
                return $"{Path.GetRelativePath(root, p)} {kind} {File.GetUnixFileMode(p)}";
            })
            .Order(StringComparer.Ordinal).ToList();
}
