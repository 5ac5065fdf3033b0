/*
 * Tests reading, checking and saving the player's settings through real files in the temporary
 * directory. Load writes a text to a file of its own, reads it and returns the settings with the
 * warnings given, so most tests state both what was kept and how many complaints it cost.
 * Settings.Save reports by its return value, null for success and a message otherwise. Whole
 * settings are compared through ToJson. The later tests cover paths that are links or devices,
 * damaged files that are set aside, and unknown names that survive a save.
 */
using Skybout.Engine;
using Skybout.Tests;

namespace Skybout.Desktop.Tests.Window;

public class SettingsTests
{
    [Fact]
    public void A_huge_file_gets_one_warning_and_the_defaults()
    {
        // The file is valid JSON of some 50 MB, so its size is what the warning has to be about,
        // not the unknown name in it.
        var (s, warnings) = Load("{\"colour\": \"" + new string('x', 50 * 1024 * 1024) + "\"}");
        Assert.Contains("1 MB", Assert.Single(warnings));
        Assert.Equal(new Settings().WindowWidth, s.WindowWidth);
    }

    /// <summary>
    /// Saves to a new file and returns its path; deleting the file is left to the caller.
    /// </summary>
    static string Saved(Settings s)
    {
        var file = Path.Combine(Path.GetTempPath(), $"skybout-settings-{Guid.NewGuid():N}.json");
        Assert.Null(s.Save(file));
        return file;
    }

    /// <summary>
    /// The random name keeps tests running at the same time apart, and the file is gone on return
    /// even if loading throws, so callers get only the settings and the warnings.
    /// </summary>
    internal static (Settings, List<string>) Load(string json)
    {
        var file = Path.Combine(Path.GetTempPath(), $"skybout-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        try
        {
            var warnings = new List<string>();
            return (Settings.Load(file, warnings.Add), warnings);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Good_values_are_read()
    {
        var (s, warnings) = Load("""
            { "windowWidth": 1600, "windowHeight": 900, "fullscreen": true, "vsync": false,
              "masterVolume": 0.5, "musicVolume": 0.25, "effectsVolume": 0,
              "keys": { "attack_player": "Z", "shoot": "x", "mute": "n" }, "pauseKey": "tab",
              "adFill": "nofill", "adLatencySeconds": 2, "adUnitIds": { "admob banner unit id": "house-top" },
              "touchControls": "always", "reduceMotion": true }
            """);
        Assert.Empty(warnings);
        Assert.Equal((Skybout.Game.Show.TouchMode.Always, true), (s.TouchControls, s.ReduceMotion));
        var saved = Saved(s);
        var again = Settings.Load(saved, _ => { });
        File.Delete(saved);
        Assert.Equal((Skybout.Game.Show.TouchMode.Always, true), (again.TouchControls, again.ReduceMotion));
        Assert.Equal((1600, 900, true, false), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.VSync));
        Assert.Equal((0.5f, 0.25f, 0f), (s.MasterVolume, s.MusicVolume, s.EffectsVolume));
        // The file's "attack_player" arrives as the attack key, with "Z" lowered to "z"; defend is
        // not in the file and keeps "l".
        Assert.Equal(("z", "x", "l"), (s.PlayerOne.FirstKey("attack"), s.PlayerOne.FirstKey("shoot"), s.PlayerOne.FirstKey("defend")));
        // The mute key is given inside "keys" but read from a property of its own, unlike the keys
        // of a player.
        Assert.Equal(("tab", "n"), (s.PauseKey, s.MuteKey));
        Assert.Equal((AdFill.NoFill, 2f), (s.AdFill, s.AdLatencySeconds));

        var engine = new GameEngine(new EngineOptions { Scenes = new SceneList() });
        s.ApplyTo(engine, scripted: false);
        Assert.Equal((0.25f, AdFill.NoFill, "house-top"), (engine.Audio.MusicVolume, engine.Ads.Fill, engine.Ads.UnitId("admob banner unit id")));
        // A fresh engine is made here, so nothing from the first ApplyTo is left on it. For a
        // scripted run the ad fill stays at Fill although the settings say NoFill.
        s.ApplyTo(engine = new GameEngine(new EngineOptions { Scenes = new SceneList() }), scripted: true);
        Assert.Equal(AdFill.Fill, engine.Ads.Fill);
    }

    [Theory]
    [InlineData("""{ "windowWidth": 10 }""", "windowWidth")]
    [InlineData("""{ "windowHeight": 720.5 }""", "windowHeight")]
    [InlineData("""{ "fullscreen": "yes" }""", "fullscreen")]
    [InlineData("""{ "masterVolume": 3 }""", "masterVolume")]
    [InlineData("""{ "musicVolume": null }""", "musicVolume")]
    [InlineData("""{ "keys": { "attack_player": "banana" } }""", "attack_player")]
    [InlineData("""{ "keys": { "fly": "f" } }""", "fly")]
    [InlineData("""{ "adFill": "always" }""", "adFill")]
    [InlineData("""{ "touchControls": "sometimes" }""", "touchControls")]
    [InlineData("""{ "reduceMotion": "yes" }""", "reduceMotion")]
    [InlineData("""{ "adLatencySeconds": -1 }""", "adLatencySeconds")]
    [InlineData("""{ "colour": "red" }""", "colour")]
    [InlineData("""{ "pauseKey": "space" }""", "pauseKey")]
    [InlineData("""{ "keys": { "mute": "space" } }""", "mute")]
    [InlineData("""{ "keys": { "mute": 7 } }""", "mute")]
    [InlineData("""{ "windowWidth": """, "damaged")]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("", "damaged")]
    [InlineData("not a settings file at all", "damaged")]
    public void A_bad_value_gets_one_warning_and_its_default(string json, string named)
    {
        var (s, warnings) = Load(json);
        // Exactly one warning is allowed, and it must contain the text given with the case: the
        // name of the setting or the kind of damage.
        var w = Assert.Single(warnings);
        Assert.Contains(named, w);
        var d = new Settings();
        // Compares with fresh settings across several fields, not just the bad one, so a value
        // that is refused may not disturb its neighbours.
        Assert.Equal((d.WindowWidth, d.WindowHeight, d.Fullscreen, d.MasterVolume, d.MusicVolume, d.AdFill, d.AdLatencySeconds),
            (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.MasterVolume, s.MusicVolume, s.AdFill, s.AdLatencySeconds));
        Assert.Equal(("j", "m"), (s.PlayerOne.FirstKey("attack"), s.MuteKey));
    }

    [Fact]
    public void Saved_settings_read_back_the_same()
    {
        var s = new Settings { MasterVolume = 0.3f, Fullscreen = true, PauseKey = "tab", MuteKey = "n" };
        s.PlayerOne.SetKeys(s.PlayerOne.IndexOf("shoot"), "q");
        // The folder in this path does not exist yet, so saving has to create it.
        var file = Path.Combine(Path.GetTempPath(), $"skybout-settings-{Guid.NewGuid():N}", "settings.json");
        try
        {
            Assert.Null(s.Save(file));
            var warnings = new List<string>();
            var back = Settings.Load(file, warnings.Add);
            Assert.Empty(warnings);
            Assert.Equal(s.ToJson(), back.ToJson());
            // Checked apart from the JSON: if ToJson left the mute key out, both texts would still
            // be equal.
            Assert.Equal("n", back.MuteKey);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Theory]
    [InlineData("""{ "masterVolume": 0.5, "masterVolume": 0.7 }""", """{ "masterVolume": 0.7 }""", "\"masterVolume\" is given twice")]
    [InlineData("""{ "keys": { "shoot": "q", "shoot": "x" } }""", """{ "keys": { "shoot": "x" } }""", "\"shoot\" is given twice in \"keys\"")]
    [InlineData("""{ "adUnitIds": { "a": "house-1", "a": "house-2" } }""", """{ "adUnitIds": { "a": "house-2" } }""", "\"a\" is given twice")]
    public void A_name_given_twice_takes_its_last_value_with_one_warning(string json, string same, string warning)
    {
        var (s, warnings) = Load(json);
        Assert.Contains(warning, Assert.Single(warnings));
        // The second text holds only the last of the two values, so equal JSON shows that the
        // first one left no trace.
        Assert.Equal(Load(same).Item1.ToJson(), s.ToJson());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("link to /dev/zero")]
    public async Task A_settings_path_that_is_not_a_regular_file_gives_the_defaults_and_is_never_replaced(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("skybout-settings-").FullName;
        var path = Path.Combine(dir, "settings.json");
        Special.Make(kind, path);
        var warnings = new List<string>();
        // Opening a fifo for reading blocks until something opens it for writing, so the load runs
        // on another thread and gets ten seconds.
        var loading = Task.Run(() => Settings.Load(path, warnings.Add));
        if (await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(10))) != loading)
        {
            // Opening the path for writing and closing it lets a reader stuck on the fifo go on,
            // so a failure does not leave a blocked thread behind.
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading a {kind} hung");
        }
        Assert.Equal(new Settings().ToJson(), (await loading).ToJson());
        Assert.Contains("not a regular file", Assert.Single(warnings));
        var before = SaveFiles.KindOf(path);
        // Saving must refuse with a message instead of putting a regular file in place of the
        // special one; the kind is compared before and after.
        Assert.Contains("not a regular file", new Settings().Save(path));
        Assert.Equal(before, SaveFiles.KindOf(path));
        // The path is the only entry left, so the refused save has dropped no other file beside
        // it.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Saving_through_a_link_writes_the_file_it_points_at_and_keeps_the_link()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-settings-").FullName;
        var real = Path.Combine(dir, "dotfiles", "skybout.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{}");
        var link = Path.Combine(dir, "settings.json");
        File.CreateSymbolicLink(link, real);
        Assert.Null(new Settings { MasterVolume = 0.25f }.Save(link));
        // Both ends are checked: the path is still a link, and the value is read through the real
        // file's own name.
        Assert.Equal(PathKind.Link, SaveFiles.KindOf(link));
        Assert.Equal(0.25f, Settings.Load(real, _ => { }).MasterVolume);
        Directory.Delete(dir, recursive: true);
    }

    // A file as a player leaves it after editing it by hand; the values after the slip must survive it too.
    const string Edited = """
        {
          "masterVolume": 0.4,
          "keys": { "attack": "z", "shoot": "x" }
          "musicVolume": 0.3,
          "keysPlayerTwo": { "attack": "kp7", "shoot": },
          "effectsVolume": 0.2
        }
        """;

    /// <summary>
    /// Each row gives a kind, the file's text, the expected master, music and effects volumes, and
    /// the expected attack and shoot keys of player one and attack key of player two. Whatever
    /// could not be read shows its default: 1 for a volume, "k" for shoot and "kp1" for player two.
    /// In the "cut" row the text ends inside the name "shoot", so that key stays "k".
    /// </summary>
    public static TheoryData<string, string, float[], string[]> Slips => new()
    {
        // A byte-order mark is no damage at all.
        { "mark", "\uFEFF{ \"masterVolume\": 0.4, \"keys\": { \"attack\": \"z\" } }", [0.4f, 1, 1], ["z", "k", "kp1"] },
        // A missing comma and a missing value: what is before, between and after is kept.
        { "typos", Edited, [0.4f, 0.3f, 0.2f], ["z", "x", "kp7"] },
        // Cut short: what was read is kept.
        { "cut", "{\n  \"masterVolume\": 0.4,\n  \"keys\": { \"attack\": \"z\", \"sho", [0.4f, 1, 1], ["z", "k", "kp1"] },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void A_slip_in_the_file_keeps_what_can_be_read_and_the_file_is_set_aside_once_before_it_is_written_over(string kind, string text, float[] volumes, string[] keys)
    {
        var dir = Directory.CreateTempSubdirectory("skybout-settings-").FullName;
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, text);
        // Kept as bytes, so that the copy set aside can be compared exactly, whatever the text
        // decodes to.
        var original = File.ReadAllBytes(path);
        var warnings = new List<string>();
        var s = Settings.Load(path, warnings.Add);
        Assert.Equal(volumes, new[] { s.MasterVolume, s.MusicVolume, s.EffectsVolume });
        Assert.Equal(keys, new[] { s.PlayerOne.FirstKey("attack"), s.PlayerOne.FirstKey("shoot"), s.PlayerTwo.FirstKey("attack") });
        var notes = new List<string>();
        Assert.Null(s.Save(path, notes.Add));
        // The second save finds the sound file written by the first, so it must neither add a note
        // nor replace the damaged copy.
        Assert.Null(s.Save(path, notes.Add));
        if (kind == "mark")
        {
            Assert.Empty(warnings);
            Assert.Empty(notes);
            // A byte-order mark alone is not damage: no warning, no note and no second file.
            Assert.Equal([path], Directory.GetFiles(dir));
        }
        else
        {
            Assert.Contains("damaged (not valid JSON at line", Assert.Single(warnings));
            Assert.Equal($"the damaged settings file {path} is kept as {path}.damaged", Assert.Single(notes));
            Assert.Equal(original, File.ReadAllBytes(path + ".damaged"));
        }
        // What was kept is what the new file holds.
        Assert.Equal(s.ToJson(), Settings.Load(path, _ => { }).ToJson());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Settings_of_other_builds_are_kept_and_sixty_thousand_of_them_cost_a_few_lines()
    {
        var text = new System.Text.StringBuilder("{ \"masterVolume\": 0.5, \"laterBuild\": { \"x\": [1, 2] }");
        // With "laterBuild" this makes 60,001 unknown names in one file.
        for (int i = 0; i < 60_000; i++) text.Append(", \"k").Append(i).Append("\": 1");
        var (s, warnings) = Load(text.Append('}').ToString());
        Assert.Equal(0.5f, s.MasterVolume);
        // Twenty warnings are given in full and the last line counts the rest: 60,001 less 20 is
        // 59,981.
        Assert.Equal(21, warnings.Count);
        Assert.Contains("unknown setting \"laterBuild\"", warnings[0]);
        Assert.StartsWith("... and 59981 more warnings about settings ", warnings[^1]);
        var back = Load(s.ToJson()).Item1;
        // The unknown names are written out again with the known ones, and a second reading of
        // that text gives the same JSON.
        Assert.Equal(s.ToJson(), back.ToJson());
        Assert.Contains("\"laterBuild\": {", s.ToJson());
    }
}
