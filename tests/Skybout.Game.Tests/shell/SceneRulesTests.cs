/*
 * Checks the shared ways of leaving a scene and the links of the free battle hub. The first test
 * calls a SceneRules method directly on a component placed in the loaded scene, the others click
 * or press the hub's own buttons. Scene changes asked for by a direct call or a click are applied
 * by hand before the result is read.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Tests.Shell;

public class SceneRulesTests
{
    /// <summary>
    /// An empty component that gives the rules something to act on; it has to be added to the scene
    /// before it is passed to them.
    /// </summary>
    sealed class Probe : Component { }

    [Theory]
    [InlineData("battle_arena6", "same-number", "battle_arena6")]
    [InlineData("level_04", "next-number", "level_final")]
    [InlineData("endgame", "next-number", "free_battle")]
    [InlineData("Menu_battle2", "same-name", "Menu_battle2")]
    [InlineData("Menu_battle_enemy7", "title", "title")]
    public void The_shared_returns_load_the_scene_they_name(string from, string rule, string expected)
    {
        var play = new Play().Do("load " + from, "frames 1");
        var probe = new Probe();
        play.Engine.Scene.Add("probe", probe);
        // Kept to compare by reference, since a restart ends in a scene of the same name and the
        // name alone would not prove a reload.
        var frameBefore = play.Engine.Scene;
        // An unknown rule name falls through to ToTitle, so a misspelt row would run as a title
        // row.
        Action<Component> act = rule switch
        {
            "same-number" => SceneRules.RestartByNumber,
            "next-number" => SceneRules.NextByNumber,
            "same-name" => SceneRules.RestartByName,
            _ => SceneRules.ToTitle,
        };
        act(probe);
        play.Engine.ApplyPendingSceneChange();
        Assert.Equal(expected, play.Scene);
        Assert.NotSame(frameBefore, play.Engine.Scene); // a fresh scene, even when it is the same one
    }

    [Fact]
    public void The_free_battle_hub_reaches_its_five_rosters_in_battle_mode()
    {
        foreach (var scene in new[] { "Menu_battle", "Menu_battle2", "Menu_battle5", "Menu_battle6", "Menu_battle7" })
        {
            // Keys a tournament left behind; each link starts battle mode as the title's Battle button does.
            var play = new Play().Do("pref story 1", "pref survival 1", "pref battlemode 0", "load free_battle", "frames 1");
            // Single demands exactly one button per roster, so a missing or doubled link fails
            // here.
            play.Engine.Scene.FindComponents<Button>().Single(b => b.Target is BattleModeLink l && l.sceneName == scene).ClickAsPerson();
            play.Engine.ApplyPendingSceneChange();
            Assert.Equal(scene, play.Scene);
            Assert.Equal((0, 0, 1), (play.Pref("story"), play.Pref("survival"), play.Pref("battlemode")));
        }
        var hub = new Play().Do("load free_battle", "frames 1");
        // Empties what loading the hub logged, so the next drain holds messages of the press
        // alone.
        hub.Engine.Log.Drain();
        hub.Do("press RequestBanner");
        Assert.Empty(hub.Engine.Log.Drain()); // bound to an operation that exists
        hub.Do("press Back");
        Assert.Equal(0, hub.Engine.Scene.Number);
    }
}
