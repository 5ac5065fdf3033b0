using System.Text;
using System.Text.Json;
using Skybout.Engine;
using Xunit.Abstractions;

namespace Skybout.Game.Tests.Stages;

/// <summary>The stages played from outside, as the scripted run does.</summary>
public class StageRunTests(ITestOutputHelper output)
{
    /// <summary>Run ahead for a while with a punch every third frame.</summary>
    static void Punching(StringBuilder s, double seconds)
    {
        for (int i = 0; i < GameClock.FramesFor(seconds) / 3; i++) s.AppendLine("tap j").AppendLine("frames 3");
    }

    static void Strikes(StringBuilder s, int count, string call = "StageFoe.Strike")
    {
        for (int i = 0; i < count; i++) s.AppendLine($"call {call} 100").AppendLine("wait 0.3");
    }

    static List<JsonElement> Play(string script, out string errors)
    {
        var engine = GameSetup.CreateEngine(null, 11, new GameLog { WarningSink = TextWriter.Null });
        engine.Start(0);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new ScriptRunner(engine, stdout).Run(new StringReader(script), stderr);
        errors = stderr.ToString();
        Assert.True(code == 0, errors);
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    [Fact]
    public void The_stages_play_from_start2_to_endgame_by_beating_every_foe()
    {
        var s = new StringBuilder();
        // Stage 1 by the keys: run, punch the first foe, jump the gap, punch the second.
        s.AppendLine("load start2").AppendLine("hold d");
        Punching(s, 3.45);
        s.AppendLine("hold space").AppendLine("frames 6").AppendLine("release space");
        Punching(s, 2.2);
        s.AppendLine("release d").AppendLine("state");
        s.AppendLine("wait 1.2").AppendLine("state");
        // The rest where a script cannot aim: hits through the foes' glue, or straight into their health.
        Strikes(s, 2);
        s.AppendLine("wait 1.1").AppendLine("state");
        Strikes(s, 3); // Vorn takes three
        s.AppendLine("wait 1.1").AppendLine("state");
        Strikes(s, 3, "deatheffect.TakeDamage");
        s.AppendLine("wait 1.1").AppendLine("state");
        Strikes(s, 4); // the warden of the gate takes four
        s.AppendLine("wait 1.1").AppendLine("state");

        var states = Play(s.ToString(), out _);
        string[] scenes = states.Select(st => st.GetProperty("scene").GetString()!).ToArray();
        output.WriteLine(string.Join(" ", scenes));
        Assert.Equal(["start2", "level_02", "level_03_vorn", "level_04", "level_final", "endgame"], scenes);
        // Stage 1 was cleared by the keys alone: both foes gone, the runner still standing.
        var stage1 = states[0].GetProperty("objects").EnumerateArray().ToList();
        Assert.DoesNotContain(stage1, o => o.GetProperty("name").GetString() == "foe");
        var runner = stage1.Single(o => o.GetProperty("name").GetString() == "Player");
        Assert.True(runner.GetProperty("activeInScene").GetBoolean());
        Assert.True(runner.GetProperty("x").GetDouble() > 25);
    }

    [Theory]
    [InlineData("level_04", "call GameManager.level\ncall GameManager.level\nwait 3\nstate\ncall GameManager.level\ncall GameManager.level\nwait 1.1\nstate", "level_04 level_final")]
    [InlineData("endgame", "call GameManager.level\nwait 2\nstate\ncall GameManager.level_super\nwait 2.1\nstate", "endgame free_battle")]
    [InlineData("level_final", "call GameManager.die\nwait 1\nload start2\nwait 2\nstate", "start2")]
    public void The_stage_manager_answers_the_scripted_run(string scene, string script, string scenes)
    {
        var states = Play($"load {scene}\nframes 1\n{script}\n", out _);
        Assert.Equal(scenes, string.Join(" ", states.Select(st => st.GetProperty("scene").GetString())));
    }
}
