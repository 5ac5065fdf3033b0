namespace Skybout.Bench;

/// <summary>Figures measured on the real executable in a window under Xvfb.</summary>
static class Window
{
    public static void All(Figures figures)
    {
        Console.WriteLine("window figures: the window host does not offer its bench mode yet");
    }
}
