namespace Skybout.Game.Tests.Shell;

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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) play.Engine.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
