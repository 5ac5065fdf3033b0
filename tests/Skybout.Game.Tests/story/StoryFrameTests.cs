using static Skybout.Game.Tests.Story.StoryFixture;

namespace Skybout.Game.Tests.Story;

public class StoryFrameTests
{
    [Theory]
    [InlineData("campaign")]
    [InlineData("pre17")]
    [InlineData("pre20_3")]
    [InlineData("Video_tournament")]
    [InlineData("Video_tournament2")]
    [InlineData("final")]
    public void Story_scenes_allocate_nothing_frame_by_frame(string scene)
    {
        var engine = At(scene, p => p.SetInt("storyscene", 2));
        Seconds(engine, 1);
        // Steady state: a one-off (a shared cache filled by this thread first) may land in one window, not in most.
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Seconds(engine, 1.5);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Count(b => b == 0) >= 2, "bytes per 1.5 s window: " + string.Join(", ", windows));
    }
}
