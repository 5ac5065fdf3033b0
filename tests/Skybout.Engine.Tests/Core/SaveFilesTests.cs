/*
 * Checks that SaveFiles.KindOf gives the same answers through lstat as through statx. One set of
 * paths is asked about twice, before and after a refusal of statx is simulated, and a store is
 * then opened on a FIFO by the fallback. The switches are static, so the tests run apart from
 * others and put them back.
 */
using Skybout.Tests;

namespace Skybout.Engine.Tests.Core;

/// <summary>
/// Without this, tests running at the same time would see the simulated refusal.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StatxCollection
{
    public const string Name = "the way file types are asked";
}

/// <summary>How a file's type is told where statx is missing or refused.</summary>
[Collection(StatxCollection.Name)]
public sealed class SaveFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skybout-kinds-").FullName;

    public void Dispose()
    {
        // Both are reset, as the fallback to lstat outlasts the call that caused it.
        SaveFiles.StatxRefusal = 0;
        SaveFiles.Ask = SaveFiles.Asking.Statx;
        Directory.Delete(dir, recursive: true);
    }

    // An old kernel (ENOSYS) and a strict container profile (EPERM).
    [Theory]
    [InlineData(38)]
    [InlineData(1)]
    public void Where_statx_is_refused_lstat_tells_every_kind_as_statx_does(int errno)
    {
        // A link counts as itself, not as the device it points to, and a path leading through a
        // regular file counts as missing.
        var paths = new Dictionary<string, PathKind>
        {
            [Path.Combine(dir, "file")] = PathKind.File,
            [Path.Combine(dir, "folder")] = PathKind.Folder,
            [Path.Combine(dir, "link")] = PathKind.Link,
            [Path.Combine(dir, "missing")] = PathKind.Missing,
            [Path.Combine(dir, "file", "below a file")] = PathKind.Missing,
            [Path.Combine(dir, "fifo")] = PathKind.Other,
            ["/dev/null"] = PathKind.Other,
        };
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        File.CreateSymbolicLink(Path.Combine(dir, "link"), "/dev/zero");
        Special.Make("fifo", Path.Combine(dir, "fifo"));
        // Must come before the refusal is set, while statx still answers.
        var byStatx = paths.Keys.ToDictionary(p => p, SaveFiles.KindOf);
        Assert.Equal(paths, byStatx);

        SaveFiles.StatxRefusal = errno;
        Assert.Equal(paths, paths.Keys.ToDictionary(p => p, SaveFiles.KindOf));
        Assert.Equal(SaveFiles.Asking.Lstat, SaveFiles.Ask);
        // And a store on such a machine still refuses a FIFO rather than hanging on it.
        var log = new GameLog { WarningSink = TextWriter.Null };
        var store = new PreferenceStore(Path.Combine(dir, "fifo"), log);
        Assert.Contains("not a regular file", store.NotSaving);
    }
}
