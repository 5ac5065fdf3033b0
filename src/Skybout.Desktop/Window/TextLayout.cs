/*
 * Splits a text at its newlines and, if it wraps, at spaces to fit its rectangle's width, keeping
 * the lines per text object until Clear.
 */
using Skybout.Engine;

namespace Skybout.Desktop.Window;

/// <summary>Lines of each text, worked out again only when the text's revision moves on.</summary>
sealed class TextLayout
{
    sealed class Entry
    {
        public int Revision = -1;
        public string[] Lines = [];
    }

    readonly Dictionary<UIText, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public void Clear() => entries.Clear();

    public string[] Lines(UIText t, TextFont font)
    {
        if (!entries.TryGetValue(t, out var e)) entries[t] = e = new Entry();
        // Only the revision is compared, so a new size, width or font reaches the lines only when
        // the revision differs too.
        if (e.Revision != t.Revision)
        {
            e.Revision = t.Revision;
            e.Lines = Break(t.Text, t.Size, t.Wrap ? t.Rect.W : float.PositiveInfinity, font);
        }
        // This is the cached array itself: writing to it would alter later results.
        return e.Lines;
    }

    static string[] Break(string text, float size, float width, TextFont font)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            // An empty paragraph measures 0 and stays as a blank line.
            if (float.IsPositiveInfinity(width) || font.Measure(paragraph, size) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the width gets its own line, unsplit; the length check avoids
                // an empty line before it.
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
