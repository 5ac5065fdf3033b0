/*
 * Puts awkward things where the gamepad mappings are expected and checks that reading them ends
 * with null and a single warning. The theory calls GamepadMappings.Read directly, on a path inside
 * a folder made for that case. GamepadMappingsWindowTests repeats the FIFO case through a full
 * start of the game, where the path comes from XDG_CONFIG_HOME.
 */
using System.Diagnostics;
using Skybout.Desktop.Tests.Window;
using Skybout.Desktop.Platform;
using Skybout.Tests;

namespace Skybout.Desktop.Tests.Platform;

/// <summary>gamecontrollerdb.txt is read at every start: whatever is there, the start goes on, with one warning at most.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class GamepadMappingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skybout-pads-").FullName;

    /// <summary>
    /// Nothing exists at this path until a test creates it. The underscore keeps the name File free
    /// for System.IO.File.
    /// </summary>
    string File_ => Path.Combine(dir, GamepadMappings.FileName);

    /// <summary>
    /// xUnit makes a new instance for each case, so every kind starts with an empty folder and
    /// removes it here.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, string> Kinds()
    {
        // The first string picks the case in the test's switch, with Special.Make taking those not
        // listed there; the second is a part of the expected warning.
        var kinds = new TheoryData<string, string>
        {
            { "fifo", "not a regular file" },
            { "device", "not a regular file" },
            { "link to /dev/zero", "not a regular file" },
            { "folder", "not a regular file" },
            { "843 MB", "larger than 4 MB" },
            { "link loop", "could not be read" },
            { "a read that fails", "could not be read" },
        };
        // Root reads whatever the permissions say.
        if (!Game.IsRoot) kinds.Add("no permission", "could not be read");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Whatever_is_there_the_start_goes_on_with_one_warning(string kind, string said)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(File_); break;
            case "843 MB":
                // SetLength gives the file its size (883,949,568 bytes) without writing any
                // content, so the case is quick to set up.
                using (var f = File.Create(File_)) f.SetLength(843L * 1024 * 1024);
                break;
            case "link loop":
                // The two links point at each other, so following them never reaches a file and
                // the open fails.
                File.CreateSymbolicLink(File_, File_ + ".other");
                File.CreateSymbolicLink(File_ + ".other", File_);
                break;
            // A regular file whose first read fails (EIO).
            case "a read that fails": File.CreateSymbolicLink(File_, "/proc/self/mem"); break;
            case "no permission":
                File.WriteAllText(File_, "x");
                File.SetUnixFileMode(File_, UnixFileMode.None);
                break;
            default: Special.Make(kind, File_); break;
        }
        var warnings = new List<string>();
        // A thread of its own: a busy pool must not pass for a hang.
        var reading = Task.Factory.StartNew(() => GamepadMappings.Read(File_, warnings.Add), TaskCreationOptions.LongRunning);
        // Opening a FIFO for reading blocks until someone opens it for writing, so the read races
        // a 30 second delay. If the delay wins, opening and closing the writing end releases the
        // stuck thread.
        if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(30))) != reading)
        {
            // Let a reader stuck on the FIFO go before failing.
            if (kind == "fifo") using (new FileStream(File_, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading a {kind} hung");
        }
        Assert.Null(await reading);
        // Assert.Single fails on no warning as well as on two, and returns the one there is.
        Assert.Contains(said, Assert.Single(warnings));
    }

    [Fact]
    public void A_mapping_file_is_read_and_a_missing_one_says_nothing()
    {
        File.WriteAllText(File_, "030000005e040000ea02000001030000,Pad,a:b0,platform:Linux,\n");
        var warnings = new List<string>();
        Assert.StartsWith("030000005e04", GamepadMappings.Read(File_, warnings.Add));
        // The same list serves both reads, so the check below covers the missing file and the good
        // one.
        Assert.Null(GamepadMappings.Read(File_ + ".none", warnings.Add));
        Assert.Empty(warnings);
    }
}

/// <summary>The window's start with a FIFO where the mappings go (it used to wait on it for ever).</summary>
[Collection(WindowCollection.Name)]
public class GamepadMappingsWindowTests
{
    [WindowFact]
    public void A_fifo_in_the_config_folder_costs_the_start_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-pads-").FullName;
        // The game looks in a "skybout" folder under XDG_CONFIG_HOME, which is set to dir below.
        Directory.CreateDirectory(Path.Combine(dir, "skybout"));
        Special.Make("fifo", Path.Combine(dir, "skybout", GamepadMappings.FileName));
        // Two frames and the script is over, so the game ends by itself once its start gets past
        // the mappings.
        File.WriteAllText(Path.Combine(dir, "script.txt"), "frames 2\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { Game.Dll, "--script", "script.txt", "--prefs", Path.Combine(dir, "prefs.json") }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = dir;
        using var game = Process.Start(psi)!;
        // Both outputs are drained during the wait; a full pipe would otherwise look like a start
        // stuck on the FIFO.
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the start waited on the FIFO");
        }
        Assert.True(game.ExitCode == 0, err.Result);
        Assert.Contains($"warning: gamepad mappings {dir}/skybout/{GamepadMappings.FileName} are not a regular file; skipped", err.Result);
        Directory.Delete(dir, recursive: true);
    }
}
