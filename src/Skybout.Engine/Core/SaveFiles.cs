using System.Runtime.InteropServices;

namespace Skybout.Engine;

/// <summary>What a path names, looked at without following a final symbolic link.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,
    Link,
    /// <summary>A device, a FIFO or a socket: nothing we may read to the end, move aside or replace.</summary>
    Other,
}

/// <summary>Who holds a file's lock.</summary>
public enum LockState
{
    /// <summary>This process, until it ends.</summary>
    Owned,
    /// <summary>Another process.</summary>
    Busy,
    /// <summary>Nobody we can tell: the lock file cannot be made.</summary>
    Unavailable,
}

/// <summary>
/// The few file operations behind the game's own files (preferences, settings, pictures): only regular files are
/// read, replaced or moved; reads stop at a byte limit, whatever size the file claims; a write goes to a temporary
/// file of this process's own, created exclusively (never through a link someone left there), then renamed over.
/// </summary>
public static class SaveFiles
{
    /// <summary>Temporary files are named after their file: NAME.tmp-PID-N.</summary>
    public const string TempInfix = ".tmp-";

    static int tempCounter;
    // Locks this process holds, by lock file: kept open until the process ends (the system drops them then, even
    // after a kill). Every store of this process on one file shares the one lock.
    static readonly Dictionary<string, FileStream> Locks = new(StringComparer.Ordinal);

    /// <summary>
    /// Take the lock of a file (NAME.lock beside it, an advisory lock the system drops when the process ends) for
    /// the rest of this process. <paramref name="why"/> says what went wrong when it is not owned.
    /// </summary>
    public static LockState Lock(string path, out string? why)
    {
        var lockPath = Path.GetFullPath(path) + ".lock";
        why = null;
        lock (Locks)
        {
            if (Locks.ContainsKey(lockPath)) return LockState.Owned;
            try
            {
                if (KindOf(lockPath) is not (PathKind.Missing or PathKind.File))
                {
                    why = $"its lock {lockPath} is not a regular file";
                    return LockState.Unavailable;
                }
                Locks[lockPath] = OpenLock(lockPath);
                return LockState.Owned;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return LockState.Busy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                return LockState.Unavailable;
            }
        }
    }

    // FileShare.None takes flock(LOCK_EX | LOCK_NB) on the file. A lock file we may not write (left by a run under
    // sudo, owned by root) still locks: flock works on a descriptor opened for reading.
    static FileStream OpenLock(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (KindOf(lockPath) == PathKind.File)
        {
            return new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); a sharing violation on Windows.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    /// <summary>What is at the path (a final link is reported as a link, not followed).</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKindOf(path) is { } kind) return kind;
        // No C library of ours to ask: what .NET itself can tell (it cannot tell a FIFO from a file).
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.File : PathKind.Missing;
    }

    /// <summary>The file a chain of links ends at (the path itself when it is no link).</summary>
    public static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        if (KindOf(full) != PathKind.Link) return full;
        return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>
    /// The bytes of a regular file, at most <paramref name="limit"/> of them; null when it holds more (only
    /// limit + 1 bytes are ever read, so a file that never ends cannot fill the memory).
    /// </summary>
    public static byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1L));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > limit) return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Replace the file with these bytes: a temporary file of our own beside it (created exclusively, flushed to
    /// the disk), then one rename, so a reader sees the old file or the new one and never half of either. The
    /// temporary file never outlives a failure. Throws the IOException of a failure.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = CreateTemp(path, out var fs);
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // rename(2) replaces the name itself: a link at the final name is replaced, never followed.
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    static string CreateTemp(string path, out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            string tmp = $"{path}{TempInfix}{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}";
            try
            {
                // O_CREAT|O_EXCL: fails on anything already there, a link included.
                stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return tmp;
            }
            catch (IOException) when (attempt < 100 && KindOf(tmp) != PathKind.Missing)
            {
                // Left by an earlier process of the same number: take the next name.
            }
        }
    }

    /// <summary>Temporary files of <paramref name="path"/> left by processes that were killed mid-write.</summary>
    public static List<string> LeftoverTemps(string path)
    {
        var found = new List<string>();
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return found;
        var prefix = Path.GetFileName(path) + TempInfix;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(f);
                if (name.StartsWith(prefix, StringComparison.Ordinal) && IsTempSuffix(name.AsSpan(prefix.Length)) && KindOf(f) == PathKind.File)
                    found.Add(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot list has nothing of ours to clean up.
        }
        return found;
    }

    // PID-N, as CreateTemp names them.
    static bool IsTempSuffix(ReadOnlySpan<char> s)
    {
        int dash = s.IndexOf('-');
        return dash > 0 && dash < s.Length - 1 && !s[..dash].ContainsAnyExceptInRange('0', '9') && !s[(dash + 1)..].ContainsAnyExceptInRange('0', '9');
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a leftover temporary file is cleaned up at the next start.
        }
    }

    // statx(2): its record is the same on every Linux architecture (stx_mode is the 16 bits at offset 28).
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 1, ModeOffset = 28;
    const int TypeMask = 0xF000, TypeFile = 0x8000, TypeFolder = 0x4000, TypeLink = 0xA000;
    const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;

    /// <summary>How this process asks for a file's type: statx, else lstat (old kernels, or a container profile that refuses statx), else .NET.</summary>
    internal enum Asking { Statx, Lstat, DotNet }

    /// <summary>Set once statx or lstat turns out not to answer; tests set it to walk the fallbacks.</summary>
    internal static Asking Ask { get; set; } = Asking.Statx;

    /// <summary>Tests: the error statx fails with, as an old kernel (ENOSYS) or a strict sandbox (EPERM) answers; 0 asks it.</summary>
    internal static int StatxRefusal { get; set; }

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc.so.6", EntryPoint = "lstat", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int Lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    // Where st_mode lies in struct stat: the x86-64 layout, and the generic one of arm64.
    static int LstatModeOffset => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    /// <summary>The type by the C library; null when it cannot tell us (then .NET's view serves).</summary>
    static PathKind? LinuxKindOf(string path)
    {
        var buffer = new byte[256];
        while (true)
        {
            var asking = Ask;
            int rc, offset;
            try
            {
                (rc, offset) = asking switch
                {
                    Asking.Statx when StatxRefusal != 0 => (-1, ModeOffset),
                    Asking.Statx => (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer), ModeOffset),
                    Asking.Lstat when LstatModeOffset >= 0 => (Lstat(path, buffer), LstatModeOffset),
                    _ => (0, -1),
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Ask = asking + 1;
                continue;
            }
            if (offset < 0) return null;
            if (rc != 0)
            {
                int errno = asking == Asking.Statx && StatxRefusal != 0 ? StatxRefusal : Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return PathKind.Missing;
                // A kernel without statx, or a sandbox that refuses it: the older call answers the same question.
                if (errno is ENOSYS or EPERM)
                {
                    Ask = asking + 1;
                    continue;
                }
                throw new IOException($"cannot look at {path} (error {errno})");
            }
            return (BitConverter.ToUInt16(buffer, offset) & TypeMask) switch
            {
                TypeFile => PathKind.File,
                TypeFolder => PathKind.Folder,
                TypeLink => PathKind.Link,
                _ => PathKind.Other,
            };
        }
    }
}
