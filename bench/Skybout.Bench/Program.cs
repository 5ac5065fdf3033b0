namespace Skybout.Bench;

/// <summary>The benchmark harness: every figure with its target, printed and written to bench/out/latest.json.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outPath = args.Length > 0 ? args[0] : Path.Combine("bench", "out", "latest.json");
        var figures = new Figures();
        Headless.SimFrames(figures);
        Headless.ArenaLoad(figures);
        Headless.SurvivalSpeed(figures);
        Headless.ReloadGrowth(figures);
        Window.All(figures);
        figures.Write(outPath);
        Console.WriteLine("written " + outPath);
        return 0;
    }
}
