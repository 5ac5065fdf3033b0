using System.Diagnostics;

namespace Skybout.Desktop.Tests;

/// <summary>The real executable, built with this test project, run as a player's machine would run it.</summary>
static class Game
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "skybout.dll");

    /// <summary>The game with this on its standard input (then closed; null leaves it open for the test to write).</summary>
    public static Process Start(string? stdin, params string[] args) => Start(stdin, null, args);

    public static Process Start(string? stdin, Action<IDictionary<string, string?>>? environment, params string[] args) =>
        Start(stdin, environment, null, null, args);

    /// <summary>
    /// The game run as another user, one that owns nothing the test made (root's tests: the user id of nobody,
    /// through setpriv); null when the tests run as an ordinary user already.
    /// </summary>
    public static int? OtherUser => IsRoot ? 65534 : null;

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// The build as another user can reach it: this folder may lie below one that only its owner enters (a clone in
    /// a folder of mktemp -d), so that user runs a copy, made once per test process.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static readonly Lazy<string> ReadableCopy = new(() =>
    {
        var copy = Path.Combine(Path.GetTempPath(), $"skybout-build-{Environment.ProcessId}");
        CopyReadable(AppContext.BaseDirectory, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(copy, recursive: true);
        return Path.Combine(copy, "skybout.dll");
    });

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void CopyReadable(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(f));
            File.Copy(f, target, overwrite: true);
            File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        foreach (var d in Directory.GetDirectories(from)) CopyReadable(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public static Process Start(string? stdin, Action<IDictionary<string, string?>>? environment, int? asUser, string? workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(asUser == null ? "dotnet" : "setpriv")
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser is int uid)
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(asUser == null || OperatingSystem.IsWindows() ? Dll : ReadableCopy.Value);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never the developer's own save, whatever a test forgets to pass.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateTempSubdirectory("skybout-data-").FullName;
        environment?.Invoke(psi.Environment);
        var p = Process.Start(psi)!;
        if (stdin == null) return p;
        p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        return p;
    }

    public static (int Code, string Out, string Err) Run(string stdin, params string[] args) => Run(stdin, null, args);

    public static (int Code, string Out, string Err) Run(string stdin, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        using var p = Start(stdin, environment, args);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish");
        return (p.ExitCode, output, err.Result);
    }
}
