using Skybout.Engine;

namespace Skybout.Desktop.Tests.Input;

/// <summary>What a drawn frame may show of a scene that has just come in.</summary>
public class ShownSceneTests
{
    /// <summary>One drawn frame: the scene it shows has had its first step (else: the default backdrop, no fighters).</summary>
    static void Frame(HostRig rig)
    {
        rig.Frames();
        Assert.True(rig.Engine.Scene.Clock.Frame > 0, $"{rig.Scene} would be drawn before its first step");
    }

    static void Tap(HostRig rig, string key)
    {
        rig.Input.Press(key);
        Frame(rig);
        rig.Input.Release(key);
        Frame(rig);
    }

    static void Until(HostRig rig, Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) Frame(rig);
        Assert.True(done(), "never got there");
    }

    [Fact]
    public void An_arena_from_its_background_load_and_each_new_versus_round_are_shown_only_once_set_up()
    {
        var rig = new HostRig();
        Frame(rig);
        // Battle (two down from Story), the fighter, the opponent; the arena replaces the screen at a step's end.
        foreach (var key in new[] { "down", "down", "enter", "enter", "enter" }) Tap(rig, key);
        Until(rig, () => rig.Scene == "battle_arena8");
        // Its first shown frame has the fighters in the ring.
        Assert.NotNull(rig.Engine.Scene.FindWithTag("Player"));
        Assert.NotNull(rig.Engine.Scene.FindWithTag("enemy"));

        // A versus round ends and the next one loads in its place.
        rig.Engine.Start(rig.Engine.SceneList.Resolve("versus"));
        Frame(rig);
        var round = rig.Engine.Scene;
        round.FindComponents<Skybout.Game.Versus.VersusFighter>(includeInactive: false).First(f => f.Owner.Tag == "enemy").TakeDamage(100_000);
        Until(rig, () => rig.Engine.Scene != round);
        Assert.Equal("Round 2", rig.Engine.Scene.Objects.First(o => o.Name == "Round").GetComponent<UIText>()!.Text);
    }
}
