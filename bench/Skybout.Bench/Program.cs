namespace Skybout.Bench;

/// <summary>The benchmark harness: every figure with its target, printed and written to bench/out/latest.json.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--child") return Child.Run(args[1], args[2..]);
        var figures = new Figures();
        if (args.Length > 0 && args[0] == "--profile")
        {
            // A long run of one figure, for a profiler to sample.
            for (int i = 0; i < 5; i++) Headless.SimFrames(figures);
            for (int i = 0; i < 5; i++) Headless.SurvivalSpeed(figures);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--profile-crowd")
        {
            Headless.CrowdOnly(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 32, 20000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--headless")
        {
            HeadlessFigures(figures);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--online")
        {
            Skybout.Game.Content.Art.PaintAhead = false;
            Online.Figures(figures);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--draw")
        {
            // Only the in-process drawing figures.
            Window.InProcessOnly(figures);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--window")
        {
            // Only the window figures (quicker while working on drawing).
            Window.All(figures);
            figures.Write(args.Length > 1 ? args[1] : Path.Combine("bench", "out", "window.json"));
            return 0;
        }
        string outPath = args.Length > 0 ? args[0] : Path.Combine("bench", "out", "latest.json");
        HeadlessFigures(figures);
        Window.All(figures);
        figures.Write(outPath);
        Console.WriteLine("written " + outPath);
        return 0;
    }

    static void HeadlessFigures(Figures figures)
    {
        // As the headless host runs: nothing is drawn, so no picture is painted.
        Skybout.Game.Content.Art.PaintAhead = false;
        Headless.SimFrames(figures);
        Headless.SimScaling(figures);
        Headless.ArenaLoad(figures);
        Headless.SurvivalSpeed(figures);
        Headless.ReloadGrowth(figures);
        Online.Figures(figures);
        Skybout.Game.Content.Art.PaintAhead = true;
    }
}
