namespace Skybout.Desktop.Tests;

public class NoDisplayTests
{
    [Theory]
    [InlineData]
    [InlineData("--gallery", "/tmp/skybout-no-display-gallery")]
    public void Without_a_display_the_window_says_so_instead_of_crashing(params string[] args)
    {
        var (code, _, err) = Game.Run("", env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        }, ["--prefs", Path.Combine(Directory.CreateTempSubdirectory("skybout-nodisplay-").FullName, "prefs.json"), .. args]);
        Assert.Equal(1, code);
        Assert.Contains("error: no display", err);
    }
}
