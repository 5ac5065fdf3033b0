namespace Skybout.Desktop.Tests;

public class NoDisplayTests
{
    /// <summary>A display name no X server here answers to.</summary>
    static string Unused()
    {
        for (int n = 1999; ; n--)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    [Theory]
    [InlineData(false, "error: no display")]
    [InlineData(false, "error: no display", "--gallery", "/tmp/skybout-no-display-gallery")]
    // Raylib went on into its GL set-up after the window failed to reach the display, and crashed.
    [InlineData(true, "does not answer")]
    [InlineData(true, "does not answer", "--gallery", "/tmp/skybout-no-display-gallery")]
    public void Without_a_display_or_with_one_that_does_not_answer_the_window_says_so_instead_of_crashing(bool named, string said, params string[] args)
    {
        var (code, _, err) = Game.Run("", env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (named) env["DISPLAY"] = Unused();
        }, ["--prefs", Path.Combine(Directory.CreateTempSubdirectory("skybout-nodisplay-").FullName, "prefs.json"), .. args]);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains(said, err);
    }
}
