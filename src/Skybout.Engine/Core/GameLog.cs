namespace Skybout.Engine;

/// <summary>The diagnostic log. Lines are kept for the scripted run's state line and echoed to a sink if one is set.</summary>
public sealed class GameLog
{
    readonly List<string> pending = new();
    readonly HashSet<string> warnedOnce = new();

    /// <summary>Where lines also go (standard error in the window host); null keeps them only for the state.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>Warnings go here; standard error by default.</summary>
    public TextWriter WarningSink { get; set; } = Console.Error;

    public int Count => pending.Count;

    public void Write(string line)
    {
        pending.Add(line);
        Echo?.WriteLine(line);
    }

    /// <summary>A warning for a person: written once per distinct text, to the log and the warning sink.</summary>
    public void Warn(string message)
    {
        if (!warnedOnce.Add(message)) return;
        pending.Add("warning: " + message);
        WarningSink.WriteLine("warning: " + message);
    }

    /// <summary>The lines since the last call.</summary>
    public List<string> Drain()
    {
        var lines = new List<string>(pending);
        pending.Clear();
        return lines;
    }

    public IReadOnlyList<string> Peek() => pending;
}
