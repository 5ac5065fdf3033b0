using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skybout.Desktop;

/// <summary>
/// The settings file's JSON, read as forgivingly as a hand-edited file deserves: a byte-order mark, comments and
/// trailing commas are fine; after an error (a missing comma, a stray character) what was read before it is kept,
/// and reading picks up again at the next setting that starts a line as the first one did, so one typo costs only
/// the setting it is in. A name given twice in one object takes its last value, with one warning.
/// </summary>
static class SettingsReader
{
    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    /// <summary>
    /// The object the file holds, or null when it holds none. <paramref name="damage"/> says what was wrong when
    /// the file is not entirely valid JSON (then not all of it may have been read).
    /// </summary>
    public static JsonObject? Read(ReadOnlySpan<byte> bytes, string path, Action<string> warn, out string? damage)
    {
        damage = null;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var root = new JsonObject();
        // Bytes that are not UTF-8 read as the replacement character, as a text editor shows them.
        var text = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));
        byte[] buffer = text;
        // Where the buffer's bytes are in the file: after a restart the buffer is "{" and the file from a point on.
        int shift = 0;
        string? indent = null;
        while (true)
        {
            var r = new Utf8JsonReader(buffer, Options);
            // The top-level setting being read, in the file's terms.
            long member = -1;
            long failedAt;
            try
            {
                if (!r.Read()) throw new JsonException("there is nothing in it");
                if (r.TokenType != JsonTokenType.StartObject)
                {
                    if (shift == 0)
                    {
                        damage = "it does not hold a JSON object";
                        return null;
                    }
                    throw new JsonException("expected a setting");
                }
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    member = r.TokenStartIndex + shift;
                    indent ??= IndentOf(text, (int)member);
                    Member(ref r, root, path, null, warn);
                }
                if (r.TokenType != JsonTokenType.EndObject) throw new JsonException("it is cut short");
                while (r.Read()) { }
                return root;
            }
            catch (JsonException e)
            {
                failedAt = Math.Min(text.Length, (e.LineNumber is long line && e.BytePositionInLine is long column
                    ? StartOfLine(buffer, line) + column
                    : r.BytesConsumed) + shift);
                damage ??= $"not valid JSON at line {Line(text, failedAt)}: {Reason(e)}";
            }
            // Read again from the next setting after the one the error was in (the line the error is on may start one).
            int next = indent == null ? -1 : NextSetting(text, LineStart(text, failedAt), (int)Math.Max(member, shift + 1), indent);
            if (next < 0) return root;
            buffer = [(byte)'{', .. text.AsSpan(next)];
            shift = next - 1;
        }
    }

    /// <summary>One name and its value, put into the object before the value is read, so that what an error cuts short is still there.</summary>
    static void Member(ref Utf8JsonReader r, JsonObject into, string path, string? inside, Action<string> warn)
    {
        var name = r.GetString()!;
        if (into.ContainsKey(name))
        {
            warn($"settings {path}: \"{name}\" is given twice{(inside == null ? "" : $" in \"{inside}\"")}; the last one counts");
            into.Remove(name);
        }
        if (!r.Read()) throw new JsonException("it is cut short");
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                var o = new JsonObject();
                into[name] = o;
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName) Member(ref r, o, path, name, warn);
                if (r.TokenType != JsonTokenType.EndObject) throw new JsonException("it is cut short");
                break;
            case JsonTokenType.StartArray:
                var a = new JsonArray();
                into[name] = a;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    a.Add(r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray ? JsonNode.Parse(ref r) : Value(ref r));
                break;
            default:
                into[name] = Value(ref r);
                break;
        }
    }

    static JsonNode? Value(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Null ? null : JsonValue.Create(JsonElement.ParseValue(ref r));

    /// <summary>The spaces and tabs that start the line holding the byte at <paramref name="at"/>; null when other text comes first.</summary>
    static string? IndentOf(byte[] text, int at)
    {
        int start = at;
        while (start > 0 && text[start - 1] != '\n') start--;
        for (int i = start; i < at; i++)
            if (text[i] is not ((byte)' ' or (byte)'\t')) return null;
        return Encoding.ASCII.GetString(text, start, at - start);
    }

    /// <summary>
    /// The first line from <paramref name="from"/> on that starts with the indent and a quote, a setting as the first
    /// one was written, and starts after <paramref name="after"/>; -1 when there is none.
    /// </summary>
    static int NextSetting(byte[] text, int from, int after, string indent)
    {
        var prefix = Encoding.ASCII.GetBytes(indent + "\"");
        for (int i = from; i < text.Length; )
        {
            if (i + indent.Length > after && text.AsSpan(i).StartsWith(prefix)) return i + indent.Length;
            int nl = Array.IndexOf(text, (byte)'\n', i);
            if (nl < 0) break;
            i = nl + 1;
        }
        return -1;
    }

    static int LineStart(byte[] text, long at)
    {
        int i = (int)Math.Min(at, text.Length);
        while (i > 0 && text[i - 1] != '\n') i--;
        return i;
    }

    /// <summary>Where line number <paramref name="line"/> (counted from 0) starts.</summary>
    static long StartOfLine(byte[] text, long line)
    {
        int i = 0;
        for (long n = 0; n < line && i >= 0; n++)
        {
            i = Array.IndexOf(text, (byte)'\n', i);
            if (i >= 0) i++;
        }
        return i < 0 ? text.Length : i;
    }

    static long Line(byte[] text, long at) => 1 + text.AsSpan(0, (int)Math.Min(at, text.Length)).Count((byte)'\n');

    // The reader's message ends with where it was in its own buffer; the line is said in the file's terms.
    static string Reason(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd('.', ' ');
    }
}
