using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>
/// The preference file's format: one JSON object of named 32-bit integers. Reading keeps what is not ours (other
/// values, names that are not UTF-8) byte for byte, so that writing back loses nothing; comments and trailing
/// commas are read and left out when written.
/// </summary>
public static class PreferenceFile
{
    /// <summary>Files larger than this are not a save of ours; the store never writes one larger either.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    static readonly JsonReaderOptions ReadOptions = new()
    {
        MaxDepth = 16,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's text for a set of values (our own spelling of every key).</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> values) =>
        Serialize(values, null, [], indented: true);

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values, Dictionary<string, byte[]>? spelled, IEnumerable<Entry> kept, bool indented)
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

    internal static byte[] Quote(string key) => [(byte)'"', .. JsonEncodedText.Encode(key).EncodedUtf8Bytes, (byte)'"'];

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
}
