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
        if (options.Gallery != null) return Gallery.Run(options.Gallery, Console.Out, Console.Error);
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
        if (options.Headless)
            return HeadlessHost.Run(engine, options.Script!, start, Console.In, Console.Out, Console.Error);
        TextReader? windowScript = null;
        if (options.Script != null)
        {
            windowScript = HeadlessHost.OpenScript(options.Script, Console.In, Console.Error);
            if (windowScript == null) return 1;
        }
        engine.Start(start);
        using var host = new Window.WindowHost(engine);
        if (windowScript == null) return host.RunInteractive();
        using (windowScript) return host.RunScript(windowScript, Console.Out, Console.Error);
    }
}
