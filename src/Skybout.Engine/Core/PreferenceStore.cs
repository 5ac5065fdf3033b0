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

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly GameLog log;
    bool dirty;
    bool failing;

    public PreferenceStore(string? path, GameLog log)
    {
        Path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    /// <summary>The file behind the store; null keeps everything in memory.</summary>
    public string? Path { get; }

    public bool IsDirty => dirty;

    public IReadOnlyDictionary<string, int> All => values;

    /// <summary>The default location: $XDG_DATA_HOME/skybout/prefs.json, else ~/.local/share/skybout/prefs.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "skybout", "prefs.json");
    }

    public int GetInt(string key) => values.TryGetValue(key, out int v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        dirty = true;
    }

    /// <summary>Write the file if anything was written since the last flush. Never throws.</summary>
    public void Flush()
    {
        if (!dirty || Path == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize(values);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            dirty = false;
            if (failing)
            {
                failing = false;
                log.Write("preferences saved again to " + Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again at the next flush.
            if (!failing) log.Warn($"cannot save preferences to {Path}: {e.Message}; keeping them in memory");
            failing = true;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The outcome of reading a preference file's text.</summary>
    public sealed record ParseResult(Dictionary<string, int> Values, List<string> Skipped, string? Error);

    /// <summary>Parse the text of a preference file. Never throws: a file that is not ours yields an error.</summary>
    public static ParseResult Parse(string text)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new ParseResult(result, skipped, $"expected a JSON object, found {doc.RootElement.ValueKind}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) result[p.Name] = v;
                else skipped.Add(p.Name);
            }
            return new ParseResult(result, skipped, null);
        }
        catch (JsonException e)
        {
            return new ParseResult(new Dictionary<string, int>(), skipped, "not valid JSON: " + e.Message);
        }
        catch (ArgumentException e)
        {
            return new ParseResult(new Dictionary<string, int>(), skipped, "not valid JSON: " + e.Message);
        }
    }

    void Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // A temporary file left by a kill between write and rename holds the newest values.
                var tmp = path + ".tmp";
                if (File.Exists(tmp) && Parse(SafeRead(tmp) ?? "").Error == null) File.Move(tmp, path);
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
            log.Warn($"cannot read preferences {path}: {e.Message}; starting with defaults");
            return;
        }
        var parsed = Parse(text);
        if (parsed.Error != null)
        {
            MoveAside(path, parsed.Error);
            return;
        }
        foreach (var kv in parsed.Values) values[kv.Key] = kv.Value;
        foreach (var k in parsed.Skipped)
            log.Warn($"preference \"{k}\" in {path} is not a 32-bit integer; skipped");
    }

    static string? SafeRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void MoveAside(string path, string why)
    {
        string aside = path + ".damaged";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, aside);
            log.Warn($"preference file {path} is damaged ({why}); moved to {aside}; starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"preference file {path} is damaged ({why}) and could not be moved aside ({e.Message}); starting with defaults");
        }
    }
}
