/*
 * Plays long scripted sessions through the headless executable and checks the state lines it
 * prints and the preferences file it leaves. Play runs a script and turns each output line into a
 * JSON element, in the order of the script's state commands; Scene and Pref then pick out what a
 * test compares. Runs of one test share a preferences file, so a later run can see what an earlier
 * one saved. The replay test starts the game itself, because it needs the raw text and a new file
 * for each run.
 */
using System.Text;
using System.Text.Json;

namespace Skybout.Desktop.Tests.E2e;

/// <summary>Whole sessions through the real executable's scripted run, as an outside checker drives it.</summary>
public class ExecutableRunTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's preferences, while
    /// several calls to Play within one test do share them.
    /// </summary>
    readonly string prefs = Path.Combine(Directory.CreateTempSubdirectory("skybout-e2e-").FullName, "prefs.json");

    /// <summary>
    /// The seed is fixed, so a session goes the same way each time. A run that fails stops the test
    /// with the game's error text, and an output line that is not JSON throws while it is parsed.
    /// </summary>
    List<JsonElement> Play(string script)
    {
        var (code, output, err) = Game.Run(script, "--headless", "--script", "-", "--prefs", prefs, "--seed", "3");
        Assert.True(code == 0, err);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    static string Scene(JsonElement s) => s.GetProperty("scene").GetString()!;
    /// <summary>
    /// A key that was never saved reads as 0, so a 0 from here does not prove that the game wrote
    /// it.
    /// </summary>
    static int Pref(JsonElement s, string key) => s.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void The_first_story_tournament_runs_from_the_title_to_the_title()
    {
        var s = new StringBuilder("press Story\nframes 1\nstate\n");
        // Each number is the time to wait for one video, with 0.2 seconds added to be past its
        // end: 26.5 becomes 26.7. One round reports the arena, ends the fight with a single huge
        // hit, waits 2.1 seconds for the change of scene and reports the next video.
        foreach (double video in new[] { 26.5, 18.5, 13.5, 22.5 })
            s.Append($"wait {video + 0.2}\nstate\ncall enemy_battle.TakeDamage 100000\nwait 2.1\nstate\n");
        // The fifth video has no fight after it and leads back to the title. That makes ten state
        // lines: one at the start, two for each of four rounds, and this one.
        s.Append("wait 60.7\nstate\n");
        var states = Play(s.ToString());

        Assert.Equal(["Video_tournament", "battle_arena8", "Video_tournament", "battle_arena8", "Video_tournament", "battle_arena8",
            "Video_tournament", "battle_arena8", "Video_tournament", "title"], states.Select(Scene));
        int[] videos = [.. states.Where(x => Scene(x) == "Video_tournament").Select(x => Pref(x, "storyscene"))];
        Assert.Equal([1, 2, 3, 4, 5], videos);
        int[] fighters = [.. states.Where(x => Scene(x) == "battle_arena8").Select(x => Pref(x, "player_index"))];
        Assert.Equal([18, 19, 20, 21], fighters);
        Assert.Equal((5, 21, 18), (Pref(states[^1], "storyscene"), Pref(states[^1], "player_index"), Pref(states[^1], "enemy_index")));
    }

    [Fact]
    public void The_campaign_level_saved_by_one_run_is_continued_by_the_next()
    {
        var first = Play("load chapter_two\npress newgame\nwait 1\nstate\n");
        Assert.Equal(("pre18_1", 18, 1), (Scene(first[0]), Pref(first[0], "level"), Pref(first[0], "menu3")));

        // This is a new process, so level 18 can only have come from the preferences file the
        // first run wrote.
        var next = Play("load campaign\npress Continue\nframes 1\nstate\n");
        Assert.Equal(("pre18_1", 18), (Scene(next[0]), Pref(next[0], "level")));
    }

    [Fact]
    public void A_battle_mode_win_shows_the_interstitial_and_returns_to_the_title()
    {
        var states = Play("press Battle_mode\npress player5\npress player12\nwait 1\nstate\n" +
            "call enemy_battle.TakeDamage 100000\nwait 2.1\nstate\n");
        Assert.Equal(["battle_arena8", "title"], states.Select(Scene));
        int Shown(JsonElement x) => x.GetProperty("ads").GetProperty("interstitialsShown").GetInt32();
        // The difference is compared, not the total, so interstitials shown before the first state
        // line do not matter.
        Assert.Equal(Shown(states[0]) + 1, Shown(states[1]));
        Assert.Contains("\"battlemode\": 1", File.ReadAllText(prefs));
    }

    [Fact]
    public void Escape_on_the_title_ends_the_run_and_saves_banner_0()
    {
        var states = Play("wait 1\ntap escape\nframes 2\nstate\n");
        // Nothing runs after the quit, but a state line still shows it.
        Assert.True(Assert.Single(states).GetProperty("quit").GetBoolean());
        // The text of the file is checked because Pref would give 0 for a missing key as well;
        // here the 0 must really have been written.
        Assert.Contains("\"banner\": 0", File.ReadAllText(prefs));
    }

    [Fact]
    public void The_same_script_and_seed_replay_the_same_fight_to_the_last_field()
    {
        var s = new StringBuilder("press Battle_mode\npress player5\npress player12\nwait 1\nhold d\n");
        // Twenty attacks 0.3 seconds apart, with an extra tap and shot on rounds 0, 5, 10 and 15,
        // so that the fight has varied input while d stays held.
        for (int i = 0; i < 20; i++) s.Append("press attack_player\nwait 0.3\n").Append(i % 5 == 0 ? "tap up\npress shoot\n" : "");
        s.Append("release d\nwait 3\nstate\n");
        // Each call uses a new preferences file. With a shared one the second run would start from
        // what the first had saved, and a difference would say nothing about the seed.
        string Output()
        {
            var (code, output, err) = Game.Run(s.ToString(), "--headless", "--script", "-", "--seed", "9",
                "--prefs", Path.Combine(Directory.CreateTempSubdirectory("skybout-e2e-").FullName, "prefs.json"));
            Assert.True(code == 0, err);
            return output;
        }
        string first = Output();
        // Makes sure the output holds a fight before the comparison, since two empty texts would
        // match too.
        Assert.Contains("\"scene\":\"battle_arena8\"", first);
        Assert.Equal(first, Output());
    }
}
