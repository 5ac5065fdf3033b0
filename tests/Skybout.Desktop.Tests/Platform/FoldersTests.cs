/*
 * Checks which data and config folders are chosen from HOME, XDG_DATA_HOME and the account's home,
 * and which warning goes with the choice. The theory hands Folders.Places.Of a lookup, an account
 * function and a warning sink, so the real environment plays no part. Another test gives
 * Folders.HomeOf a made-up user list. The last one starts the game itself under an unknown user id
 * and looks for anything it left behind.
 */
using Skybout.Desktop.Platform;

namespace Skybout.Desktop.Tests.Platform;

/// <summary>Where the player's files go, whatever HOME and the XDG variables hold.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class FoldersTests
{
    /// <summary>
    /// A null folder means none is used, and a null warning means none may come. XDG_DATA_HOME
    /// moves the data folder alone: with HOME "./x", no account home and "/data", data goes to
    /// /data while config stays null and the warning still comes.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string?> Environments => new()
    {
        // HOME, XDG_DATA_HOME, the account's home, then the data folder, the config folder and the warning.
        { "/home/ann", null, "/home/acct", "/home/ann/.local/share", "/home/ann/.config", null },
        { "/home/ann", "/data", null, "/data", "/home/ann/.config", null },
        // Relative: refused, the account's home serves.
        { "ann", null, "/home/acct", "/home/acct/.local/share", "/home/acct/.config", "HOME is not an absolute path (\"ann\"); using the account's home folder /home/acct" },
        { "", null, "/home/acct", "/home/acct/.local/share", "/home/acct/.config", "HOME is not set; using the account's home folder /home/acct" },
        // No home at all: nothing on disk (never the working folder), unless the XDG folder is given.
        { null, null, null, null, null, "HOME is not set and the account has no home folder; preferences and settings are kept in memory only" },
        { "./x", "/data", null, "/data", null, "HOME is not an absolute path (\"./x\") and the account has no home folder; preferences and settings are kept in memory only" },
        // A relative XDG folder is ignored, as the rules say.
        { "/home/ann", "share", null, "/home/ann/.local/share", "/home/ann/.config", "XDG_DATA_HOME is not an absolute path (\"share\"); ignored" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_relative_or_missing_home_is_refused_with_one_warning(string? home, string? dataHome, string? account, string? data, string? config, string? warning)
    {
        // XDG_CONFIG_HOME is not in the table, so its lookup gives null and the expected config
        // folder always derives from a home.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome };
        var warnings = new List<string>();
        var places = Folders.Places.Of(k => env.GetValueOrDefault(k), () => account, warnings.Add);
        Assert.Equal((data, config), (places.Data, places.Config));
        // The whole list is compared, so a second warning fails the test as surely as a missing
        // one.
        Assert.Equal(warning == null ? [] : new[] { warning }, warnings);
        // NoHome is set as soon as either folder is missing, so the "./x" row counts although it
        // has a data folder.
        Assert.Equal(data == null || config == null, places.NoHome != null);
    }

    [Fact]
    public void The_accounts_home_is_its_line_of_the_user_list_when_that_folder_exists()
    {
        var real = Directory.CreateTempSubdirectory("skybout-home-").FullName;
        // Four answers from one list: 1000 has a folder that exists, 65534 one that does not, 7 a
        // relative one, and 4242 has no line at all.
        var passwd = $"root:x:0:0:root:/root:/bin/sh\nann:x:1000:1000:Ann,,,:{real}:/bin/bash\nnobody:x:65534:65534:nobody:/nonexistent:/usr/sbin/nologin\nodd:x:7:7::relative:/bin/sh\n";
        Assert.Equal(real, Folders.HomeOf(passwd, "1000"));
        Assert.Null(Folders.HomeOf(passwd, "65534"));
        Assert.Null(Folders.HomeOf(passwd, "7"));
        Assert.Null(Folders.HomeOf(passwd, "4242"));
        Directory.Delete(real);
    }

    [AsUnknownUserFact]
    public void With_a_relative_home_and_no_account_home_the_game_writes_nothing_into_the_folder_it_was_started_from()
    {
        var work = Directory.CreateTempSubdirectory("skybout-cwd-").FullName;
        // Mode 0777: the temporary folder belongs to root and is closed to others, so without this
        // user 54321 could not write there and finding it empty would prove nothing.
        File.SetUnixFileMode(work, (UnixFileMode)0b111_111_111);
        using var game = Game.Start("pref level 3\nframes 1\nstate\n", env =>
        {
            env["HOME"] = "home";
            // An absolute XDG folder inherited from the tester's environment would give the game a
            // place to save and silence the warning.
            env.Remove("XDG_DATA_HOME");
            env.Remove("XDG_CONFIG_HOME");
        }, 54321, work, "--headless", "--script", "-");
        var err = game.StandardError.ReadToEnd();
        var output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.True(game.ExitCode == 0, err);
        Assert.Equal("warning: HOME is not an absolute path (\"home\") and the account has no home folder; preferences and settings are kept in memory only\n", err);
        // The level set by the script is still in the state, so the preference did take effect, in
        // memory.
        Assert.Contains("\"level\":3", output);
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Directory.Delete(work);
    }
}

/// <summary>Runs the game as a user the system does not know (no home folder): needs root, skipped without.</summary>
sealed class AsUnknownUserFactAttribute : FactAttribute
{
    public AsUnknownUserFactAttribute()
    {
        // Only root may start a process under another user id.
        if (!Game.IsRoot) Skip = "needs root, to run the game as a user the system does not know";
    }
}
