/*
 * Pins what the escape key does: on scene 0 it asks the engine to quit and sets banner to 0, while
 * on other screens it returns to scene 0 and leaves the stored preferences untouched. Each test
 * lets the scene run before tapping the key, then runs one more frame so that the tap takes
 * effect.
 */
namespace Skybout.Game.Tests.Shell;

public class EscapeRuleTests
{
    [Fact]
    public void Escape_on_the_title_writes_banner_0_and_quits()
    {
        // Banner is set to 1 only after the title is running, so the 0 read below was written
        // afterwards.
        var play = new Play().Do("load 0", "frames 1", "pref banner 1", "tap escape", "frames 1");
        Assert.True(play.Engine.QuitRequested);
        Assert.Equal(0, play.Pref("banner"));
    }

    [Theory]
    [InlineData("tournament2")]
    [InlineData("free_battle")]
    [InlineData("Menu_battle8")]
    [InlineData("Menu_battle_enemy")]
    [InlineData("Menu_battle8_2_enemy")]
    [InlineData("battle_arena6")]
    [InlineData("battle_arena8_2")]
    public void Escape_elsewhere_loads_the_title_and_writes_nothing(string scene)
    {
        var play = new Play().Do("load " + scene, "frames 2");
        // A copy, so later writes to the store cannot change what it is compared with.
        var before = play.Engine.Prefs.All.ToDictionary();
        play.Do("tap escape", "frames 1");
        Assert.Equal(0, play.Engine.Scene.Number);
        Assert.False(play.Engine.QuitRequested);
        Assert.Equal(before, play.Engine.Prefs.All.ToDictionary());
    }

    [Fact]
    public void A_selection_manager_on_scene_0_quits_on_escape()
    {
        // The rule looks at the scene number, not at which menu holds it.
        var play = new Play();
        play.Engine.Start(0);
        // Joins the running scene after Start; the frame that follows comes before the key is
        // tapped.
        play.Engine.Scene.Add("GameManager_battle6", new Skybout.Game.Setup.GameManager_battle6());
        play.Do("frames 1", "tap escape", "frames 1");
        Assert.True(play.Engine.QuitRequested);
    }
}
