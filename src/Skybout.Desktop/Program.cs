using System.Reflection;
using System.Runtime.InteropServices;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;

namespace Skybout.Desktop;

public static class Program
{
    /// <summary>This build's version, as --version prints it (with the commit it was built from).</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows() && WindowsStart.Relaunch(args) is { } relaunched) return relaunched;
        var options = Options.Parse(args, out var error, out bool help);
        if (options == null)
        {
            Console.Error.Write(error);
            return 2;
        }
        if (help)
        {
            Options.Command().Parse(args).Invoke();
            return 0;
        }
        if (options.ListScenes)
        {
            var list = Game.Scenes.SceneCatalog.Create();
            for (int i = 0; i < list.Count; i++) Console.WriteLine($"{i} {list.NameOf(i)}");
            return 0;
        }
        if (options.Gallery != null) return NoDisplay() ? 1 : Gallery.Run(options.Gallery, Console.Out, Console.Error);
        if (options.Headless)
        {
            if (options.Record != null)
            {
                Console.Error.WriteLine("error: --record writes a session played in the window; it cannot be combined with --headless");
                return 2;
            }
            // Nothing is drawn: no picture needs painting.
            Game.Content.Art.PaintAhead = false;
            if (options.HostPort != null || options.Join != null) return Network.OnlineScript.Run(options, Console.In, Console.Out, Console.Error);
            var e = CreateEngine(options);
            int first = StartScene(e, options.Scene);
            return first < 0 ? 2 : HeadlessHost.Run(e, options.Script!, first, Console.In, Console.Out, Console.Error, options.SyncTest);
        }
        return RunWindow(options);
    }

    /// <summary>The game on the preference file of the command line, else the player's own (none without a home folder).</summary>
    static GameEngine CreateEngine(Options options)
    {
        var e = GameSetup.CreateEngine(options.Prefs ?? Folders.Preferences(), options.Seed);
        if (Folders.NoHome is { } why) e.Prefs.NoFileBecause(why);
        return e;
    }

    /// <summary>The scene to start in, 0 without a name; -1 (said on standard error) for a name that is none.</summary>
    static int StartScene(GameEngine engine, string? name, bool quiet = false) => StartScene(engine.SceneList, name, quiet);

    static int StartScene(SceneList scenes, string? name, bool quiet = false)
    {
        if (name == null) return 0;
        int start = scenes.Resolve(name);
        if (start < 0 && !quiet)
        {
            Console.Error.WriteLine($"error: no scene \"{name}\"");
            Console.Error.WriteLine(Options.Usage);
        }
        return start;
    }

    static int RunWindow(Options options)
    {
        if (options.Record != null && options.Script != null)
        {
            Console.Error.WriteLine("error: --record writes a played session; it cannot be combined with --script");
            return 2;
        }
        TextReader? windowScript = null;
        var host = StartWindow(options, () =>
        {
            if (options.Script == null) return true;
            windowScript = HeadlessHost.OpenScript(options.Script, Console.In, Console.Error);
            return windowScript != null;
        }, out int failed);
        if (host == null) return failed;
        // A logout (SIGTERM, SIGHUP) or Ctrl+C ends the session as Quit does: the saves and the recording are finished.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, host.AskToQuit);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, host.AskToQuit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, host.AskToQuit);
        using (host)
        {
            if (options.Record != null)
            {
                TextWriter record;
                try
                {
                    record = new StreamWriter(options.Record) { AutoFlush = false };
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Console.Error.WriteLine($"error: cannot write the recording \"{options.Record}\": {e.Message}");
                    return 1;
                }
                host.Record(record, host.StartScene, options.Seed);
            }
            if (options.HostPort != null || options.Join != null)
                using (windowScript) return host.RunOnline(options, windowScript, Console.Out, Console.Error);
            if (windowScript == null) return host.RunInteractive();
            using (windowScript) return host.RunScript(windowScript, Console.Out, Console.Error);
        }
    }

    /// <summary>
    /// The game in its window, its first scene ready to draw: what a player starts (the benchmark starts it the same
    /// way). Null, with the exit status in <paramref name="failed"/>, when it cannot start; <paramref name="beforeWindow"/>
    /// runs while the game is being set up and may refuse.
    /// </summary>
    public static Window.WindowHost? StartWindow(Options options, Func<bool>? beforeWindow, out int failed)
    {
        failed = 0;
        Platform.NativeHeap.ReturnBigBlocks();
        var settingsPath = options.Settings ?? Settings.DefaultPath();
        var settings = Settings.Load(settingsPath, static w => Console.Error.WriteLine("warning: " + w));
        bool scripted = options.Script != null;
        if (StartScene(Game.Scenes.SceneCatalog.Create(), options.Scene) < 0)
        {
            failed = 2;
            return null;
        }
        Drawing.TextFont.Preload();
        // The window takes a while to open (the GL driver starts): set the game up beside it.
        var prepared = Task.Run(() =>
        {
            var e = CreateEngine(options);
            int first = StartScene(e, options.Scene, quiet: true);
            if (first < 0) return (e, first);
            settings.ApplyTo(e, scripted);
            e.Start(first);
            Window.WindowHost.PrepareArt(e.Scene);
            // A script asks for state lines: their writers are made here too, not after the first frame.
            if (scripted) StateWriter.Prepare(e.Scene);
            return (e, first);
        });
        if (beforeWindow != null && !beforeWindow())
        {
            failed = 1;
            return null;
        }
        if (NoDisplay())
        {
            failed = 1;
            return null;
        }
        if (!Window.WindowHost.OpenWindow(settings, hidden: false))
        {
            failed = 1;
            return null;
        }
        // A player's session: full collections only in the background, never one that stops a frame.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var (engine, start) = prepared.GetAwaiter().GetResult();
        if (start < 0)
        {
            failed = 2;
            return null;
        }
        return new Window.WindowHost(engine, settings: settings, settingsPath: settingsPath)
        {
            QuickExit = true,
            StartScene = start,
            Shots = options.Script == null ? null : Window.ScriptShots.For(options.Shots, options.Script),
        };
    }

    /// <summary>Without a display the window library cannot start: say so instead of crashing inside it.</summary>
    static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        Console.Error.WriteLine("error: no display to open the window on (DISPLAY is not set); run it on a desktop, " +
            "under xvfb-run -a, or headless with --headless --script FILE");
        return true;
    }
}
