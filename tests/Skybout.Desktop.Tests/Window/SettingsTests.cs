using Skybout.Desktop.Window;
using Skybout.Engine;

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
              "adFill": "nofill", "adLatencySeconds": 2, "adUnitIds": { "admob banner unit id": "house-top" } }
            """);
        Assert.Empty(warnings);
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
}
