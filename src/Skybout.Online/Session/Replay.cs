using System.Globalization;
using System.Text;
using Skybout.Online.Lockstep;

namespace Skybout.Online.Session;

/// <summary>
/// A match as a script of the scripted run: the lines that set the match up, then both sides' keys held and let go,
/// the frames between, every `call` made, and the match's checksum every 30 frames (`checksum HEX`, which a replay
/// run checks). `./skybout --headless --script FILE` plays it back to the same checksums.
/// </summary>
public sealed class Replay
{
    readonly StringBuilder text = new();
    byte one, two;
    int pending;

    public Replay(string heading, IEnumerable<string> setup)
    {
        foreach (var line in heading.Split('\n')) text.Append("# ").Append(line).Append('\n');
        foreach (var line in setup) text.Append(line).Append('\n');
    }

    public int Frames { get; private set; }

    /// <summary>One frame ran with these inputs.</summary>
    public void Frame(byte sideOne, byte sideTwo)
    {
        if (sideOne != one || sideTwo != two)
        {
            Flush();
            Keys(1, one, sideOne);
            Keys(2, two, sideTwo);
            (one, two) = (sideOne, sideTwo);
        }
        pending++;
        Frames++;
    }

    void Keys(int side, byte before, byte now)
    {
        for (int b = 0; b < 8; b++)
        {
            int mask = 1 << b;
            if ((before & mask) == (now & mask)) continue;
            text.Append((now & mask) != 0 ? "hold " : "release ").Append(Actions.KeyOf(side, b)).Append('\n');
        }
    }

    /// <summary>The checksum of the frame just run.</summary>
    public void Checksum(uint sum)
    {
        Flush();
        text.Append("checksum ").Append(sum.ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>A line of the script run between two frames (a `call`).</summary>
    public void Line(string line)
    {
        Flush();
        text.Append(line).Append('\n');
    }

    void Flush()
    {
        if (pending == 0) return;
        text.Append("frames ").Append(pending.ToString(CultureInfo.InvariantCulture)).Append('\n');
        pending = 0;
    }

    public override string ToString()
    {
        Flush();
        return text.ToString();
    }

    /// <summary>Write it into the folder as the next free online-NNNN.script (or into a given file); the path, or null with the reason.</summary>
    public string? Save(string folderOrFile, out string? error)
    {
        error = null;
        try
        {
            string path = folderOrFile;
            var mode = FileMode.Create;
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } parent) Directory.CreateDirectory(parent);
            if (!folderOrFile.EndsWith(".script", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(folderOrFile);
                path = Next(folderOrFile, "online", ".script");
                mode = FileMode.CreateNew;
            }
            using (var f = new FileStream(path, mode, FileAccess.Write)) f.Write(Encoding.UTF8.GetBytes(ToString()));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The first free NAME-NNNN.EXT in the folder.</summary>
    public static string Next(string folder, string name, string ext)
    {
        for (int i = 1; ; i++)
        {
            var p = Path.Combine(folder, $"{name}-{i:0000}{ext}");
            if (!File.Exists(p)) return p;
        }
    }
}
