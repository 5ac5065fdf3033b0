/*
 * Starts the built game as a child process through Game.Run and checks the exit code, standard
 * output and standard error that come back. A script is fed on standard input or named by path,
 * and the state lines it prints are parsed as JSON. The exit codes checked are 0 for a finished
 * run, 1 for a script that fails and 2 for a bad option.
 */
using System.Text.Json;

namespace Skybout.Desktop.Tests;

/// <summary>A few runs of the real executable; the runner itself is tested in-process in the engine tests.</summary>
public class HeadlessRunTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own empty directory
    /// and no save file until the game or the test writes one.
    /// </summary>
    readonly string prefs = Path.Combine(Directory.CreateTempSubdirectory("skybout-run-").FullName, "prefs.json");

    [Fact]
    public void A_script_on_standard_input_prints_one_state_line_and_saves()
    {
        var (code, output, err) = Game.Run("load Menu_battle8\npref story 1\nwait 0.5\nstate\n",
            "--headless", "--script", "-", "--prefs", prefs);
        // The error text is the assertion's message, so a failed run shows what the game
        // complained about.
        Assert.True(code == 0, err);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var state = JsonDocument.Parse(line).RootElement;
        Assert.Equal("Menu_battle8", state.GetProperty("scene").GetString());
        Assert.Equal(22, state.GetProperty("sceneNumber").GetInt32());
        // Half a second at 60 steps a second is 30 frames; load and pref add none to the count.
        Assert.Equal(30, state.GetProperty("frame").GetInt32());
        Assert.Equal(1, state.GetProperty("prefs").GetProperty("story").GetInt32());
        Assert.NotEqual(0, state.GetProperty("objects").GetArrayLength());
        Assert.Contains("\"story\": 1", File.ReadAllText(prefs));
    }

    [Fact]
    public void An_unknown_command_exits_1_with_an_error_line_after_the_output_so_far()
    {
        var (code, output, err) = Game.Run("state\nfly away\nstate\n", "--headless", "--script", "-", "--prefs", prefs, "--scene", "Free_Battle");
        Assert.Equal(1, code);
        Assert.Equal("error: line 2: unknown command \"fly\"\n", err);
        // Parse accepts a single JSON value, so this also proves that the state after the bad line
        // never ran. The name given as Free_Battle comes back in the scene's own spelling.
        Assert.Equal("free_battle", JsonDocument.Parse(output.Trim()).RootElement.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--headless", "--script")]
    public void A_bad_option_prints_the_usage_and_exits_2(params string[] args)
    {
        var (code, output, err) = Game.Run("", args);
        Assert.Equal(2, code);
        Assert.StartsWith("error: ", err, StringComparison.Ordinal);
        Assert.Contains("usage: skybout", err);
        // A refused option must leave standard output empty, so the usage goes to standard error
        // alone.
        Assert.Equal("", output);
    }

    [Fact]
    public void A_damaged_save_is_set_aside_with_one_warning_and_the_run_goes_on()
    {
        File.WriteAllText(prefs, "[1, 2, 3]");
        var (code, output, err) = Game.Run("pref level 4\nstate\n", "--headless", "--script", "-", "--prefs", prefs);
        Assert.Equal(0, code);
        var warning = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"warning: preference file {prefs} is damaged (expected a JSON object, found an array); moved to {prefs}.damaged", warning, StringComparison.Ordinal);
        // The damaged content must survive byte for byte under the new name, while the old path
        // receives a fresh save.
        Assert.Equal("[1, 2, 3]", File.ReadAllText(prefs + ".damaged"));
        Assert.Contains("\"level\": 4", File.ReadAllText(prefs));
        Assert.Contains(warning, output);
    }

    [Theory]
    [InlineData("--help", "--headless")]
    [InlineData("--version", "1.")]
    public void Help_and_version_print_and_exit_0(string option, string shown)
    {
        var (code, output, _) = Game.Run("", option);
        Assert.Equal(0, code);
        Assert.Contains(shown, output);
    }

    [Fact]
    public void A_script_of_dev_zero_ends_at_once_with_the_line_limit()
    {
        // This device never ends and never gives a newline, so only the limit on one line's length
        // can stop the read.
        var (code, _, err) = Game.Run("", "--headless", "--script", "/dev/zero", "--prefs", prefs);
        Assert.Equal(1, code);
        Assert.Equal("error: line 1: longer than 4096 characters\n", err);
    }

    [Fact]
    public void A_missing_script_file_exits_1()
    {
        var (code, _, err) = Game.Run("", "--headless", "--script", "/nonexistent/run.txt", "--prefs", prefs);
        Assert.Equal(1, code);
        Assert.Equal("error: script file \"/nonexistent/run.txt\" not found\n", err);
    }

    [Fact]
    public void The_scene_list_is_printed_with_numbers()
    {
        var (code, output, _) = Game.Run("", "--list-scenes");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The list runs from 0 to 103 without gaps, so a line's index equals the scene number
        // printed on it.
        Assert.Equal(104, lines.Length);
        Assert.Equal(["0 title", "22 Menu_battle8", "32 battle_arena8", "87 pre34_17", "88 versus_pick_one", "96 practice", "97 online", "103 online_result"],
            new[] { lines[0], lines[22], lines[32], lines[87], lines[88], lines[96], lines[97], lines[103] });
    }
}
