using System.Diagnostics.Tracing;

namespace Skybout.Bench;

/// <summary>
/// Large-object allocations seen from the runtime's allocation ticks (every one of 100 kB or more makes one): what
/// lands in the large-object heap, which only a full collection empties (BENCH_LOH=1 with the title child).
/// </summary>
sealed class LohWatch : EventListener
{
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Seen = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at its verbose level: the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        // Allocation kind 1: large objects.
        if (Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("AllocationKind")], System.Globalization.CultureInfo.InvariantCulture) != 1) return;
        int size = e.PayloadNames.IndexOf("ObjectSize");
        long bytes = size >= 0 ? Convert.ToInt64(e.Payload[size], System.Globalization.CultureInfo.InvariantCulture) : 0;
        Seen.Enqueue($"{bytes / 1024} kB {e.Payload[e.PayloadNames.IndexOf("TypeName")]}");
    }
}
