using System.Reflection;
using Skybout.Engine;

namespace Skybout.Game.Tests.Shell;

/// <summary>
/// Measured alone: tests running beside these fill the process's shared caches at any moment, and a fill that lands
/// on this thread (a table growing, say) shows as bytes of a steady frame.
/// </summary>
[Collection(Reliability.SoakCollection.Name)]
public class SteadyFramesTests
{
    [Theory]
    [InlineData("title")]
    [InlineData("tournament2")]
    [InlineData("free_battle")]
    [InlineData("Menu_battle6")]
    [InlineData("Menu_battle_enemy")]
    public void Menus_and_selection_screens_allocate_nothing_per_frame(string scene)
    {
        var play = new Play().Do("load " + scene, "wait 2");
        // Steady state: a one-off (a type's first use, say) may land in one window, never in every one.
        var windows = new List<long>();
        // Three windows of 120 frames, of which two must be exactly zero; a leak in each frame
        // would fail them all.
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) play.Engine.Step();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Count(b => b == 0) >= 2, "bytes per window of 120 frames: " + string.Join(", ", windows));
    }

    [Fact]
    public void A_fight_with_shots_flying_allocates_nothing_per_frame_outside_the_physics_library()
    {
        var engine = GameSetup.CreateEngine(null, 12345, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true;
        foreach (var (k, v) in new[] { ("story", 0), ("survival", 0), ("menu3", 0), ("player_index", 5), ("enemy_index", 12) })
            engine.Prefs.SetInt(k, v);
        engine.Start(engine.SceneList.Find("battle_arena6"));
        var scene = engine.Scene;
        var shoot = scene.FindComponents<Button>().First(b => b.OnClick == "shoot");
        // Both sides kept alive, so the fight goes on in the same scene.
        var healths = new List<(object, FieldInfo)>();
        // Collects one int field named health per component. The walk goes up the base classes
        // because reflection does not return a base class's private fields from the derived type.
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    if (t.GetField("health", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { FieldType: var ft } f && ft == typeof(int))
                    {
                        healths.Add((c, f));
                        break;
                    }
        // Four windows of 300 frames that cover frames 1201 to 2400; the first 1200 warm the fight
        // up and are not counted.
        var own = new long[4];
        long shots = 0;
        for (int frame = 1; frame <= 2400; frame++)
        {
            // Stands before the counter is read, because SetValue boxes the number and would
            // otherwise be charged to the frame.
            if (frame % 120 == 0)
                foreach (var (c, f) in healths) f.SetValue(c, 2000);
            long before = GC.GetAllocatedBytesForCurrentThread(), physics = scene.Physics.AllocatedBytes;
            // In each 240 frames the fighter goes one way for 100, rests, goes the other way for
            // 30 and rests again.
            int phase = frame % 240;
            engine.Input.SetKey("d", phase < 100);
            engine.Input.SetKey("a", phase >= 150 && phase < 180);
            engine.Input.SetKey("space", frame % 30 < 2);
            if (frame % 45 == 0) shoot.ClickAsPerson();
            engine.Step();
            // Frame 1201 falls in window 0 and frame 2400 in window 3, as 1199 / 300 is 3.
            if (frame > 1200) own[(frame - 1201) / 300] += GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.AllocatedBytes - physics);
            // Counted after the measurement, since the lambda and the enumeration may allocate.
            shots += scene.Objects.Count(o => o.Name == "magia" && o.ActiveInScene) > 0 ? 1 : 0;
        }
        // Proves that the fight did not end or reload, which would have left the counts to a scene
        // no longer running.
        Assert.Same(scene, engine.Scene);
        Assert.True(shots > 100, $"{shots} frames with a shot in flight");
        // Steady state: a one-off (a shared cache that this thread happened to fill first) may land in one window of
        // 300 frames, never in most of them.
        Assert.True(own.Count(b => b == 0) >= 3, "bytes per window of 300 frames: " + string.Join(", ", own));
    }
}
