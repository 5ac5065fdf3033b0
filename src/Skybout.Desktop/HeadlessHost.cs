using Skybout.Engine;

namespace Skybout.Desktop;

/// <summary>The game without a window: the fixed step as fast as the machine allows, driven by a script.</summary>
public static class HeadlessHost
{
    public static int Run(GameEngine engine, TextReader script, TextWriter stdout, TextWriter stderr, int syncTest = 0)
    {
        engine.Ads.AutoClose = true;
        // Background loads finish on fixed frames, so a script replays the same on any machine.
        engine.Loader.PacedLoads = true;
        var runner = new ScriptRunner(engine, stdout) { GameVersion = Program.Version };
        SyncTest? sync = null;
        if (syncTest > 0)
        {
            sync = new SyncTest(engine, syncTest);
            runner.StepFrame = _ => sync.Step();
            runner.ChangingState = sync.Barrier;
        }
        int code = runner.Run(script, stderr);
        engine.Prefs.Flush(force: true);
        if (code == 0 && sync?.Failure is { } failure)
        {
            stderr.WriteLine("error: sync test: " + failure);
            return 1;
        }
        if (sync != null) stderr.WriteLine($"sync test: {sync.FramesChecked} frames run again after going back up to {syncTest}, all the same");
        return code;
    }

    /// <summary>
    /// The script named on the command line ("-" is standard input), or null after printing why it cannot be
    /// read ("error: ..."; the run then exits with status 1).
    /// </summary>
    public static TextReader? OpenScript(string path, TextReader stdin, TextWriter stderr)
    {
        if (path == "-") return stdin;
        try
        {
            if (Directory.Exists(path))
            {
                stderr.WriteLine($"error: script \"{path}\" is a folder, not a file");
                return null;
            }
            return new StreamReader(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            stderr.WriteLine($"error: script file \"{path}\" not found");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: cannot read script \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>The whole headless run: open the script, start at scene <paramref name="start"/>, run it.</summary>
    public static int Run(GameEngine engine, string scriptPath, int start, TextReader stdin, TextWriter stdout, TextWriter stderr, int syncTest = 0)
    {
        var script = OpenScript(scriptPath, stdin, stderr);
        if (script == null) return 1;
        using (script)
        {
            engine.Start(start);
            return Run(engine, script, stdout, stderr, syncTest);
        }
    }
}
