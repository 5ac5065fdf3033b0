namespace Skybout.Game.Tests.E2e;

/// <summary>
/// From every scene of the list the player gets back to the title with Escape (from an online screen, through the
/// Online menu); on the title it quits.
/// </summary>
public class WayBackRuns
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var engine = GameSetup.CreateEngine(null, 1);
        for (int n = 1; n < engine.SceneList.Count; n++) data.Add(engine.SceneList.NameOf(n));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Escape_leads_back_to_the_title(string scene)
    {
        var run = new ScriptedRun();
        string steps = scene.StartsWith("online_", StringComparison.Ordinal) && scene != "online_versus" ? "tap escape\nwait 0.3\ntap escape" : "tap escape";
        var (there, back) = StoryTournamentRuns.Pair(run.Do($"load {scene}\nframes 2\nstate\n{steps}\nwait 0.6\nstate"));
        Assert.Equal(scene, there.Scene);
        Assert.Equal(("title", false), (back.Scene, back.Quit));
    }

    [Fact]
    public void Escape_on_the_title_ends_the_game()
    {
        var run = new ScriptedRun();
        // Nothing runs after the quit (no frame passes), but a state line still shows it.
        var after = Assert.Single(run.Do("frames 2\ntap escape\nframes 2\nstate"));
        Assert.True(after.Quit);
        Assert.True(run.Engine.QuitRequested);
    }
}
