using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop;

/// <summary>
/// The player's settings: window, volumes, the player's keys and pad buttons and the house-ad network. Read from
/// a JSON file; a value that is missing takes its default, one that is wrong takes its default with one warning.
/// </summary>
public sealed class Settings
{
    public const string DefaultPauseKey = "p", DefaultMuteKey = "m";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Player one's keys and pad buttons ("keys" and "padButtons" in the file).</summary>
    public PlayerBindings PlayerOne { get; } = PlayerBindings.PlayerOne();

    /// <summary>Player two's, for a versus fight ("keysPlayerTwo" and "padButtonsPlayerTwo").</summary>
    public PlayerBindings PlayerTwo { get; } = PlayerBindings.PlayerTwo();

    /// <summary>The pause key (player one's "pause"); the old files' "pauseKey" still reads.</summary>
    public string PauseKey
    {
        get => PlayerOne.FirstKey("pause") ?? DefaultPauseKey;
        set => PlayerOne.SetKeys(PlayerOne.IndexOf("pause"), value);
    }

    public string MuteKey
    {
        get => PlayerOne.FirstKey("mute") ?? DefaultMuteKey;
        set => PlayerOne.SetKeys(PlayerOne.IndexOf("mute"), value);
    }

    /// <summary>A fight, trial or stage pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
    /// <summary>When the on-screen joystick and fight buttons show: as the player plays (auto), always, never.</summary>
    public Game.Show.TouchMode TouchControls { get; set; } = Game.Show.TouchMode.Auto;
    /// <summary>No screen shake and no hit flashes.</summary>
    public bool ReduceMotion { get; set; }
    public AdFill AdFill { get; set; } = AdFill.Fill;
    public float AdLatencySeconds { get; set; } = 0.5f;
    public Dictionary<string, string> AdUnitIds { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the settings live: $XDG_CONFIG_HOME/skybout/settings.json, else ~/.config/skybout/settings.json; null without a home.</summary>
    public static string? DefaultPath() => Platform.Folders.SettingsFile();

    /// <summary>Settings files larger than this are not ours.</summary>
    const int MaxFileBytes = 1024 * 1024;

    /// <summary>Warnings said one by one about one file; the rest are counted in one line.</summary>
    const int WarningsShown = 20;

    /// <summary>What was wrong with the file read, when it was damaged: it is set aside before the settings are written over it.</summary>
    public string? Damaged { get; private set; }

    // Settings of other builds (or misspelt): kept in the file as they were.
    readonly JsonObject unknown = new();

    /// <summary>
    /// The settings of a file. A missing file gives the defaults; a damaged one gives what could be read of it (the
    /// defaults for the rest) and one warning, and is set aside at the next save; each wrong value its default and
    /// a warning.
    /// </summary>
    public static Settings Load(string? path, Action<string> warn)
    {
        var s = new Settings();
        if (path == null) return s;
        var limited = new WarningLimit(warn, $"warnings about settings {path}", WarningsShown);
        JsonObject? root;
        try
        {
            var file = SaveFiles.FinalTarget(path);
            var kind = SaveFiles.KindOf(file);
            if (kind is PathKind.Missing or PathKind.Folder) return s;
            if (kind != PathKind.File)
            {
                warn($"settings file {path} is not a regular file (a device, a FIFO or a socket); using the defaults");
                return s;
            }
            var bytes = SaveFiles.ReadAtMost(file, MaxFileBytes);
            if (bytes == null)
            {
                s.Damaged = "it is larger than 1 MB";
                root = null;
            }
            else
            {
                root = SettingsReader.Read(bytes, path, limited.Add, out var damage);
                s.Damaged = damage;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Damaged = "it cannot be read: " + e.Message;
            root = null;
        }
        if (s.Damaged != null)
            warn($"settings file {path} is damaged ({s.Damaged}); {(root is { Count: > 0 } ? "what could be read is used" : "using the defaults")}, " +
                 "and the file is set aside before the settings are next saved");
        if (root != null) s.Apply(root, path, limited.Add);
        limited.End();
        return s;
    }

    /// <summary>Read the values of a settings object over the defaults.</summary>
    public void Apply(JsonObject obj, string path, Action<string> warn)
    {
        foreach (var (name, node) in obj)
        {
            void Bad(string expected) => warn($"settings {path}: \"{name}\" should be {expected}; using the default");
            void Keys(PlayerBindings player)
            {
                if (node is JsonObject keys) player.ReadKeys(keys, path, warn);
                else Bad("an object of action: key");
            }
            void Pad(PlayerBindings player)
            {
                if (node is JsonObject buttons) player.ReadPad(buttons, path, warn);
                else Bad("an object of action: pad button");
            }
            switch (name)
            {
                case "windowWidth": WindowWidth = Int(node, 320, 16384, WindowWidth, Bad); break;
                case "windowHeight": WindowHeight = Int(node, 180, 16384, WindowHeight, Bad); break;
                case "fullscreen": Fullscreen = Bool(node, Fullscreen, Bad); break;
                case "vsync": VSync = Bool(node, VSync, Bad); break;
                case "masterVolume": MasterVolume = Volume(node, MasterVolume, Bad); break;
                case "musicVolume": MusicVolume = Volume(node, MusicVolume, Bad); break;
                case "effectsVolume": EffectsVolume = Volume(node, EffectsVolume, Bad); break;
                case "pauseKey":
                    PlayerOne.ReadKey(PlayerOne.IndexOf("pause"), node, name, path, warn);
                    break;
                case "keys": Keys(PlayerOne); break;
                case "keysPlayerTwo": Keys(PlayerTwo); break;
                case "padButtons": Pad(PlayerOne); break;
                case "padButtonsPlayerTwo": Pad(PlayerTwo); break;
                case "pauseOnFocusLoss": PauseOnFocusLoss = Bool(node, PauseOnFocusLoss, Bad); break;
                case "touchControls":
                    TouchControls = (node as JsonValue)?.TryGetValue(out string? t) == true && TouchModes.TryGetValue(t, out var mode)
                        ? mode : Default(Game.Show.TouchMode.Auto, () => Bad("\"auto\", \"always\" or \"never\""));
                    break;
                case "reduceMotion": ReduceMotion = Bool(node, ReduceMotion, Bad); break;
                case "adFill":
                    AdFill = (node as JsonValue)?.TryGetValue(out string? f) == true ? f switch
                    {
                        "fill" => AdFill.Fill,
                        "nofill" => AdFill.NoFill,
                        "never" => AdFill.Never,
                        _ => Default(AdFill.Fill, () => Bad("\"fill\", \"nofill\" or \"never\"")),
                    } : Default(AdFill.Fill, () => Bad("\"fill\", \"nofill\" or \"never\""));
                    break;
                case "adLatencySeconds":
                    AdLatencySeconds = Number(node, 0, 60, 0.5f, Bad);
                    break;
                case "adUnitIds":
                    if (node is not JsonObject ids) { Bad("an object of setting: unit id"); break; }
                    foreach (var (k, v) in ids)
                    {
                        if ((v as JsonValue)?.TryGetValue(out string? id) == true && id.Length is > 0 and <= 200) AdUnitIds[k] = id;
                        else warn($"settings {path}: unit id of \"{k}\" should be a text of 1 to 200 characters; using the default");
                    }
                    break;
                default:
                    unknown[name] = node?.DeepClone();
                    warn($"settings {path}: unknown setting \"{name}\" is ignored (and kept in the file)");
                    break;
            }
        }
        // A key given to two actions (or the pause key to a fight action) would take one of them away.
        PlayerOne.Settle(path, warn);
        PlayerTwo.Settle(path, warn);
    }

    static readonly Dictionary<string, Game.Show.TouchMode> TouchModes = new(StringComparer.Ordinal)
    {
        ["auto"] = Game.Show.TouchMode.Auto,
        ["always"] = Game.Show.TouchMode.Always,
        ["never"] = Game.Show.TouchMode.Never,
    };

    /// <summary>A touch-controls mode as the settings file spells it.</summary>
    public static string NameOf(Game.Show.TouchMode mode) => TouchModes.First(m => m.Value == mode).Key;

    static T Default<T>(T value, Action report)
    {
        report();
        return value;
    }

    static int Int(JsonNode? n, int min, int max, int fallback, Action<string> bad)
    {
        if ((n as JsonValue)?.TryGetValue(out double d) == true && d == Math.Floor(d) && d >= min && d <= max) return (int)d;
        bad($"a whole number from {min} to {max}");
        return fallback;
    }

    static float Number(JsonNode? n, float min, float max, float fallback, Action<string> bad)
    {
        if ((n as JsonValue)?.TryGetValue(out double d) == true && double.IsFinite(d) && d >= min && d <= max) return (float)d;
        bad(string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
        return fallback;
    }

    static float Volume(JsonNode? n, float fallback, Action<string> bad) => Number(n, 0, 1, fallback, bad);

    static bool Bool(JsonNode? n, bool fallback, Action<string> bad)
    {
        if ((n as JsonValue)?.TryGetValue(out bool b) == true) return b;
        bad("true or false");
        return fallback;
    }

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["windowWidth"] = WindowWidth,
            ["windowHeight"] = WindowHeight,
            ["fullscreen"] = Fullscreen,
            ["vsync"] = VSync,
            ["masterVolume"] = Math.Round(MasterVolume, 3),
            ["musicVolume"] = Math.Round(MusicVolume, 3),
            ["effectsVolume"] = Math.Round(EffectsVolume, 3),
            ["pauseOnFocusLoss"] = PauseOnFocusLoss,
            ["touchControls"] = NameOf(TouchControls),
            ["reduceMotion"] = ReduceMotion,
            [PlayerOne.KeysSection] = PlayerOne.KeysJson(),
            [PlayerOne.PadSection] = PlayerOne.PadJson(),
            [PlayerTwo.KeysSection] = PlayerTwo.KeysJson(),
            [PlayerTwo.PadSection] = PlayerTwo.PadJson(),
            ["adFill"] = AdFill switch { AdFill.NoFill => "nofill", AdFill.Never => "never", _ => "fill" },
            ["adLatencySeconds"] = Math.Round(AdLatencySeconds, 3),
            ["adUnitIds"] = new JsonObject(AdUnitIds.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        foreach (var (name, node) in unknown) o[name] = node?.DeepClone();
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Write the file atomically (a new file of our own, then a rename; through a link, the file it ends at);
    /// returns an error text or null. Only a regular file is ever replaced; a damaged one read at the start is first
    /// set aside (NAME.damaged), which <paramref name="warn"/> hears.
    /// </summary>
    public string? Save(string path, Action<string>? warn = null)
    {
        try
        {
            var file = SaveFiles.FinalTarget(path);
            var kind = SaveFiles.KindOf(file);
            if (kind is not (PathKind.Missing or PathKind.File))
                return $"settings could not be saved to {path}: it is not a regular file";
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Damaged != null && kind == PathKind.File)
            {
                var aside = file + ".damaged";
                for (int n = 1; SaveFiles.KindOf(aside) != PathKind.Missing; n++) aside = $"{file}.damaged-{n}";
                // Never written over: what the player wrote there is theirs to mend.
                File.Move(file, aside);
                warn?.Invoke($"the damaged settings file {path} is kept as {aside}");
            }
            Damaged = null;
            SaveFiles.Replace(file, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"settings could not be saved to {path}: {e.Message}";
        }
    }

    /// <summary>What the game itself takes from the settings (sound balance, ads); the window's part is the host's.</summary>
    public void ApplyTo(GameEngine engine, bool scripted)
    {
        engine.Audio.MusicVolume = MusicVolume;
        engine.Audio.EffectsVolume = EffectsVolume;
        foreach (var (k, v) in AdUnitIds) engine.Ads.UnitIds[k] = v;
        // A script says what the ad network does itself; a played session takes the settings.
        if (scripted) return;
        engine.Ads.Fill = AdFill;
        engine.Ads.LatencySeconds = AdLatencySeconds;
    }
}
