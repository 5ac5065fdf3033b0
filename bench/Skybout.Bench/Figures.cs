/*
 * Collects the figures of a run in one list: Add stores and prints each at once, while Write and
 * AllMet read that list later, so both cover only what was added before them.
 */
using System.Globalization;
using System.Text.Json;

namespace Skybout.Bench;

/// <summary>The figures of one run: printed as `name: value unit` and written as JSON.</summary>
sealed class Figures
{
    readonly List<(string Name, double Value, string Unit, string? Target, bool? Met)> rows = new();

    public void Add(string name, double value, string unit, string? target = null, bool? met = null)
    {
        rows.Add((name, value, unit, target, met));
        string mark = met switch { true => "  (target " + target + ": met)", false => "  (target " + target + ": MISSED)", _ => "" };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}{mark}"));
    }

    /// <summary>
    /// A figure without a verdict (null) counts as no miss, and an empty list gives true.
    /// </summary>
    public bool AllMet => rows.All(r => r.Met != false);

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fs = File.Create(path);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var r in rows)
        {
            // Each name becomes a JSON property, so names should differ within a run; nothing here
            // merges repeats.
            w.WriteStartObject(r.Name);
            w.WriteNumber("value", Math.Round(r.Value, 3));
            w.WriteString("unit", r.Unit);
            if (r.Target != null) w.WriteString("target", r.Target);
            if (r.Met != null) w.WriteBoolean("met", r.Met.Value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
