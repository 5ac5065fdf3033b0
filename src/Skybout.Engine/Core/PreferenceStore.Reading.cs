using System.Text;

namespace Skybout.Engine;

/// <summary>Reading the file at the start (or when taking it over): what is there, leftovers of killed games, damage.</summary>
public sealed partial class PreferenceStore
{
    /// <summary>Read the file at the start; returns the file to write (the end of a chain of links), or null.</summary>
    string? Open(string path)
    {
        string target;
        try
        {
            bool namesFolder = path.EndsWith(System.IO.Path.DirectorySeparatorChar) || path.EndsWith(System.IO.Path.AltDirectorySeparatorChar);
            target = SaveFiles.FinalTarget(path);
            var kind = namesFolder ? PathKind.Folder : SaveFiles.KindOf(target);
            if (kind is PathKind.Folder or PathKind.Other or PathKind.Link)
            {
                neverWrite = true;
                notSaving = "the save file is not a regular file";
                log.Warn(kind == PathKind.Folder
                    ? $"preference path {path} is a folder; preferences are kept in memory only"
                    : $"preference path {path} is not a regular file (a device, a FIFO or a socket); preferences are kept in memory only");
                return null;
            }
            // The lock is taken before anything is read, its folder made if need be: two games started at once on
            // a fresh installation must not both believe the file theirs. A folder that cannot be made waits for
            // the first write, which says why.
            var dir = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) TryCreate(dir);
            if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) TakeLock(target, throwIfUnavailable: false);
            if (owner) TidyLeftovers(target, ref kind);
            if (kind == PathKind.Missing) return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            neverWrite = true;
            notSaving = "the save file cannot be used";
            log.Warn($"preference path {path} cannot be used ({e.Message}); preferences are kept in memory only");
            return null;
        }
        Read(target, warn: true);
        return target;
    }

    static void TryCreate(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said by the first write, which tries again.
        }
    }

    /// <summary>The values of the file (a regular one); a damaged file is moved aside.</summary>
    void Read(string target, bool warn)
    {
        byte[]? bytes;
        try
        {
            bytes = SaveFiles.ReadAtMost(target, PreferenceFile.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(target, "it cannot be read: " + e.Message);
            return;
        }
        if (bytes == null)
        {
            MoveAside(target, $"it is larger than a preference file can be ({PreferenceFile.MaxFileBytes} bytes)");
            return;
        }
        var parsed = PreferenceFile.Parse(bytes);
        if (parsed.Error != null)
        {
            MoveAside(target, parsed.Error);
            return;
        }
        var skipped = new WarningLimit(warn ? log.Warn : static _ => { }, "preferences skipped");
        foreach (var e in parsed.Entries)
        {
            if (e.Int is int v)
            {
                values[e.Key] = v;
                changes++;
                if (!e.Name.AsSpan().SequenceEqual(PreferenceFile.Quote(e.Key))) spelled[e.Key] = e.Name;
                continue;
            }
            kept[e.Key] = e;
            skipped.Add(e.Key.StartsWith('\uD800')
                ? $"preference {Encoding.UTF8.GetString(e.Name)} in {Path} has a name that is not valid UTF-8; skipped, and kept in the file as it is"
                : $"preference \"{e.Key}\" in {Path} is not a 32-bit integer ({Shorten(Encoding.UTF8.GetString(e.Json!))}); skipped");
        }
        skipped.End();
    }

    static string Shorten(string rawValue) => rawValue.Length <= 40 ? rawValue : rawValue[..40] + "...";

    /// <summary>
    /// Temporary files of games killed mid-write: without a file, the newest readable one holds the last values
    /// (it was complete on the disk before its rename); the others are removed.
    /// </summary>
    static void TidyLeftovers(string target, ref PathKind kind)
    {
        var temps = SaveFiles.LeftoverTemps(target);
        // Older builds wrote NAME.tmp; it is only taken up, never removed.
        var legacy = target + ".tmp";
        var candidates = SaveFiles.KindOf(legacy) == PathKind.File ? temps.Append(legacy).ToList() : temps;
        if (kind == PathKind.Missing)
        {
            foreach (var t in candidates.OrderByDescending(File.GetLastWriteTimeUtc))
            {
                var bytes = ReadOrNull(t);
                if (bytes == null || PreferenceFile.Parse(bytes).Error != null) continue;
                File.Move(t, target);
                kind = PathKind.File;
                break;
            }
        }
        foreach (var t in temps)
            if (File.Exists(t)) SaveFiles.TryDelete(t);
    }

    static byte[]? ReadOrNull(string path)
    {
        try
        {
            return SaveFiles.ReadAtMost(path, PreferenceFile.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void MoveAside(string target, string why)
    {
        if (waiting)
        {
            // The other game's to move; this one looks again when it takes the file over.
            log.Warn($"preference file {Path} is damaged ({why}); starting with defaults");
            return;
        }
        if (!owner)
        {
            // Not ours to move: we could not tell who owns it.
            neverWrite = true;
            notSaving = "the save file is damaged and cannot be set aside";
            log.Warn($"preference file {Path} is damaged ({why}); starting with defaults, kept in memory only");
            return;
        }
        string aside = target + ".damaged";
        for (int n = 1; SaveFiles.KindOf(aside) != PathKind.Missing; n++) aside = $"{target}.damaged-{n}";
        try
        {
            File.Move(target, aside);
            log.Warn($"preference file {Path} is damaged ({why}); moved to {aside}; starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not set aside: it may hold a save we cannot read today.
            neverWrite = true;
            notSaving = "the save file is damaged and cannot be set aside";
            log.Warn($"preference file {Path} is damaged ({why}) and could not be moved aside ({e.Message}); " +
                     "starting with defaults, kept in memory only");
        }
    }
}
