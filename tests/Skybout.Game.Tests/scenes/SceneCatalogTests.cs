using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Game.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public void Every_scene_of_the_list_builds_and_runs_a_frame()
    {
        var engine = GameSetup.CreateEngine(null, 7);
        Assert.Equal(88, engine.SceneList.Count);
        for (int i = 0; i < engine.SceneList.Count; i++)
        {
            engine.Start(i);
            engine.Step();
            Assert.False(engine.Scene.IsDisposed);
        }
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
