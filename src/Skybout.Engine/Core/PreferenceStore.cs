using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>
/// Named 32-bit integers that outlive a run. A key never written reads 0. Written to a JSON file atomically
/// (a temporary file of this process's own, then a rename) at the end of every frame that wrote, and on quit, so a
/// process killed at any moment leaves the last flushed values readable. A damaged file is moved aside, never
/// overwritten. One game at a time owns a file: a second one on the same file reads it and saves nothing.
/// </summary>
[Snapshotted]
public sealed class PreferenceStore : ISnapshotExtra
{
    /// <summary>Files larger than this are not a save of ours; the store never writes one larger either.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>After a failed write, frame flushes wait this many calls before trying again (about a second).</summary>
    public const int RetryEvery = 60;

    static readonly JsonReaderOptions ReadOptions = new()
    {
        MaxDepth = 16,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Saved by hand (below), and only when changed: walking a sorted table allocates.
    [NotState] readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    [NotState] long changes;
    [NotState] long savedAt = -1;
    [NotState] List<KeyValuePair<string, int>>? saved;
    // How the file spelled the names of the keys it held, so that writing it back changes none of them.
    [NotState] readonly Dictionary<string, byte[]> spelled = new(StringComparer.Ordinal);
    // Entries of the file that are not integers of ours, written back as they were until the game writes that key.
    [NotState] readonly SortedDictionary<string, Entry> kept = new(StringComparer.Ordinal);
    readonly GameLog log;
    [NotState] readonly object gate = new();
    [NotState] readonly string? file;
    bool dirty;
    // The file's own business: a rolled-back frame changes none of it.
    [NotState] bool failing;
    [NotState] bool neverWrite;
    [NotState] bool owner;
    [NotState] int retryIn;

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
        get { lock (gate) return failing || neverWrite; }
    }

    /// <summary>A snapshot of every key and its value, in key order.</summary>
    public IReadOnlyDictionary<string, int> All
    {
        get { lock (gate) return new SortedDictionary<string, int>(values, StringComparer.Ordinal); }
    }

    /// <summary>The default location: $XDG_DATA_HOME/skybout/prefs.json, else ~/.local/share/skybout/prefs.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "skybout", "prefs.json");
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
            dirty = true;
        }
    }

    /// <summary>
    /// Write the file if anything was written since the last flush. Never throws. After a failure the values stay
    /// in memory; later flushes try again every <see cref="RetryEvery"/> calls, or at once when forced (quit).
    /// </summary>
    public void Flush(bool force = false)
    {
        lock (gate)
        {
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
                if (bytes.Length > MaxFileBytes) bytes = Serialize(indented: false);
                if (bytes.Length > MaxFileBytes)
                    throw new IOException($"they take {bytes.Length} bytes, more than a preference file may hold");
                SaveFiles.Replace(file, bytes);
                dirty = false;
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
                retryIn = RetryEvery;
            }
        }
    }

    /// <summary>Who owns the file: this process (from now until it ends), another game, or nobody we can tell.</summary>
    void TakeLock(string target, bool throwIfUnavailable)
    {
        var state = SaveFiles.Lock(target, out var why);
        if (state == LockState.Owned) owner = true;
        else if (state == LockState.Busy)
        {
            neverWrite = true;
            log.Warn($"preference file {Path} is in use by another Skybout; this game keeps its preferences in memory and saves nothing");
        }
        else if (throwIfUnavailable) throw new IOException(why);
    }

    /// <summary>The file's text for a set of values (our own spelling of every key).</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> values) =>
        Serialize(values, null, [], indented: true);

    byte[] Serialize(bool indented) => Serialize(values, spelled, kept.Values, indented);

    static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values, Dictionary<string, byte[]>? spelled, IEnumerable<Entry> kept, bool indented)
    {
        var o = new ArrayBufferWriter<byte>();
        o.Write("{"u8);
        bool first = true;
        void Name(byte[] name)
        {
            o.Write(first ? (indented ? "\n  "u8 : ""u8) : (indented ? ",\n  "u8 : ","u8));
            first = false;
            o.Write(name);
            o.Write(indented ? ": "u8 : ":"u8);
        }
        foreach (var (key, value) in values)
        {
            Name(spelled != null && spelled.TryGetValue(key, out var name) ? name : Quote(key));
            o.Write(Encoding.ASCII.GetBytes(value.ToString(CultureInfo.InvariantCulture)));
        }
        foreach (var entry in kept)
        {
            Name(entry.Name);
            o.Write(entry.Json!);
        }
        o.Write(first || !indented ? "}\n"u8 : "\n}\n"u8);
        return o.WrittenSpan.ToArray();
    }

    static byte[] Quote(string key) => [(byte)'"', .. JsonEncodedText.Encode(key).EncodedUtf8Bytes, (byte)'"'];

    /// <summary>
    /// One entry of a file: its key, its name as the file spelled it (quotes included), and either our integer or
    /// the value's JSON (compact, comments and trailing commas left out, every other byte as it was).
    /// </summary>
    internal sealed record Entry(string Key, byte[] Name, int? Int, byte[]? Json);

    /// <summary>The outcome of reading a preference file.</summary>
    public sealed record ParseResult(Dictionary<string, int> Values, List<string> Skipped, string? Error)
    {
        /// <summary>The skipped entries' values as JSON text, by key.</summary>
        public Dictionary<string, string> SkippedRaw { get; init; } = new(StringComparer.Ordinal);

        internal List<Entry> Entries { get; init; } = new();
    }

    /// <summary>Parse the text of a preference file. Never throws: a file that is not ours yields an error.</summary>
    public static ParseResult Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>Parse the bytes of a preference file. Never throws: a file that is not ours yields an error.</summary>
    public static ParseResult Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            var r = new Utf8JsonReader(utf8, ReadOptions);
            if (!r.Read()) return Failed("not valid JSON: there is nothing in it");
            if (r.TokenType != JsonTokenType.StartObject) return Failed($"expected a JSON object, found {Describe(r.TokenType)}");
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                byte[] name = [(byte)'"', .. r.ValueSpan, (byte)'"'];
                string? key = Decoded(ref r);
                r.Read();
                // A key given twice: the last one counts, as in any JSON reader.
                if (key != null && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v)) entries[key] = new Entry(key, name, v, null);
                else
                {
                    // A name that is not valid UTF-8 is nobody's key of ours: it is kept under its bytes.
                    key ??= "\uD800" + Convert.ToHexString(name);
                    entries[key] = new Entry(key, name, null, Compact(ref r));
                }
            }
            if (r.TokenType != JsonTokenType.EndObject) return Failed("not valid JSON: it is cut short");
            while (r.Read()) { }
        }
        catch (JsonException e)
        {
            return Failed("not valid JSON: " + e.Message);
        }
        var result = new ParseResult(new Dictionary<string, int>(StringComparer.Ordinal), new List<string>(), null) { Entries = entries.Values.ToList() };
        foreach (var e in entries.Values)
        {
            if (e.Int is int v) result.Values[e.Key] = v;
            else
            {
                result.Skipped.Add(e.Key);
                result.SkippedRaw[e.Key] = Encoding.UTF8.GetString(e.Json!);
            }
        }
        return result;
    }

    static ParseResult Failed(string why) => new(new Dictionary<string, int>(), new List<string>(), why);

    static string? Decoded(ref Utf8JsonReader r)
    {
        try
        {
            return r.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The value at the reader, written compactly: tokens copied byte for byte, comments dropped.</summary>
    static byte[] Compact(ref Utf8JsonReader r)
    {
        var o = new ArrayBufferWriter<byte>();
        int depth = r.CurrentDepth;
        // Per open container: whether it has had an element yet (a comma goes before every later one).
        var started = new Stack<bool>();
        bool afterName = false;
        while (true)
        {
            var t = r.TokenType;
            if (t is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                started.Pop();
                o.Write(t == JsonTokenType.EndObject ? "}"u8 : "]"u8);
            }
            else
            {
                if (afterName) afterName = false;
                else if (started.Count > 0)
                {
                    if (started.Peek()) o.Write(","u8);
                    else
                    {
                        started.Pop();
                        started.Push(true);
                    }
                }
                switch (t)
                {
                    case JsonTokenType.StartObject: o.Write("{"u8); started.Push(false); break;
                    case JsonTokenType.StartArray: o.Write("["u8); started.Push(false); break;
                    case JsonTokenType.PropertyName: Quoted(o, r.ValueSpan); o.Write(":"u8); afterName = true; break;
                    case JsonTokenType.String: Quoted(o, r.ValueSpan); break;
                    case JsonTokenType.True: o.Write("true"u8); break;
                    case JsonTokenType.False: o.Write("false"u8); break;
                    case JsonTokenType.Null: o.Write("null"u8); break;
                    default: o.Write(r.ValueSpan); break;
                }
            }
            if (started.Count == 0 && r.CurrentDepth == depth) return o.WrittenSpan.ToArray();
            r.Read();
        }
    }

    static void Quoted(ArrayBufferWriter<byte> o, ReadOnlySpan<byte> raw)
    {
        o.Write("\""u8);
        o.Write(raw);
        o.Write("\""u8);
    }

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a flag",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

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
                log.Warn(kind == PathKind.Folder
                    ? $"preference path {path} is a folder; preferences are kept in memory only"
                    : $"preference path {path} is not a regular file (a device, a FIFO or a socket); preferences are kept in memory only");
                return null;
            }
            var dir = System.IO.Path.GetDirectoryName(target);
            // Without its folder there is nothing to read yet; the first write takes the lock.
            if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) TakeLock(target, throwIfUnavailable: false);
            if (owner) TidyLeftovers(target, ref kind);
            if (kind == PathKind.Missing) return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            neverWrite = true;
            log.Warn($"preference path {path} cannot be used ({e.Message}); preferences are kept in memory only");
            return null;
        }
        byte[]? bytes;
        try
        {
            bytes = SaveFiles.ReadAtMost(target, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(target, "it cannot be read: " + e.Message);
            return target;
        }
        if (bytes == null)
        {
            MoveAside(target, $"it is larger than a preference file can be ({MaxFileBytes} bytes)");
            return target;
        }
        var parsed = Parse(bytes);
        if (parsed.Error != null)
        {
            MoveAside(target, parsed.Error);
            return target;
        }
        foreach (var e in parsed.Entries)
        {
            if (e.Int is int v)
            {
                values[e.Key] = v;
                if (!e.Name.AsSpan().SequenceEqual(Quote(e.Key))) spelled[e.Key] = e.Name;
                continue;
            }
            kept[e.Key] = e;
            log.Warn(e.Key.StartsWith('\uD800')
                ? $"preference {Encoding.UTF8.GetString(e.Name)} in {path} has a name that is not valid UTF-8; skipped, and kept in the file as it is"
                : $"preference \"{e.Key}\" in {path} is not a 32-bit integer ({Shorten(Encoding.UTF8.GetString(e.Json!))}); skipped");
        }
        return target;
    }

    static string Shorten(string rawValue) => rawValue.Length <= 40 ? rawValue : rawValue[..40] + "...";

    /// <summary>
    /// Temporary files of games killed mid-write: without a file, the newest readable one holds the last values
    /// (it was complete on the disk before its rename); the others are removed.
    /// </summary>
    void TidyLeftovers(string target, ref PathKind kind)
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
                if (bytes == null || Parse(bytes).Error != null) continue;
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
            return SaveFiles.ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void MoveAside(string target, string why)
    {
        if (!owner)
        {
            // Not ours to move: another game owns it, or we could not tell.
            neverWrite = true;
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
            log.Warn($"preference file {Path} is damaged ({why}) and could not be moved aside ({e.Message}); " +
                     "starting with defaults, kept in memory only");
        }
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
