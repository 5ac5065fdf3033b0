
/*
 * Runs Options.Parse in-process: a refused command line gives null and an error that carries the
 * usage, an accepted one gives the filled options.
 */
namespace Skybout.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row must fail by itself; 99999999999, for example, is a number but exceeds a 32-bit
    /// integer, and --headless here lacks its script.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--headless")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed")]
    [InlineData("--scene")]
    [InlineData("--prefs", "")]
    [InlineData("--headless", "--script", "")]
    [InlineData("--headless", "--script", "-", "extra")]
    [InlineData("@args.txt")]
    public void A_bad_command_line_is_refused_with_the_usage(params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error, out _));
        Assert.Contains("usage: skybout", error);
    }

    [Fact]
    public void Options_are_read()
    {
        var o = Options.Parse(["--headless", "--script", "-", "--seed", "9", "--scene", "Menu_battle8"], out _, out _)!;
        Assert.True(o.Headless);
        Assert.Equal("-", o.Script);
        Assert.Equal(9, o.Seed);
        Assert.Equal("Menu_battle8", o.Scene);
    }
}
