using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>
/// Named 32-bit integers that outlive a run. A key never written reads 0. Written to a JSON file atomically
/// (temporary file, then rename) at the end of every frame that wrote, and on quit, so a process killed at any
/// moment leaves the last flushed values readable. A damaged file is moved aside, never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Files larger than this are not a save of ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>After a failed write, frame flushes wait this many calls before trying again (about a second).</summary>
    public const int RetryEvery = 60;

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = 16,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    // Entries of the file we could not read as integers, written back untouched until the game writes that key.
    readonly SortedDictionary<string, string> kept = new(StringComparer.Ordinal);
    readonly GameLog log;
    readonly object gate = new();
    bool dirty;
    bool failing;
    bool neverWrite;
    int retryIn;

    public PreferenceStore(string? path, GameLog log)
    {
        Path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    /// <summary>The file behind the store; null keeps everything in memory.</summary>
    public string? Path { get; }

    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>True while the last attempt to write the file failed (the values are kept in memory).</summary>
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
            kept.Remove(key);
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
            if (!dirty || Path == null || neverWrite) return;
            if (failing && !force && --retryIn > 0) return;
            try
            {
                var full = System.IO.Path.GetFullPath(Path);
                var dir = System.IO.Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var tmp = full + ".tmp";
                var bytes = Serialize(values, kept);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(flushToDisk: true);
                }
                // rename(2): readers see the old file or the new one, never half of either.
                File.Move(tmp, full, overwrite: true);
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

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values) => Serialize(values, null);

    static byte[] Serialize(IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, string>? raw)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values) w.WriteNumber(kv.Key, kv.Value);
            if (raw != null)
                foreach (var kv in raw)
                {
                    w.WritePropertyName(kv.Key);
                    w.WriteRawValue(kv.Value, skipInputValidation: false);
                }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The outcome of reading a preference file's text.</summary>
    public sealed record ParseResult(Dictionary<string, int> Values, List<string> Skipped, string? Error)
    {
        /// <summary>The skipped entries' values as JSON text, by key.</summary>
        public Dictionary<string, string> SkippedRaw { get; init; } = new(StringComparer.Ordinal);
    }

    /// <summary>Parse the text of a preference file. Never throws: a file that is not ours yields an error.</summary>
    public static ParseResult Parse(string text)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new ParseResult(result, new List<string>(), $"expected a JSON object, found {Describe(doc.RootElement.ValueKind)}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key given twice: the last one counts, as in any JSON reader.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    result[p.Name] = v;
                    raw.Remove(p.Name);
                }
                else
                {
                    result.Remove(p.Name);
                    raw[p.Name] = p.Value.GetRawText();
                }
            }
            return new ParseResult(result, raw.Keys.ToList(), null) { SkippedRaw = raw };
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return new ParseResult(new Dictionary<string, int>(), new List<string>(), "not valid JSON: " + e.Message);
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    void Load(string path)
    {
        if (Directory.Exists(path))
        {
            neverWrite = true;
            log.Warn($"preference path {path} is a folder; preferences are kept in memory only");
            return;
        }
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // A temporary file left by a kill between write and rename holds the newest values.
                var tmp = path + ".tmp";
                if (File.Exists(tmp) && SafeRead(tmp) is { } t && Parse(t).Error == null) File.Move(tmp, path);
                else return;
                info = new FileInfo(path);
            }
            if (info.Length > MaxFileBytes)
            {
                MoveAside(path, $"it is {info.Length} bytes, larger than a preference file can be");
                return;
            }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, "it cannot be read: " + e.Message);
            return;
        }
        var parsed = Parse(text);
        if (parsed.Error != null)
        {
            MoveAside(path, parsed.Error);
            return;
        }
        foreach (var kv in parsed.Values) values[kv.Key] = kv.Value;
        foreach (var kv in parsed.SkippedRaw)
        {
            kept[kv.Key] = kv.Value;
            log.Warn($"preference \"{kv.Key}\" in {path} is not a 32-bit integer ({Shorten(kv.Value)}); skipped");
        }
    }

    static string Shorten(string rawValue) => rawValue.Length <= 40 ? rawValue : rawValue[..40] + "...";

    static string? SafeRead(string path)
    {
        try
        {
            return new FileInfo(path).Length > MaxFileBytes ? null : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void MoveAside(string path, string why)
    {
        string aside = path + ".damaged";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, aside);
            log.Warn($"preference file {path} is damaged ({why}); moved to {aside}; starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not set aside: it may hold a save we cannot read today.
            neverWrite = true;
            log.Warn($"preference file {path} is damaged ({why}) and could not be moved aside ({e.Message}); " +
                     "starting with defaults, kept in memory only");
        }
    }
}
