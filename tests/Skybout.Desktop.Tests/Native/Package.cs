using System.Diagnostics;

namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// The players' download that tools/package made, named by SKYBOUT_PACKAGE (./run-tests makes it and names it),
/// unpacked once per run into a folder of its own.
/// </summary>
static class Package
{
    public static string? Tarball => Environment.GetEnvironmentVariable("SKYBOUT_PACKAGE") is { Length: > 0 } p ? p : null;

    public const string Missing = "no native package: tools/package makes one and SKYBOUT_PACKAGE names it (./run-tests does both)";

    static readonly Lazy<string> Unpacked = new(() =>
    {
        var tarball = Tarball ?? throw new InvalidOperationException(Missing);
        Assert.True(File.Exists(tarball), $"SKYBOUT_PACKAGE names {tarball}, which is not there");
        var into = Directory.CreateTempSubdirectory("skybout-package-").FullName;
        var (code, _, err) = Proc.Run("tar", ["-xzf", tarball, "-C", into]);
        Assert.True(code == 0, err);
        return Assert.Single(Directory.GetDirectories(into));
    });

    /// <summary>The unpacked folder: skybout-VERSION-linux-x64.</summary>
    public static string Folder => Unpacked.Value;

    public static string Executable => Path.Combine(Folder, "skybout");

    /// <summary>The JIT build of the same sources, as the tests run it.</summary>
    public static string JitDll => Path.Combine(AppContext.BaseDirectory, "skybout.dll");

    /// <summary>What a player's machine without .NET has: no dotnet on PATH, no DOTNET_ROOT, a home of its own.</summary>
    public static void NoDotnet(IDictionary<string, string?> env, string home)
    {
        foreach (var key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            env.Remove(key);
        env["PATH"] = "/nonexistent";
        env["HOME"] = home;
        // The runtime folder for audio (PulseAudio's socket) stays: it is the desktop's, not .NET's.
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { } run) env["XDG_RUNTIME_DIR"] = run;
    }
}

/// <summary>A test of the native package; skipped, with the reason, when no package was named.</summary>
sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute()
    {
        if (Package.Tarball == null) Skip = Package.Missing;
    }
}

sealed class NativeTheoryAttribute : TheoryAttribute
{
    public NativeTheoryAttribute()
    {
        if (Package.Tarball == null) Skip = Package.Missing;
    }
}

/// <summary>A program run to its end, its output read whole.</summary>
static class Proc
{
    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null,
        string? stdin = null, string? workingDirectory = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin != null,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        // A process it left behind may hold its output open: a failure that names it, not a hang.
        if (!Task.WaitAll([output, err], TimeSpan.FromSeconds(30)))
            throw new TimeoutException($"{file} {string.Join(' ', args)} ended, but something it started keeps its output open");
        return (p.ExitCode, output.Result, err.Result);
    }
}
