/*
 * Pins the game's scene list: which name sits at which index, which scenes allow a pause, and how
 * a name is looked up. The first test takes one engine through the list, starting and stepping
 * each scene; the other two ask a newly created catalog by name and start nothing.
 */
using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Game.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public void Every_scene_of_the_list_builds_and_runs_a_frame()
    {
        var engine = GameSetup.CreateEngine(null, 7);
        // The list the game was made with (0..87), then versus and practice, then online play.
        Assert.Equal(104, engine.SceneList.Count);
        // A scene inserted midway shifts those after it, so the names where the groups meet are
        // pinned: 87 ends the first, 88 opens versus, 96 is practice, 97 opens online play.
        Assert.Equal(("online", "online_versus"), (engine.SceneList.NameOf(97), engine.SceneList.NameOf(102)));
        Assert.Equal(("pre34_17", "versus_pick_one", "versus", "practice"), (engine.SceneList.NameOf(87), engine.SceneList.NameOf(88), engine.SceneList.NameOf(91), engine.SceneList.NameOf(96)));
        for (int i = 0; i < engine.SceneList.Count; i++)
        {
            // One engine serves the whole loop, so each scene also starts on whatever the earlier
            // ones left in it.
            engine.Start(i);
            engine.Step();
            Assert.False(engine.Scene.IsDisposed);
        }
    }

    [Theory]
    [InlineData("battle_arena6", true)]
    [InlineData("battle_arena8_2", true)]
    [InlineData("scene_03", true)]
    [InlineData("start2", true)]
    [InlineData("level_final", true)]
    [InlineData("title", false)]
    [InlineData("endgame", false)]
    [InlineData("Menu_battle_enemy6", false)]
    [InlineData("pre5", false)]
    [InlineData("Video_tournament", false)]
    [InlineData("final", false)]
    [InlineData("versus", true)]
    [InlineData("practice", true)]
    [InlineData("versus_pick_two", false)]
    [InlineData("versus_result", false)]
    public void Fights_trials_and_stages_can_pause_menus_and_the_story_cannot(string name, bool canPause)
    {
        var list = Skybout.Game.Scenes.SceneCatalog.Create();
        Assert.Equal(canPause, list.Build(list.Find(name)).CanPause);
    }

    [Theory]
    [InlineData("Battle_arena8", "battle_arena8")]
    [InlineData("Battle_arena8_2", "battle_arena8_2")]
    [InlineData("Menu_battle8_2_enemy", "Menu_battle8_2_enemy")]
    public void Look_up_is_exact_then_ignoring_case(string asked, string found)
    {
        var list = Skybout.Game.Scenes.SceneCatalog.Create();
        Assert.Equal(found, list.NameOf(list.Find(asked)));
    }
}
