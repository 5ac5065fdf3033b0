/*
 * Checks how ScriptShots turns a screenshot name from a script into a path, and which folder it
 * works from. The constructor lays out a temporary tree with a plain file, two links and a fifo as
 * obstacles. Resolve must either return a path below the run folder or throw a ScriptException
 * that leaves the tree untouched.
 */
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Tests;

namespace Skybout.Desktop.Tests.Window;

public sealed class ScriptShotsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("skybout-shots-").FullName;

    string Folder => Path.Combine(root, "run");

    /// <summary>
    /// xUnit makes a new instance for each case, so every data row gets its own tree, and Dispose
    /// removes it.
    /// </summary>
    public ScriptShotsTests()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        Directory.CreateDirectory(Path.Combine(root, "elsewhere"));
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "mine");
        File.CreateSymbolicLink(Path.Combine(Folder, "link.png"), Path.Combine(Folder, "notes.txt"));
        // Points outside the run folder; "elsewhere" stays empty unless something is created
        // through the link.
        File.CreateSymbolicLink(Path.Combine(Folder, "linked"), Path.Combine(root, "elsewhere"));
        Special.Make("fifo", Path.Combine(Folder, "fifo.png"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("a.png", "a.png")]
    [InlineData("sub/b.PNG", "sub/b.PNG")]
    [InlineData("new/deeper/c.png", "new/deeper/c.png")]
    [InlineData("./sub//d.png", "sub/d.png")]
    public void A_relative_name_lands_below_the_folder(string name, string landed)
    {
        Assert.Equal(Path.Combine(Folder, landed), new ScriptShots(Folder).Resolve(name));
        // Resolve also creates missing parents: "new/deeper" does not exist beforehand.
        Assert.True(Directory.Exists(Path.GetDirectoryName(Path.Combine(Folder, landed))));
    }

    /// <summary>
    /// "sub/../../a.png" goes one level down and two up, ending beside the run folder. "sub.png/"
    /// fails on its ending because of the final slash.
    /// </summary>
    [Theory]
    [InlineData("a.bmp", "must end in .png")]
    [InlineData("../a.png", "may not leave")]
    [InlineData("sub/../../a.png", "may not leave")]
    [InlineData("/tmp/a.png", "must be relative")]
    [InlineData("link.png", "link.png is a link")]
    [InlineData("linked/a.png", "linked is a link")]
    [InlineData("notes.txt/a.png", "notes.txt is not a folder")]
    [InlineData("fifo.png", "fifo.png is not a regular file")]
    [InlineData("sub.png/", "must end in .png")]
    [InlineData("a\u0001.png", "control character")]
    public void A_name_that_would_leave_the_folder_or_go_through_a_link_is_a_script_error(string name, string why)
    {
        var e = Assert.Throws<ScriptException>(() => new ScriptShots(Folder).Resolve(name));
        Assert.StartsWith($"screenshot \"{name}\": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(Folder, "notes.txt")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(root, "elsewhere")));
        // Nothing new may appear beside the run folder, where the ".." names would land.
        Assert.Equal(["elsewhere", "run"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_folder_is_shots_or_the_scripts_own_or_the_working_one()
    {
        Assert.Equal(Folder, ScriptShots.For(null, Path.Combine(Folder, "run.txt")).Folder);
        Assert.Equal(Path.Combine(root, "pictures"), ScriptShots.For(Path.Combine(root, "pictures"), Path.Combine(Folder, "run.txt")).Folder);
        // A script named "-" has no folder of its own, so the current directory is used.
        Assert.Equal(Directory.GetCurrentDirectory(), ScriptShots.For(null, "-").Folder);
    }
}
