using Skybout.Engine;

namespace Skybout.Desktop.Window;

/// <summary>
/// Where a script's `screenshot` lines may write: below one folder (the script's own, or --shots DIR), by names
/// relative to it, without "..", never through a link. Recordings are shared and replayed, so a script must not be
/// able to write anywhere else; a name that would is a script error.
/// </summary>
public sealed class ScriptShots(string folder)
{
    /// <summary>The folder the pictures go below.</summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The folder for a script: --shots DIR, else the script file's own folder, else (standard input) here.</summary>
    public static ScriptShots For(string? shots, string script) =>
        new(shots ?? (script == "-" ? Directory.GetCurrentDirectory() : Path.GetDirectoryName(Path.GetFullPath(script))!));

    /// <summary>The file a name stands for, its folders made below <see cref="Folder"/>; a bad name throws a ScriptException.</summary>
    public string Resolve(string name)
    {
        ScriptException Bad(string why) => new($"screenshot \"{name}\": {why}");
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad("the file name must end in .png");
        if (Path.IsPathRooted(name)) throw Bad($"the name must be relative to {Folder}");
        if (name.Any(char.IsControl)) throw Bad("the name holds a control character");
        var parts = name.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToArray();
        if (parts.Contains("..")) throw Bad($"the name may not leave {Folder} (\"..\")");
        try
        {
            if (SaveFiles.KindOf(Folder) == PathKind.Missing) Directory.CreateDirectory(Folder);
            var at = Folder;
            for (int i = 0; i < parts.Length; i++)
            {
                at = Path.Combine(at, parts[i]);
                bool last = i == parts.Length - 1;
                switch (SaveFiles.KindOf(at))
                {
                    case PathKind.Missing:
                        if (!last) Directory.CreateDirectory(at);
                        break;
                    case PathKind.Link:
                        throw Bad($"{parts[i]} is a link, and pictures never go through one");
                    case PathKind.Folder when last:
                    case PathKind.Other:
                        throw Bad($"{parts[i]} is not a regular file");
                    case PathKind.File when !last:
                        throw Bad($"{parts[i]} is not a folder");
                }
            }
            return at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Bad(e.Message);
        }
    }
}
