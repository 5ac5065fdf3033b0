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
