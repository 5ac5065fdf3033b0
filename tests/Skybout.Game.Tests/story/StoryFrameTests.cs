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
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(engine, 5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
