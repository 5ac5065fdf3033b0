using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Desktop.Input;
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

    [WindowFact]
    public void A_test_that_resizes_the_window_and_fails_leaves_it_as_it_was_opened()
    {
        Assert.Throws<InvalidOperationException>(() => SharedWindow.Run(() =>
        {
            SetWindowSize(1000, 700);
            SetTargetFPS(30);
            throw new InvalidOperationException("a failing test");
        }));
        SharedWindow.Run(() => Assert.Equal((1280, 720), (GetScreenWidth(), GetScreenHeight())));
    }

    [WindowFact]
    public void The_first_frame_puts_the_input_hooks_in_and_the_face_in_a_texture_of_the_rows_it_uses()
    {
        SharedWindow.Run(() =>
        {
            using var host = new WindowHost(Empty(), hidden: true, withAudio: false);
            host.DrawFrame();
            // Found in the library's symbol table, read through a mapping of the file.
            Assert.True(RaylibInput.MouseHooked, "the mouse hook is not in");
            Assert.True(RaylibInput.KeysHooked, "the key hook is not in");
            var font = host.Renderer.Font;
            if (!font.IsTrueType) return; // no DejaVu here: Raylib's own small font draws
            // 200-odd glyphs of 64 px packed tightly fill less than half of the 1024 square Raylib allocates.
            Assert.Equal((1024, 512), font.TextureSize);
        });
    }
}
