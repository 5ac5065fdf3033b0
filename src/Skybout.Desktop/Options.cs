/*
 * Turns the command line into one immutable record of settings, or into an error text. Static
 * option objects describe the switches, Command gathers them into a root command, and Parse runs
 * that command over the arguments and reads each value back through the same objects. Parse then
 * applies the rules that span several options or need a range, stopping at the first one broken. A
 * caller gets either a record with a null error, or null with a message that ends in the usage
 * text.
 */
using System.CommandLine;

namespace Skybout.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>
    /// Parse accepts this without Script only when ListScenes is set or a help or version switch
    /// was among the arguments.
    /// </summary>
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Prefs { get; init; }
    /// <summary>
    /// Falls back to 1 when no seed is named, so 1 alone does not tell whether the player chose it;
    /// SeedGiven does.
    /// </summary>
    public int Seed { get; init; } = 1;
    public bool SeedGiven { get; init; }
    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public string? Record { get; init; }
    public string? Settings { get; init; }
    public string? Gallery { get; init; }
    public string? Shots { get; init; }
    /// <summary>Online: host on this port / join this "host:port" or join code.</summary>
    public int? HostPort { get; init; }
    /// <summary>
    /// Parse refuses a command line that sets both this and HostPort, so at most one of them is
    /// non-null in a record it returns.
    /// </summary>
    public string? Join { get; init; }
    /// <summary>Online input delay: "auto" or 0-6 (null: the settings' or Auto).</summary>
    public int? InputDelay { get; init; }
    /// <summary>Where online matches' replays go: a folder, or one .script file.</summary>
    public string? Replays { get; init; }
    /// <summary>Headless: every frame, go back this many frames and run them again, checking each (0: no check).</summary>
    public int SyncTest { get; init; }

    /// <summary>
    /// Values are looked up by option object, so Command and Parse must share these same instances.
    /// </summary>
    static readonly Option<bool> HeadlessOpt = new("--headless") { Description = "run without a window, as fast as the machine allows (needs --script)" };
    static readonly Option<string?> ScriptOpt = new("--script") { Description = "run the commands of FILE (- for standard input)", HelpName = "FILE" };
    static readonly Option<string?> PrefsOpt = new("--prefs") { Description = "the preference file to use (a fresh path is a fresh installation)", HelpName = "FILE" };
    /// <summary>
    /// Nullable so that a missing seed differs from one given as 1: Parse turns null into Seed 1
    /// with SeedGiven false.
    /// </summary>
    static readonly Option<int?> SeedOpt = new("--seed") { Description = "seed of the game's random draws", HelpName = "N" };
    static readonly Option<string?> SceneOpt = new("--scene") { Description = "start in this scene instead of scene 0", HelpName = "NAME|NUMBER" };
    static readonly Option<bool> ListOpt = new("--list-scenes") { Description = "print the scene list as 'number name' lines and exit" };
    static readonly Option<string?> RecordOpt = new("--record") { Description = "write the input of this session as a script", HelpName = "FILE" };
    static readonly Option<string?> SettingsOpt = new("--settings") { Description = "the settings file to use", HelpName = "FILE" };
    static readonly Option<string?> ShotsOpt = new("--shots") { Description = "the folder a script's screenshots go below (default: the script's own folder)", HelpName = "DIR" };
    static readonly Option<int?> HostOpt = new("--host") { Description = "online: host a match on this UDP port (0: any free one)", HelpName = "PORT" };
    static readonly Option<string?> JoinOpt = new("--join") { Description = "online: join the match hosted at HOST:PORT (or a join code)", HelpName = "HOST:PORT" };
    /// <summary>
    /// Read as text because it takes a word or a number; Parse converts it afterwards.
    /// </summary>
    static readonly Option<string?> DelayOpt = new("--input-delay") { Description = "online: input delay in frames, 0-6, or auto (from the round trip)", HelpName = "N|auto" };
    static readonly Option<string?> ReplaysOpt = new("--replays") { Description = "online: the folder replays go into (or one .script file)", HelpName = "DIR" };
    static readonly Option<int?> SyncTestOpt = new("--sync-test") { Description = $"headless: every frame, go back K frames (1-{Engine.SyncTest.MaxDepth}) and run them again; exit 1 at the first difference", HelpName = "K" };
    static readonly Option<string?> GalleryOpt = new("--gallery") { Description = "write pictures of the cast, arenas and menus into DIR and exit", HelpName = "DIR" };

    public static RootCommand Command()
    {
        var root = new RootCommand("Skybout: a 2D side-view fighting game.");
        // An option missing from this array is unknown to the parser, which then reports its
        // switch as an error, so a new option has to be added here as well as in Parse and Usage.
        foreach (Option o in new Option[] { HeadlessOpt, ScriptOpt, PrefsOpt, SeedOpt, SceneOpt, ListOpt, RecordOpt, SettingsOpt, ShotsOpt, GalleryOpt, HostOpt, JoinOpt, DelayOpt, ReplaysOpt, SyncTestOpt })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parse; on a bad command line returns null with the errors and the usage in <paramref name="error"/>.</summary>
    public static Options? Parse(string[] args, out string? error, out bool helpShown)
    {
        // Help and version are printed by the command line library itself (Program invokes it).
        helpShown = args.Any(a => a is "--help" or "-h" or "-?" or "--version");
        var cmd = Command();
        // No @file expansion: every path the game touches is one named on the command line itself.
        var result = cmd.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Conversion errors, such as letters after --seed, end here, before any value is read. All
        // of the library's errors are listed, one per line, whereas the checks further down report
        // one at a time.
        if (result.Errors.Count > 0)
        {
            var sw = new StringWriter();
            foreach (var e in result.Errors) sw.WriteLine("error: " + e.Message);
            sw.WriteLine(Usage);
            error = sw.ToString();
            return null;
        }
        error = null;
        int? seed = result.GetValue(SeedOpt);
        var o = new Options
        {
            Headless = result.GetValue(HeadlessOpt),
            Script = result.GetValue(ScriptOpt),
            Prefs = result.GetValue(PrefsOpt),
            Seed = seed ?? 1,
            SeedGiven = seed.HasValue,
            Scene = result.GetValue(SceneOpt),
            ListScenes = result.GetValue(ListOpt),
            Record = result.GetValue(RecordOpt),
            Settings = result.GetValue(SettingsOpt),
            Gallery = result.GetValue(GalleryOpt),
            Shots = result.GetValue(ShotsOpt),
            HostPort = result.GetValue(HostOpt),
            Join = result.GetValue(JoinOpt),
            Replays = result.GetValue(ReplaysOpt),
            SyncTest = result.GetValue(SyncTestOpt) ?? 0,
        };
        // Tests the raw nullable value, because SyncTest has already merged "not given" with 0. An
        // explicit --sync-test 0 is therefore refused, while leaving the option out passes.
        // Without --headless any depth is refused, and the message then asks for that switch
        // instead of naming the range.
        if (result.GetValue(SyncTestOpt) is { } k && (k < 1 || k > Engine.SyncTest.MaxDepth || !o.Headless))
        {
            error = (o.Headless ? $"error: --sync-test needs a number of frames from 1 to {Engine.SyncTest.MaxDepth}" : "error: --sync-test runs headless (add --headless)") + "\n" + Usage;
            return null;
        }
        // A null port fails both comparisons and passes. 0 passes too, as it asks for any free
        // port; 70000 is refused.
        if (o.HostPort is < 0 or > 65535)
        {
            error = "error: --host needs a port, 0-65535\n" + Usage;
            return null;
        }
        // Compares with null rather than with 0, since port 0 is also a request to host.
        if (o.HostPort != null && o.Join != null)
        {
            error = "error: a game hosts or joins, not both (--host or --join)\n" + Usage;
            return null;
        }
        if (result.GetValue(DelayOpt) is { } delayText)
        {
            // A null result means the text was not understood. An absent option never gets here,
            // so InputDelay stays null and the settings decide.
            if (Online.Lockstep.InputDelay.Parse(delayText) is not { } delay)
            {
                error = "error: --input-delay needs auto or a number of frames, 0-6\n" + Usage;
                return null;
            }
            // The properties are init-only, so the delay goes in through a copy that replaces the
            // record.
            o = o with { InputDelay = delay };
        }
        // A windowless run has nobody to give it input, so it needs a script, except when it only
        // lists scenes or prints help or the version.
        if (o.Headless && o.Script == null && !o.ListScenes && !helpShown)
        {
            error = "error: --headless needs --script FILE (or --script - for standard input)\n" + Usage;
            return null;
        }
        // Covers the options kept as plain text; the numeric ones and the delay have been checked
        // by now. The first bad entry in this order is the one reported.
        foreach (var (name, value) in new[] { ("--script", o.Script), ("--prefs", o.Prefs), ("--scene", o.Scene), ("--record", o.Record), ("--settings", o.Settings), ("--shots", o.Shots), ("--gallery", o.Gallery), ("--join", o.Join), ("--replays", o.Replays) })
        {
            // Null means the option was left out and is fine. An empty string, as from --prefs "",
            // or one holding a NUL character is refused here, before it can be used as a path or
            // name.
            if (value == null || (value.Length > 0 && !value.Contains('\0', StringComparison.Ordinal))) continue;
            error = $"error: {name} needs a value\n" + Usage;
            return null;
        }
        return o;
    }

    /// <summary>
    /// Written by hand, apart from the option descriptions, and appended to every error Parse
    /// returns, so it must be kept in step with the options.
    /// </summary>
    public const string Usage =
        "usage: skybout [--headless] [--script FILE|-] [--prefs FILE] [--seed N] [--scene NAME|NUMBER]\n" +
        "               [--list-scenes] [--record FILE] [--settings FILE] [--shots DIR] [--gallery DIR] [--sync-test K]\n" +
        "               [--host PORT | --join HOST:PORT] [--input-delay N|auto] [--replays DIR]";
}
