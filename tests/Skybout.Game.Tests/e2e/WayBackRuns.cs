namespace Skybout.Game.Tests.E2e;

/// <summary>From every scene of the list the player gets back to the title with Escape; on the title it quits.</summary>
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
        // The specification's scenes at once; Skybout's own pick screens one screen back at a time (the picks stay).
        var run = new ScriptedRun();
        var states = run.Do($"load {scene}\nframes 2\nstate" + string.Concat(Enumerable.Repeat("\ntap escape\nwait 0.6\nstate", 3)));
        Assert.Equal(scene, states[0].Scene);
        int escapes = states.FindIndex(s => s.Scene == "title");
        Assert.InRange(escapes, 1, run.Engine.SceneList.Find(scene) < 88 ? 1 : 3);
        Assert.False(states[escapes].Quit);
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
