using System.Diagnostics;

namespace Skybout.Tests;

/// <summary>Paths that are not regular files, for the tests of what the game does with them.</summary>
static class Special
{
    /// <summary>
    /// A FIFO, a device node (a link to /dev/null where the system refuses mknod to this user) or a link to
    /// /dev/zero at the path.
    /// </summary>
    public static void Make(string kind, string path)
    {
        if (kind == "link to /dev/zero")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }
        var psi = new ProcessStartInfo(kind == "fifo" ? "mkfifo" : "mknod") { RedirectStandardError = true };
        psi.ArgumentList.Add(path);
        if (kind == "device") foreach (var a in new[] { "c", "1", "3" }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.WaitForExit();
            if (p.ExitCode != 0 && kind == "device") File.CreateSymbolicLink(path, "/dev/null");
        }
        Assert.True(File.Exists(path) || new FileInfo(path).LinkTarget != null, $"could not make a {kind}");
    }
}
