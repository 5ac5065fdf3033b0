using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>Lines of each text, worked out again only when the text's revision moves on.</summary>
sealed class TextLayout
{
    sealed class Entry
    {
        public int Revision = -1;
        public string[] Lines = [];
    }

    readonly Dictionary<UIText, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(string, float, float), string> fitted = new();
    readonly Dictionary<(string, float, float), string[]> wrapped = new();

    public void Clear()
    {
        entries.Clear();
        fitted.Clear();
        wrapped.Clear();
    }

    /// <summary>
    /// <paramref name="text"/> on one line at <paramref name="size"/> within <paramref name="width"/>: as it is when
    /// it fits, else cut at a word or a letter and ended with an ellipsis. Worked out once for each text, size and width.
    /// </summary>
    public string Fit(string text, float size, float width, TextFont font)
    {
        var key = (text, size, width);
        if (fitted.TryGetValue(key, out var done)) return done;
        var result = text;
        if (font.Measure(text, size) > width)
        {
            int n = text.Length;
            do result = text[..--n].TrimEnd() + "\u2026";
            while (n > 1 && font.Measure(result, size) > width);
        }
        return fitted[key] = result;
    }

    /// <summary>A text that is not a widget's, wrapped within <paramref name="width"/>; worked out once for each.</summary>
    public string[] Wrap(string text, float size, float width, TextFont font)
    {
        var key = (text, size, width);
        if (!wrapped.TryGetValue(key, out var lines)) wrapped[key] = lines = Break(text, size, width, font);
        return lines;
    }

    public string[] Lines(UIText t, TextFont font)
    {
        if (!entries.TryGetValue(t, out var e)) entries[t] = e = new Entry();
        if (e.Revision != t.Revision)
        {
            e.Revision = t.Revision;
            e.Lines = Break(t.Text, t.Size, t.Wrap ? t.Rect.W : float.PositiveInfinity, font);
        }
        return e.Lines;
    }

    static string[] Break(string text, float size, float width, TextFont font)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || font.Measure(paragraph, size) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.Measure(candidate, size) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        return result.ToArray();
    }
}
