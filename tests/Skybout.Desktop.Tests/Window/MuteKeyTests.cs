/*
 * Taps keys through the host's script runner in a hidden window with an empty scene, and reads the
 * engine's mute state after each run. The three runs share one host, so each starts from the state
 * the last one left.
 */
using Skybout.Desktop.Window;
using Skybout.Engine;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The mute key toggles the mixer's mute; it is bound in the settings' "keys" as "mute".</summary>
[Collection(WindowCollection.Name)]
public class MuteKeyTests
{
    /// <summary>
    /// The rows swap the two keys: the one that mutes in one row must do nothing in the other,
    /// which shows the binding comes from the settings.
    /// </summary>
    [WindowTheory]
    [InlineData("m", "n")]
    [InlineData("n", "m")]
    public void The_mute_key_toggles_the_mixer_and_can_be_rebound(string key, string other) => SharedWindow.Run(() =>
    {
        var list = new SceneList();
        list.Add("empty", static _ => { });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        var settings = new Settings { MuteKey = key };
        using var host = new WindowHost(engine, hidden: true, withAudio: false, settings: settings);
        var errors = new StringWriter();
        Assert.Equal(0, host.RunScript(new StringReader($"tap {other}\nframes 1\n"), TextWriter.Null, errors));
        Assert.False(engine.Audio.Muted, "another key does not mute");
        host.RunScript(new StringReader($"tap {key}\nframes 1\n"), TextWriter.Null, errors);
        Assert.True(engine.Audio.Muted, $"{key} mutes");
        // A source at full volume must come out silent.
        Assert.Equal(0f, engine.Audio.VolumeOf(new AudioSource { Volume = 1 }));
        host.RunScript(new StringReader($"tap {key}\nframes 1\n"), TextWriter.Null, errors);
        Assert.False(engine.Audio.Muted, $"{key} again unmutes");
        Assert.Equal("", errors.ToString());
    });
}
