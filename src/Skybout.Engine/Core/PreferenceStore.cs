namespace Skybout.Engine;

/// <summary>
/// Named 32-bit integers that outlive a run. A key never written reads 0. Written to a JSON file atomically
/// (a temporary file of this process's own, then a rename) at the end of every frame that wrote, and on quit, so a
/// process killed at any moment leaves the last flushed values readable. A damaged file is moved aside, never
/// overwritten. One game at a time owns a file: a second one on the same file reads it and saves nothing until the
/// first has ended, then takes the file over with what it wrote on top.
/// </summary>
[Snapshotted]
public sealed partial class PreferenceStore : ISnapshotExtra
{
    /// <summary>After a failed write, or while another game owns the file, frame flushes wait this many calls before trying again (about a second).</summary>
    public const int RetryEvery = 60;

    // Saved by hand (below), and only when changed: walking a sorted table allocates.
    [NotState] readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    [NotState] long changes;
    [NotState] long savedAt = -1;
    [NotState] List<KeyValuePair<string, int>>? saved;
    // How the file spelled the names of the keys it held, so that writing it back changes none of them.
    [NotState] readonly Dictionary<string, byte[]> spelled = new(StringComparer.Ordinal);
    // Entries of the file that are not integers of ours, written back as they were until the game writes that key.
    [NotState] readonly SortedDictionary<string, PreferenceFile.Entry> kept = new(StringComparer.Ordinal);
    // The keys this game wrote: what goes over the file when it takes the file over from another game.
    [NotState] readonly HashSet<string> written = new(StringComparer.Ordinal);
    readonly GameLog log;
    [NotState] readonly object gate = new();
    [NotState] readonly string? file;
    bool dirty;
    // The file's own business: a rolled-back frame changes none of it.
    [NotState] bool failing;
    [NotState] bool neverWrite;
    [NotState] bool owner;
    // Another game owns the file: this one waits for it to end.
    [NotState] bool waiting;
    [NotState] int retryIn;
    [NotState] string? notSaving;

    public PreferenceStore(string? path, GameLog log)
    {
        Path = path;
        this.log = log;
        if (path != null) file = Open(path);
    }

    /// <summary>The file behind the store; null keeps everything in memory.</summary>
    public string? Path { get; }

    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>True while the values are kept in memory only (the last write failed, or the file is not ours to write).</summary>
    public bool IsFailing
    {
        get { lock (gate) return failing || neverWrite || waiting; }
    }

    /// <summary>
    /// Why progress is not being saved now, in a few words for the player ("another Skybout is using the save
    /// file"); null while it is, and for a store that was never meant to have a file.
    /// </summary>
    public string? NotSaving
    {
        get { lock (gate) return notSaving; }
    }

    /// <summary>A store without a file because there is nowhere to keep one: the notice says why.</summary>
    public void NoFileBecause(string why)
    {
        lock (gate)
            if (file == null) notSaving ??= why;
    }

    /// <summary>A snapshot of every key and its value, in key order.</summary>
    public IReadOnlyDictionary<string, int> All
    {
        get { lock (gate) return new SortedDictionary<string, int>(values, StringComparer.Ordinal); }
    }

    public int GetInt(string key)
    {
        lock (gate) return values.TryGetValue(key, out int v) ? v : 0;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            values[key] = value;
            changes++;
            if (kept.Remove(key, out var was)) spelled[key] = was.Name;
            written.Add(key);
            dirty = true;
        }
    }

    /// <summary>
    /// Write the file if anything was written since the last flush. Never throws. After a failure the values stay
    /// in memory; later flushes try again every <see cref="RetryEvery"/> calls, or at once when forced (quit).
    /// While another game owns the file, as often they look whether it has ended, and take the file over if so.
    /// </summary>
    public void Flush(bool force = false)
    {
        lock (gate)
        {
            if (waiting)
            {
                if (!force && --retryIn > 0) return;
                TakeOver();
                if (waiting) return;
            }
            if (!dirty || file == null || neverWrite) return;
            if (failing && !force && --retryIn > 0) return;
            try
            {
                if (!owner)
                {
                    var dir = System.IO.Path.GetDirectoryName(file);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    TakeLock(file, throwIfUnavailable: true);
                    if (!owner) return;
                }
                var bytes = Serialize(indented: true);
                // Indenting a big file someone wrote compactly could take it past what we read back.
                if (bytes.Length > PreferenceFile.MaxFileBytes) bytes = Serialize(indented: false);
                if (bytes.Length > PreferenceFile.MaxFileBytes)
                    throw new IOException($"they take {bytes.Length} bytes, more than a preference file may hold");
                SaveFiles.Replace(file, bytes);
                dirty = false;
                notSaving = null;
                if (failing)
                {
                    failing = false;
                    log.Write("preferences saved again to " + Path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!failing) log.Warn($"cannot save preferences to {Path}: {e.Message}; keeping them in memory and trying again");
                failing = true;
                notSaving = $"the save file cannot be written ({e.Message})";
                retryIn = RetryEvery;
            }
        }
    }

    byte[] Serialize(bool indented) => PreferenceFile.Serialize(values, spelled, kept.Values, indented);

    /// <summary>Who owns the file: this process (from now until it ends), another game, or nobody we can tell.</summary>
    void TakeLock(string target, bool throwIfUnavailable)
    {
        var state = SaveFiles.Lock(target, out var why);
        if (state == LockState.Owned) owner = true;
        else if (state == LockState.Busy)
        {
            waiting = true;
            retryIn = RetryEvery;
            notSaving = "another Skybout is using the save file";
            log.Warn($"preference file {Path} is in use by another Skybout; this game keeps its preferences in memory and saves nothing until that one ends");
        }
        else
        {
            notSaving = $"the save file cannot be locked ({why})";
            if (throwIfUnavailable) throw new IOException(why);
        }
    }

    /// <summary>
    /// The other game has ended when its lock is free: what it saved is read as at a start, and what this game
    /// wrote meanwhile goes over it (so neither game's progress is lost), to be written at once.
    /// </summary>
    void TakeOver()
    {
        retryIn = RetryEvery;
        if (SaveFiles.Lock(file!, out _) != LockState.Owned) return;
        waiting = false;
        owner = true;
        notSaving = null;
        var mine = written.ToDictionary(k => k, k => values[k], StringComparer.Ordinal);
        values.Clear();
        changes++;
        spelled.Clear();
        kept.Clear();
        var kind = SaveFiles.KindOf(file!);
        TidyLeftovers(file!, ref kind);
        if (kind == PathKind.File) Read(file!, warn: false);
        foreach (var (k, v) in mine) SetInt(k, v);
        log.Write($"preference file {Path} is free again; this game saves to it from now on");
    }

    public void SaveExtra(object shadow, SnapshotWalker walker)
    {
        var s = (PreferenceStore)shadow;
        lock (gate)
        {
            if (s.saved != null && s.savedAt == changes) return;
            var into = s.saved ??= new();
            into.Clear();
            foreach (var pair in values) into.Add(pair);
            s.savedAt = changes;
        }
    }

    public void RestoreExtra(object shadow)
    {
        var from = ((PreferenceStore)shadow).saved!;
        lock (gate)
        {
            values.Clear();
            foreach (var (k, v) in from) values[k] = v;
            changes++;
        }
    }

    public void VisitExtra(SnapshotWalker walker) { }

    public string? DiffExtra(object a, object b, SnapshotDiff diff)
    {
        var x = ((PreferenceStore)a).saved!;
        var y = ((PreferenceStore)b).saved!;
        if (x.Count != y.Count) return "values (count)";
        for (int i = 0; i < x.Count; i++)
            if (x[i].Key != y[i].Key || x[i].Value != y[i].Value) return $"values[{x[i].Key}]";
        return null;
    }
}
