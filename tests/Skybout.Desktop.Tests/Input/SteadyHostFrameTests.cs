using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Input;

/// <summary>
/// A played frame of the host, once steady, allocates nothing: the keys read through the bindings, the host's own
/// presses, the steps, and the key hints the buttons show (read every drawn frame). The physics library's own
/// bytes are counted apart, as in the engine's tests.
/// </summary>
public class SteadyHostFrameTests
{
    [Theory]
    [InlineData("title", false)]
    [InlineData("Menu_battle6", false)]
    [InlineData("battle_arena6", true)]
    public void A_steady_played_frame_allocates_nothing(string scene, bool fight)
    {
        var rig = new HostRig(scene, before: e =>
        {
            e.Ads.AutoClose = true;
            foreach (var (k, v) in new[] { ("player_index", 5), ("enemy_index", 12) }) e.Prefs.SetInt(k, v);
        });
        var buttons = rig.Engine.Scene.FindComponents<Button>();
        var healths = Healths(rig.Engine.Scene);
        var bindings = rig.Session.Settings.PlayerOne;
        int frame = 0;
        void Frame()
        {
            frame++;
            if (fight)
            {
                // Walking both ways, attacking and shooting from the keyboard.
                Hold(rig.Input, "d", frame % 240 < 100);
                Hold(rig.Input, "a", frame % 240 is >= 150 and < 180);
                Hold(rig.Input, "j", frame % 30 < 2);
                Hold(rig.Input, "k", frame % 45 < 2);
                if (frame % 60 == 0) foreach (var (c, f) in healths) f.SetValue(c, Full);
            }
            rig.Frames();
            foreach (var b in buttons) _ = ButtonHints.Of(b, bindings, pad: false);
        }
        for (int i = 0; i < 1500; i++) Frame();
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            var physics = rig.Engine.Scene.Physics;
            long before = GC.GetAllocatedBytesForCurrentThread(), inPhysics = physics.AllocatedBytes;
            for (int i = 0; i < 300; i++) Frame();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before - (physics.AllocatedBytes - inPhysics));
        }
        Assert.Equal(scene, rig.Scene);
        // A one-off (a shared cache this thread happened to fill first) may land in one window, never in most.
        Assert.True(windows.Count(b => b == 0) >= 2, "bytes per window of 300 frames: " + string.Join(", ", windows));
    }

    static void Hold(ManualInput input, string k, bool down)
    {
        if (down == input.KeyDown(k)) return;
        if (down) input.Press(k);
        else input.Release(k);
    }

    // Boxed once, so keeping the fight going allocates nothing itself.
    static readonly object Full = 2000;

    /// <summary>Every fighter's and opponent's health field, to keep the fight going.</summary>
    static List<(Component, System.Reflection.FieldInfo)> Healths(Scene scene)
    {
        var list = new List<(Component, System.Reflection.FieldInfo)>();
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    if (t.GetField("health", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly) is { } f && f.FieldType == typeof(int))
                    {
                        list.Add((c, f));
                        break;
                    }
        return list;
    }
}
