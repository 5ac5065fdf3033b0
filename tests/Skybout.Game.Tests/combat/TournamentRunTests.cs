using System.Text;
using System.Text.Json;
using Skybout.Engine;

namespace Skybout.Game.Tests.Combat;

/// <summary>The second tournament's survival run, fought from outside by a script of keys, as a player would.</summary>
public class TournamentRunTests
{
    [Fact]
    public void A_scripted_survival_run_of_the_second_tournament_beats_twenty_opponents_and_reaches_the_title()
    {
        var s = new StringBuilder();
        s.AppendLine("load tournament2").AppendLine("press Survival").AppendLine("press player3").AppendLine("wait 0.5");
        // Swing all the time; step in, guard for a second, fire, and let the opponent come.
        s.AppendLine("hold space");
        for (int cycle = 0; cycle < 20 * 7; cycle++)
            s.AppendLine("hold d").AppendLine("wait 0.3").AppendLine("release d")
             .AppendLine("hold l").AppendLine("wait 1").AppendLine("release l")
             .AppendLine("tap k").AppendLine("wait 3.7");
        s.AppendLine("state");

        var engine = GameSetup.CreateEngine(null, 5, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true; // as in every scripted run
        engine.Start(0);
        var fights = new List<(int Opponent, bool Won)>();
        var output = new StringWriter();
        Scene? arena = null;
        int opponent = -1;
        var runner = new ScriptRunner(engine, output)
        {
            StepFrame = e =>
            {
                e.Step();
                if (e.Scene == arena) return;
                // A fight ended: the side still standing won it.
                if (arena != null) fights.Add((opponent, arena.Objects.Any(o => o.Tag == "Player" && o.ActiveSelf)));
                arena = e.Scene.Name == "battle_arena8_2" ? e.Scene : null;
                opponent = e.Prefs.GetInt("enemy_index");
            },
        };
        var errors = new StringWriter();
        Assert.True(runner.Run(new StringReader(s.ToString()), errors) == 0, errors.ToString());

        Assert.Equal(Enumerable.Range(0, 20).Select(i => (i, true)), fights);
        var state = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("title", state.GetProperty("scene").GetString());
        Assert.Equal(19, state.GetProperty("prefs").GetProperty("enemy_index").GetInt32());
    }
}
