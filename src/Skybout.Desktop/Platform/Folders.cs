namespace Skybout.Desktop.Platform;

/// <summary>Where the host writes the player's files.</summary>
public static class Folders
{
    /// <summary>F12 pictures: $XDG_PICTURES_DIR, else ~/Pictures when it exists, else the game's data folder.</summary>
    public static string Screenshots()
    {
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(pictures) && Path.IsPathRooted(pictures)) return Path.Combine(pictures, "Skybout");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var mine = Path.Combine(home, "Pictures");
        if (Directory.Exists(mine)) return Path.Combine(mine, "Skybout");
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data) ? data : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "skybout", "screenshots");
    }

    /// <summary>Online matches' replays: $XDG_DATA_HOME/skybout/replays (~/.local/share/skybout/replays).</summary>
    public static string Replays()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data) ? data : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "skybout", "replays");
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
