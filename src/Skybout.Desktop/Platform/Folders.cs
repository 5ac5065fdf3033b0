using Skybout.Engine;

namespace Skybout.Desktop.Platform;

/// <summary>
/// Where the host keeps the player's files, as the XDG base directory rules say: $XDG_DATA_HOME and
/// $XDG_CONFIG_HOME when they are absolute, else ~/.local/share and ~/.config. The home folder is $HOME when it is
/// absolute; a relative one (or none) would put saves into whatever folder the game was started from, so it is
/// refused with one warning and the account's own home folder serves; without one, nothing is kept on disk.
/// </summary>
public static class Folders
{
    /// <summary>The places for this process, worked out once (their warnings said once, on standard error).</summary>
    static readonly Lazy<Places> Mine = new(() => OperatingSystem.IsWindows()
        ? Places.OfWindows(Environment.GetFolderPath)
        : Places.Of(Environment.GetEnvironmentVariable, AccountHome, static w => Console.Error.WriteLine("warning: " + w)));

    /// <summary>
    /// The preference file: $XDG_DATA_HOME/skybout/prefs.json (on Windows %LOCALAPPDATA%\Skybout\prefs.json); null
    /// when there is no home to keep it in.
    /// </summary>
    public static string? Preferences() => Mine.Value.Data is { } d ? Path.Combine(d, Mine.Value.Name, "prefs.json") : null;

    /// <summary>
    /// The settings file: $XDG_CONFIG_HOME/skybout/settings.json (on Windows %APPDATA%\Skybout\settings.json); null
    /// when there is no home to keep it in.
    /// </summary>
    public static string? SettingsFile() => Mine.Value.Config is { } c ? Path.Combine(c, Mine.Value.Name, "settings.json") : null;

    /// <summary>Why nothing is kept on disk, for the player: null when there is a home.</summary>
    public static string? NoHome => Mine.Value.NoHome;

    /// <summary>
    /// F12 pictures: $XDG_PICTURES_DIR (on Windows the Pictures folder), else ~/Pictures when it exists, else the
    /// game's data folder; null without any.
    /// </summary>
    public static string? Screenshots()
    {
        var places = Mine.Value;
        if (places.Pictures is { } pictures) return Path.Combine(pictures, "Skybout");
        if (places.Home is { } home && Directory.Exists(Path.Combine(home, "Pictures"))) return Path.Combine(home, "Pictures", "Skybout");
        return places.Data is { } data ? Path.Combine(data, places.Name, "screenshots") : null;
    }

    /// <summary>Online matches' replays: $XDG_DATA_HOME/skybout/replays (~/.local/share/skybout/replays); null without a home.</summary>
    public static string? Replays() => Mine.Value.Data is { } d ? Path.Combine(d, "skybout", "replays") : null;

    /// <summary>The next free numbered picture name in the folder (skybout-0001.png, ...).</summary>
    public static string NextScreenshot(string folder)
    {
        for (int i = 1; ; i++)
        {
            var p = Path.Combine(folder, $"skybout-{i:0000}.png");
            if (!File.Exists(p)) return p;
        }
    }

    /// <summary>The roots of the player's folders, from the environment and the account.</summary>
    public sealed record Places(string? Home, string? Data, string? Config, string? Pictures, string? NoHome)
    {
        /// <summary>The game's folder in the data and config folders.</summary>
        public string Name { get; init; } = "skybout";

        /// <summary>
        /// Windows' own places, from <paramref name="known"/> (its known folders): %LOCALAPPDATA% for what stays on
        /// this machine (the saves), %APPDATA% for what roams with the player's profile (the settings), the Pictures
        /// folder, each when Windows names it as a full path. HOME and the XDG variables mean nothing there.
        /// </summary>
        public static Places OfWindows(Func<Environment.SpecialFolder, string> known)
        {
            string? Known(Environment.SpecialFolder f) => known(f) is { } p && Path.IsPathRooted(p) ? p : null;
            var data = Known(Environment.SpecialFolder.LocalApplicationData);
            var config = Known(Environment.SpecialFolder.ApplicationData);
            var noHome = data == null || config == null ? "Windows names no application data folder for this account; preferences and settings are kept in memory only" : null;
            return new Places(Known(Environment.SpecialFolder.UserProfile), data, config, Known(Environment.SpecialFolder.MyPictures), noHome) { Name = "Skybout" };
        }

        /// <summary>
        /// Work the places out. <paramref name="env"/> reads a variable; <paramref name="accountHome"/> gives the
        /// account's home folder (from the system's user list) or null; <paramref name="warn"/> hears each refusal once.
        /// </summary>
        public static Places Of(Func<string, string?> env, Func<string?> accountHome, Action<string> warn)
        {
            var home = env("HOME");
            string? noHome = null;
            if (!Path.IsPathRooted(home))
            {
                var said = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is not an absolute path (\"{home}\")";
                home = accountHome();
                if (home != null) warn($"{said}; using the account's home folder {home}");
                else
                {
                    noHome = said;
                    warn($"{said} and the account has no home folder; preferences and settings are kept in memory only");
                }
            }
            string? Xdg(string name, string underHome)
            {
                var value = env(name);
                if (Path.IsPathRooted(value)) return value;
                // The rules: a relative path there is invalid and ignored.
                if (!string.IsNullOrEmpty(value)) warn($"{name} is not an absolute path (\"{value}\"); ignored");
                return home == null ? null : Path.Combine(home, underHome);
            }
            var data = Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
            var config = Xdg("XDG_CONFIG_HOME", ".config");
            var pictures = env("XDG_PICTURES_DIR");
            return new Places(home, data, config, Path.IsPathRooted(pictures) ? pictures : null, noHome);
        }
    }

    /// <summary>The home folder the system's user list gives this process's user, when it is an existing absolute folder.</summary>
    static string? AccountHome()
    {
        if (!OperatingSystem.IsLinux())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.IsPathRooted(profile) ? profile : null;
        }
        try
        {
            var status = SaveFiles.ReadAtMost("/proc/self/status", 64 * 1024);
            var passwd = SaveFiles.KindOf("/etc/passwd") == PathKind.File ? SaveFiles.ReadAtMost("/etc/passwd", 4 * 1024 * 1024) : null;
            if (status == null || passwd == null) return null;
            var uid = System.Text.Encoding.UTF8.GetString(status).Split('\n')
                .FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
            return HomeOf(System.Text.Encoding.UTF8.GetString(passwd), uid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The home field of the user list's line for this user id, when it names an existing absolute folder.</summary>
    public static string? HomeOf(string passwd, string? uid)
    {
        if (uid == null) return null;
        foreach (var line in passwd.Split('\n'))
        {
            // name:password:uid:gid:gecos:home:shell
            var f = line.Split(':');
            if (f.Length >= 7 && f[2] == uid) return Path.IsPathRooted(f[5]) && Directory.Exists(f[5]) ? f[5] : null;
        }
        return null;
    }
}
