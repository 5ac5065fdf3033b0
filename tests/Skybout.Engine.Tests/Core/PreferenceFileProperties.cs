/*
 * Throws generated input at PreferenceFile and PreferenceStore with CsCheck: arbitrary text for
 * the parser, key and value sets for a round trip, and raw bytes on disk for the store. The first
 * two work in memory; the last gives each sample a folder of its own.
 */
using CsCheck;

namespace Skybout.Engine.Tests.Core;

/// <summary>Whatever is on disk, reading it never throws and never loses the file.</summary>
public class PreferenceFileProperties
{
    /// <summary>
    /// Up to 40 fragments are joined, so near-JSON such as {"level":12} turns up far more often
    /// than from random characters. 2147483647 still fits an int, 2147483648 does not.
    /// </summary>
    static readonly Gen<string> JsonLike = Gen.OneOfConst(
            "{", "}", "[", "]", ":", ",", " ", "\n", "\"level\"", "\"\"", "\"é\\u00e9\"", "\"\\ud800\"", "\"\\", "0", "-1", "12",
            "2147483647", "2147483648", "-2147483649", "1.5", "1e3", "true", "null", "/*", "*/", "//", "\u0000", "\ufeff")
        .Array[0, 40].Select(string.Concat);

    [Fact]
    public void Parsing_any_text_yields_values_or_an_error_and_never_throws()
    {
        Gen.OneOf(Gen.String, Gen.String[Gen.Char, 0, 400], JsonLike).Sample(text =>
        {
            var r = PreferenceFile.Parse(text);
            // A key is either a value or skipped, never both.
            if (r.Error != null) Assert.Empty(r.Values);
            else Assert.Empty(r.Values.Keys.Intersect(r.SkippedRaw.Keys));
        }, iter: 5000);
    }

    [Fact]
    public void Any_set_of_values_survives_writing_and_reading()
    {
        Gen.Select(Gen.String[0, 12], Gen.Int).Array[0, 20].Sample(pairs =>
        {
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (k, v) in pairs) values[k] = v;
            var text = System.Text.Encoding.UTF8.GetString(PreferenceFile.Serialize(values));
            var r = PreferenceFile.Parse(text);
            Assert.Null(r.Error);
            Assert.Equal(values.OrderBy(p => p.Key, StringComparer.Ordinal), r.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        }, iter: 2000);
    }

    [Fact]
    public void Opening_any_file_keeps_its_bytes_in_place_or_set_aside()
    {
        var root = Directory.CreateTempSubdirectory("skybout-prop-").FullName;
        // Samples may run on several threads, hence the interlocked count that names the folders.
        int n = 0;
        Gen.OneOf(Gen.Byte.Array[0, 200], JsonLike.Select(t => System.Text.Encoding.UTF8.GetBytes(t))).Sample(bytes =>
        {
            var dir = Path.Combine(root, Interlocked.Increment(ref n).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(path, bytes);
            _ = new PreferenceStore(path, new GameLog { WarningSink = TextWriter.Null });
            // In a fresh folder the first name for a file set aside is free, so no numbered one
            // needs looking for.
            var kept = File.Exists(path) ? path : path + ".damaged";
            Assert.Equal(bytes, File.ReadAllBytes(kept));
        }, iter: 300);
        Directory.Delete(root, recursive: true);
    }
}
