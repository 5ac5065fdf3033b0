namespace Skybout.Engine;

/// <summary>The diagnostic log. Lines are kept for the scripted run's state line and echoed to a sink if one is set.</summary>
[NotState]
public sealed class GameLog
{
    /// <summary>Lines kept between two state lines; the oldest go first, so a long session without a reader stays small.</summary>
    public const int MaxPending = 10_000;

    // Room for a long fight's lines from the start, so keeping them does not grow the list mid-fight.
    readonly List<string> pending = new(1024);
    readonly HashSet<string> warnedOnce = new();
    readonly object gate = new();

    /// <summary>Where lines also go (standard error in the window host); null keeps them only for the state.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>Warnings go here; standard error by default.</summary>
    public TextWriter WarningSink { get; set; } = Console.Error;

    /// <summary>Lines dropped because nobody read them in time.</summary>
    public long Dropped { get; private set; }

    /// <summary>While set, lines are dropped (frames run a second time after a rollback wrote theirs already).</summary>
    public bool Muted { get; set; }

    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    public void Write(string line)
    {
        if (Muted) return;
        lock (gate)
        {
            Keep(line);
            Echo?.WriteLine(line);
        }
    }

    /// <summary>A warning for a person: written once per distinct text, to the log and the warning sink.</summary>
    public void Warn(string message)
    {
        if (Muted) return;
        lock (gate)
        {
            if (!warnedOnce.Add(message)) return;
            Keep("warning: " + message);
            WarningSink.WriteLine("warning: " + message);
        }
    }

    void Keep(string line)
    {
        if (pending.Count >= MaxPending)
        {
            int drop = MaxPending / 2;
            pending.RemoveRange(0, drop);
            Dropped += drop;
        }
        pending.Add(line);
    }

    /// <summary>The lines since the last call.</summary>
    /// <summary>Forget the lines written since the last drain (a played session has nobody to read them).</summary>
    public void Discard()
    {
        lock (gate) pending.Clear();
    }

    public List<string> Drain()
    {
        lock (gate)
        {
            var lines = new List<string>(pending);
            pending.Clear();
            return lines;
        }
    }

    /// <summary>The lines not yet drained (a copy).</summary>
    public IReadOnlyList<string> Peek()
    {
        lock (gate) return pending.ToArray();
    }
}
