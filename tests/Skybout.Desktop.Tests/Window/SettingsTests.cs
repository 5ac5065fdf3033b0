using Skybout.Engine;
using Skybout.Tests;

namespace Skybout.Desktop.Tests.Window;

public class SettingsTests
{
    [Fact]
    public void A_huge_file_gets_one_warning_and_the_defaults()
    {
        var (s, warnings) = Load("{\"colour\": \"" + new string('x', 50 * 1024 * 1024) + "\"}");
        Assert.Contains("1 MB", Assert.Single(warnings));
        Assert.Equal(new Settings().WindowWidth, s.WindowWidth);
    }

    static string Saved(Settings s)
    {
        var file = Path.Combine(Path.GetTempPath(), $"skybout-settings-{Guid.NewGuid():N}.json");
        Assert.Null(s.Save(file));
        return file;
    }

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
        Assert.Equal(("z", "x", "l"), (s.PlayerOne.FirstKey("attack"), s.PlayerOne.FirstKey("shoot"), s.PlayerOne.FirstKey("defend")));
        Assert.Equal(("tab", "n"), (s.PauseKey, s.MuteKey));
        Assert.Equal((AdFill.NoFill, 2f), (s.AdFill, s.AdLatencySeconds));

        var engine = new GameEngine(new EngineOptions { Scenes = new SceneList() });
        s.ApplyTo(engine, scripted: false);
        Assert.Equal((0.25f, AdFill.NoFill, "house-top"), (engine.Audio.MusicVolume, engine.Ads.Fill, engine.Ads.UnitId("admob banner unit id")));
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
    [InlineData("""{ "windowWidth": """, "could not be read")]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("", "could not be read")]
    [InlineData("not a settings file at all", "could not be read")]
    public void A_bad_value_gets_one_warning_and_its_default(string json, string named)
    {
        var (s, warnings) = Load(json);
        var w = Assert.Single(warnings);
        Assert.Contains(named, w);
        var d = new Settings();
        Assert.Equal((d.WindowWidth, d.WindowHeight, d.Fullscreen, d.MasterVolume, d.MusicVolume, d.AdFill, d.AdLatencySeconds),
            (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.MasterVolume, s.MusicVolume, s.AdFill, s.AdLatencySeconds));
        Assert.Equal(("j", "m"), (s.PlayerOne.FirstKey("attack"), s.MuteKey));
    }

    [Fact]
    public void Saved_settings_read_back_the_same()
    {
        var s = new Settings { MasterVolume = 0.3f, Fullscreen = true, PauseKey = "tab", MuteKey = "n" };
        s.PlayerOne.SetKeys(s.PlayerOne.IndexOf("shoot"), "q");
        var file = Path.Combine(Path.GetTempPath(), $"skybout-settings-{Guid.NewGuid():N}", "settings.json");
        try
        {
            Assert.Null(s.Save(file));
            var warnings = new List<string>();
            var back = Settings.Load(file, warnings.Add);
            Assert.Empty(warnings);
            Assert.Equal(s.ToJson(), back.ToJson());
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
        var loading = Task.Run(() => Settings.Load(path, warnings.Add));
        if (await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(10))) != loading)
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading a {kind} hung");
        }
        Assert.Equal(new Settings().ToJson(), (await loading).ToJson());
        Assert.Contains("not a regular file", Assert.Single(warnings));
        var before = SaveFiles.KindOf(path);
        Assert.Contains("not a regular file", new Settings().Save(path));
        Assert.Equal(before, SaveFiles.KindOf(path));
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
        Assert.Equal(PathKind.Link, SaveFiles.KindOf(link));
        Assert.Equal(0.25f, Settings.Load(real, _ => { }).MasterVolume);
        Directory.Delete(dir, recursive: true);
    }
}
