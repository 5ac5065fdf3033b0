using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        var engine = GameSetup.CreateEngine(options.Prefs ?? PreferenceStore.DefaultPath(), options.Seed);
        int start = 0;
        if (options.Scene != null)
        {
            start = engine.SceneList.Resolve(options.Scene);
            if (start < 0)
            {
                Console.Error.WriteLine($"error: no scene \"{options.Scene}\"");
                Console.Error.WriteLine(Options.Usage);
                return 2;
            }
        }
        if (options.Headless && options.Record != null)
        {
            Console.Error.WriteLine("error: --record writes a session played in the window; it cannot be combined with --headless");
            return 2;
        }
        if (options.Headless)
            return HeadlessHost.Run(engine, options.Script!, start, Console.In, Console.Out, Console.Error);
        TextReader? windowScript = null;
        if (options.Script != null)
        {
            windowScript = HeadlessHost.OpenScript(options.Script, Console.In, Console.Error);
            if (windowScript == null) return 1;
        }
        if (windowScript != null && options.Record != null)
        {
            Console.Error.WriteLine("error: --record writes a played session; it cannot be combined with --script");
            return 2;
        }
        var settingsPath = options.Settings ?? Window.Settings.DefaultPath();
        var settings = Window.Settings.Load(settingsPath, static w => Console.Error.WriteLine("warning: " + w));
        settings.ApplyTo(engine, scripted: windowScript != null);
        TextWriter? record = null;
        if (options.Record != null)
        {
            try
            {
                record = new StreamWriter(options.Record) { AutoFlush = false };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"error: cannot write the recording \"{options.Record}\": {e.Message}");
                return 1;
            }
        }
        if (NoDisplay()) return 1;
        // Music takes a moment to synthesize: make it while the window opens, so no first play waits for it.
        _ = Game.Content.Sounds.PrepareAsync();
        engine.Start(start);
        using var host = new Window.WindowHost(engine, settings: settings, settingsPath: settingsPath);
        if (record != null) host.Record(record, start, options.Seed);
        if (windowScript == null) return host.RunInteractive();
        using (windowScript) return host.RunScript(windowScript, Console.Out, Console.Error);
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
