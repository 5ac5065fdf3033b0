using Skybout.Engine;

namespace Skybout.Desktop.Platform;

/// <summary>Where the host writes the player's files.</summary>
public static class Folders
{
    /// <summary>
    /// F12 pictures: $XDG_PICTURES_DIR, else ~/Pictures when it exists, else the game's data folder; on Windows the
    /// Pictures folder, else %LOCALAPPDATA%\Skybout\screenshots.
    /// </summary>
    public static string Screenshots()
    {
        if (PreferenceStore.WindowsFolder(Environment.SpecialFolder.MyPictures) is { } windowsPictures) return Path.Combine(windowsPictures, "Skybout");
        if (PreferenceStore.WindowsFolder(Environment.SpecialFolder.LocalApplicationData) is { } windowsLocal) return Path.Combine(windowsLocal, "Skybout", "screenshots");
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(pictures) && Path.IsPathRooted(pictures)) return Path.Combine(pictures, "Skybout");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var mine = Path.Combine(home, "Pictures");
        if (Directory.Exists(mine)) return Path.Combine(mine, "Skybout");
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data) ? data : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "skybout", "screenshots");
    }

    /// <summary>The next free numbered picture name in the folder (skybout-0001.png, ...).</summary>
    public static string NextScreenshot(string folder)
    {
        for (int i = 1; ; i++)
        {
            var p = Path.Combine(folder, $"skybout-{i:0000}.png");
            if (!File.Exists(p)) return p;
        }
    }
}
