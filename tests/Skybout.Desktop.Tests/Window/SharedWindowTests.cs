using Skybout.Desktop.Window;
using Skybout.Engine;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The one window of the test process: it outlives its hosts, and a host made off its thread is refused.</summary>
[Collection(WindowCollection.Name)]
public class SharedWindowTests
{
    static GameEngine Empty()
    {
        var list = new SceneList();
        list.Add("empty", static _ => { });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        return engine;
    }

    [WindowFact]
    public void Hosts_leave_the_window_open_and_one_made_off_its_thread_is_refused()
    {
        SharedWindow.Run(() =>
        {
            using (var host = new WindowHost(Empty(), hidden: true, withAudio: false)) host.DrawFrame();
            Assert.True(IsWindowReady(), "a host closed the shared window");
        });
        // Off the window's thread a host would draw nothing (the GL context is not current there).
        var e = Assert.Throws<InvalidOperationException>(() => new WindowHost(Empty(), hidden: true, withAudio: false));
        Assert.Contains("another thread", e.Message);
    }
}
