using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// The Release build that ./skybout runs is compiled ahead (ReadyToRun): the game's assemblies and its packages.
/// Nothing else would notice if it stopped being so, but the title's first frames would wait for the JIT again.
/// </summary>
public class PrecompiledTests
{
    public static string Bin => Path.Combine(Repo.Root, "src/Skybout.Desktop/bin/Release/net10.0");

    [LaunchersBuildTheory]
    [InlineData("skybout.dll")]
    [InlineData("Skybout.Game.dll")]
    [InlineData("Skybout.Engine.dll")]
    [InlineData("Aether.Physics2D.dll")]
    [InlineData("Raylib-cs.dll")]
    public void The_launchers_build_is_compiled_ahead(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(Path.Combine(Bin, assembly)));
        Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} in {Bin} is plain IL");
    }

    /// <summary>NUGET_PACKAGES as a person types it, with or without the slash at its end, finds the compiler.</summary>
    [Theory]
    [InlineData("/p/packages", "/d/dotnet")]
    [InlineData("/p/packages/", "/d/dotnet/")]
    public void The_compilers_path_is_whole_with_or_without_a_trailing_slash(string packages, string dotnet)
    {
        var dir = Directory.CreateTempSubdirectory("skybout-r2r-").FullName;
        var project = Path.Combine(dir, "probe.proj");
        File.WriteAllText(project, $"<Project><Import Project=\"{Path.Combine(Repo.Root, "src/Skybout.Desktop/ReadyToRun.targets")}\" /></Project>");
        var (code, output, err) = Proc.Run("dotnet", ["msbuild", project, "-nologo", $"-p:NuGetPackageRoot={packages}", $"-p:NetCoreRoot={dotnet}",
            "-p:BundledNETCoreAppPackageVersion=10.0.0", "-getProperty:SkyboutCrossgen", "-getProperty:SkyboutFramework"]);
        Assert.True(code == 0, output + err);
        Assert.Contains("\"/p/packages/microsoft.netcore.app.crossgen2.linux-x64/", output);
        Assert.Contains("\"/d/dotnet/shared/Microsoft.NETCore.App/10.0.0/\"", output);
    }
}

/// <summary>Skipped, with the reason, where no precompiled build is made or none was built.</summary>
sealed class LaunchersBuildTheoryAttribute : TheoryAttribute
{
    public LaunchersBuildTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the build is compiled ahead on linux-x64 only";
        else if (!File.Exists(Path.Combine(PrecompiledTests.Bin, "skybout.dll")))
            Skip = "no Release build of the game (./run-tests and ./skybout make one)";
    }
}
