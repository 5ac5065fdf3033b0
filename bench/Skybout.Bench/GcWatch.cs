using System.Diagnostics.Tracing;

namespace Skybout.Bench;

/// <summary>
/// Full collections seen from the runtime's own events: those that stop every thread (blocking) apart from those
/// that run beside the game (background).
/// </summary>
sealed class GcWatch : EventListener
{
    int blocking, background;
    readonly System.Collections.Concurrent.ConcurrentQueue<string> reasons = new();

    /// <summary>Why each blocking one ran (the runtime's reason codes: 0 small allocations, 1 asked for, 4 large ones, ...).</summary>
    public IEnumerable<string> Reasons => reasons;

    public int Blocking => Volatile.Read(ref blocking);
    public int Background => Volatile.Read(ref background);

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at its informational level: one event per collection, nothing per allocation.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCStart", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        int depth = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Depth")], System.Globalization.CultureInfo.InvariantCulture);
        int type = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Type")], System.Globalization.CultureInfo.InvariantCulture);
        if (depth < 2) return;
        // Type 1 is a background collection; 0 (non-concurrent) and 2 (foreground) stop the game.
        if (type == 1) Interlocked.Increment(ref background);
        else
        {
            Interlocked.Increment(ref blocking);
            reasons.Enqueue($"reason {e.Payload[e.PayloadNames.IndexOf("Reason")]}, type {type} at {System.Diagnostics.Stopwatch.GetTimestamp() / 1_000_000} ms");
        }
    }
}
