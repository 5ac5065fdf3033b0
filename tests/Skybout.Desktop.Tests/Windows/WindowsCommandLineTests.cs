/*
 * Checks the text WindowsCommandLine.Append adds to a StringBuilder, first for single arguments in
 * an empty builder, then for several in a row.
 */
using System.Text;
using Skybout.Desktop.Platform;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>The command line the Windows start hands the game again: each argument comes back as it was given.</summary>
public class WindowsCommandLineTests
{
    /// <summary>
    /// Backslashes double only before a quote, including the closing one: two backslashes and a
    /// quote become five and the quote. The empty argument needs its pair of quotes, or it would
    /// vanish.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData(@"C:\no\blanks", @"C:\no\blanks")]
    [InlineData("", "\"\"")]
    [InlineData("two words", "\"two words\"")]
    [InlineData(@"C:\Program Files\", "\"C:\\Program Files\\\\\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("a\\\\\"b", "\"a\\\\\\\\\\\"b\"")]
    public void An_argument_is_quoted_only_as_the_parser_needs(string arg, string written)
    {
        var line = new StringBuilder();
        WindowsCommandLine.Append(line, arg);
        Assert.Equal(written, line.ToString());
    }

    /// <summary>
    /// Append puts the blank in itself, and none before the first argument.
    /// </summary>
    [Fact]
    public void Arguments_are_parted_by_one_blank()
    {
        var line = new StringBuilder();
        foreach (var a in new[] { @"C:\Games\skybout.exe", "--prefs", @"C:\a b\prefs.json" }) WindowsCommandLine.Append(line, a);
        Assert.Equal(@"C:\Games\skybout.exe --prefs ""C:\a b\prefs.json""", line.ToString());
    }
}
