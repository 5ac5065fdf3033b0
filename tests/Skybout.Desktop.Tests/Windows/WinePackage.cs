using System.Diagnostics;
using System.IO.Compression;
using Skybout.Desktop.Tests.Native;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>
/// The Windows download that tools/package win-x64 made (SKYBOUT_WINDOWS_PACKAGE names it; ./run-tests makes it),
/// unzipped into C:\Program Files of a Wine prefix of this run's own: the one ./run-tests made beside the build
/// (SKYBOUT_WINEPREFIX), else one made here with tools/wine-prefix. Either has no Z: drive and no links into the
/// Linux home, so the game sees what a Windows machine would give it. One wineserver serves the whole run.
/// </summary>
static class WinePackage
{
    public static string? Zip => Environment.GetEnvironmentVariable("SKYBOUT_WINDOWS_PACKAGE") is { Length: > 0 } p ? p : null;

    public static bool HasWine => File.Exists("/usr/bin/wine") || File.Exists("/usr/local/bin/wine");

    /// <summary>Why the Windows download cannot be checked here, or null.</summary>
    public static string? Missing =>
        Zip == null ? "no Windows package: tools/package win-x64 makes one and SKYBOUT_WINDOWS_PACKAGE names it (./run-tests does both)"
        : !HasWine ? "no Wine to run the Windows package in (Debian: apt-get install wine wine64; ./run-tests installs it)"
        : null;

    sealed record Prefix(string Root, string User, string Folder);

    static readonly Lazy<Prefix> Made = new(SetUp);

    static Prefix SetUp()
    {
        var zip = Zip ?? throw new InvalidOperationException(Missing);
        Assert.True(File.Exists(zip), $"SKYBOUT_WINDOWS_PACKAGE names {zip}, which is not there");
        var given = Environment.GetEnvironmentVariable("SKYBOUT_WINEPREFIX");
        bool own = string.IsNullOrEmpty(given) || !Directory.Exists(Path.Combine(given, "drive_c"));
        var root = own ? Directory.CreateTempSubdirectory("skybout-wine-").FullName : given!;
        if (own)
        {
            var (code, _, err) = Proc.Run(Path.Combine(Repo.Root, "tools", "wine-prefix"), [root], timeout: TimeSpan.FromMinutes(5));
            Assert.True(code == 0, "tools/wine-prefix: " + err);
        }
        Assert.False(Directory.Exists(Path.Combine(root, "dosdevices", "z:")), "the prefix has a Z: drive");
        var programs = Path.Combine(root, "drive_c", "Program Files");
        Directory.CreateDirectory(programs);
        var folder = Path.Combine(programs, Path.GetFileNameWithoutExtension(zip));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        ZipFile.ExtractToDirectory(zip, programs);
        var user = Assert.Single(Directory.GetDirectories(Path.Combine(root, "drive_c", "users")), d => Path.GetFileName(d) != "Public");
        // One server for every run of the game; ended with the test process.
        var server = Process.Start(Psi("wineserver", ["-p"], root))!;
        server.WaitForExit();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Process.Start(Psi("wineserver", ["-k"], root))?.WaitForExit(10_000);
            // A prefix made here goes with the run (./run-tests removes its own).
            if (own) Directory.Delete(root, recursive: true);
        };
        return new Prefix(root, user, folder);
    }

    /// <summary>The prefix's C: drive, as Linux sees it.</summary>
    public static string DriveC => Path.Combine(Made.Value.Root, "drive_c");

    /// <summary>The Windows user's folder (C:\users\NAME), as Linux sees it.</summary>
    public static string UserFolder => Made.Value.User;

    /// <summary>The unzipped download, as Linux sees it.</summary>
    public static string Folder => Made.Value.Folder;

    /// <summary>The game as Windows names it.</summary>
    public static string Exe => Windows(Path.Combine(Folder, "skybout.exe"));

    /// <summary>A path on the C: drive as Windows writes it.</summary>
    public static string Windows(string linuxPath) =>
        "C:\\" + Path.GetRelativePath(DriveC, linuxPath).Replace('/', '\\');

    /// <summary>A fresh folder on the C: drive to work in (the game's current folder), as Linux sees it.</summary>
    public static string WorkFolder()
    {
        var dir = Path.Combine(DriveC, "work", Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Wine run as the tests run it: quiet, the prefix's own home, no menu entries made.</summary>
    static ProcessStartInfo Psi(string file, IEnumerable<string> args, string root)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        WineEnvironment(psi.Environment, root);
        return psi;
    }

    static void WineEnvironment(IDictionary<string, string?> env, string root)
    {
        foreach (var key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal) && k != "XDG_RUNTIME_DIR").ToList())
            env.Remove(key);
        env["WINEPREFIX"] = root;
        env["WINEDEBUG"] = "-all";
        env["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe=d";
        env["HOME"] = Path.Combine(root, ".home");
    }

    /// <summary>
    /// The game under Wine, started in <paramref name="work"/> (a folder on the C: drive), as <c>wine skybout.exe ARGS</c>
    /// (or another executable, named as Windows names it).
    /// </summary>
    public static ProcessStartInfo Game(IEnumerable<string> args, string work, string? exe = null)
    {
        var psi = Psi("wine", args.Prepend(exe ?? Exe), Made.Value.Root);
        psi.WorkingDirectory = work;
        return psi;
    }

    /// <summary>One of Wine's own programs (cmd, winedbg) run to its end in the prefix.</summary>
    public static (int Code, string Out, string Err) Tool(params string[] args) =>
        Proc.Run("wine", args, e => WineEnvironment(e, Made.Value.Root), workingDirectory: WorkFolder());

    /// <summary>
    /// The game run to its end in <paramref name="work"/> (a fresh folder unless given), its output read whole
    /// (Windows' line ends made Linux ones).
    /// </summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, string? stdin = null, string? work = null)
    {
        var (code, output, err) = Proc.Run("wine", args.Prepend(Exe), e => WineEnvironment(e, Made.Value.Root), stdin, work ?? WorkFolder(),
            TimeSpan.FromMinutes(2));
        return (code, output.Replace("\r\n", "\n"), err.Replace("\r\n", "\n"));
    }
}

/// <summary>A check of the Windows download under Wine; skipped, with the reason, without the package or Wine.</summary>
sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute() => Skip = WinePackage.Missing;

    /// <summary>Also needs a display (and, with <see cref="Xdotool"/>, xdotool for a person's hands).</summary>
    public bool Display
    {
        get;
        set
        {
            field = value;
            Skip = WinePackage.Missing ?? Skybout.Desktop.Tests.Window.WindowCollection.Missing(Xdotool);
        }
    }

    public bool Xdotool
    {
        get;
        set
        {
            field = value;
            Skip = WinePackage.Missing ?? Skybout.Desktop.Tests.Window.WindowCollection.Missing(value);
        }
    }
}

sealed class WineTheoryAttribute : TheoryAttribute
{
    public WineTheoryAttribute() => Skip = WinePackage.Missing;
}
