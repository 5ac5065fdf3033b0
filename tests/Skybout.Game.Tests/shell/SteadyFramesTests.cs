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
        // Steady state: a one-off (a type's first use, say) may land in one window, never in every one.
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) play.Engine.Step();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Count(b => b == 0) >= 2, "bytes per window of 120 frames: " + string.Join(", ", windows));
    }
}
