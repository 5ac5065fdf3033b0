using Skybout.Engine;

namespace Skybout.Desktop.Platform;

/// <summary>
/// Controllers GLFW does not know yet: SDL-style mapping lines from SDL_GAMECONTROLLERCONFIG and from
/// gamecontrollerdb.txt in the config folder. The file is read as the game's own files are: a regular file only
/// (never a FIFO or a device), at most <see cref="MaxBytes"/>, and whatever goes wrong costs one warning.
/// </summary>
public static class GamepadMappings
{
    /// <summary>The community's whole list is well under 1 MB; a file past this is not one.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The mapping text the file gives, or null (with the warning said) when there is none to use.</summary>
    public static string? Read(string file, Action<string> warn)
    {
        try
        {
            var target = SaveFiles.FinalTarget(file);
            switch (SaveFiles.KindOf(target))
            {
                case PathKind.Missing:
                    return null;
                case PathKind.File:
                    break;
                default:
                    warn($"gamepad mappings {file} are not a regular file; skipped");
                    return null;
            }
            var bytes = SaveFiles.ReadAtMost(target, MaxBytes);
            if (bytes == null)
            {
                warn($"gamepad mappings {file} are larger than {MaxBytes / (1024 * 1024)} MB; skipped");
                return null;
            }
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"gamepad mappings {file} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The mappings to give the window library at start: the environment's, then the file's.</summary>
    public static IEnumerable<string> AtStart(Action<string> warn)
    {
        var env = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (!string.IsNullOrWhiteSpace(env)) yield return env;
        if (Folders.SettingsFile() is { } settings && Read(Path.Combine(Path.GetDirectoryName(settings)!, FileName), warn) is { } text)
            yield return text;
    }
}
