using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Skybout.Bench;

/// <summary>
/// Which methods were compiled on which thread, and when (the runtime's own events): a slow frame's compiling, by
/// name (BENCH_DETAIL with BENCH_JIT=1; the listener costs a little, so the figures are not taken with it).
/// </summary>
sealed partial class JitWatch : EventListener
{
    public readonly ConcurrentQueue<(long At, int Thread, string Name)> Compiled = new();

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    /// <summary>The calling thread's id as the runtime's events name it.</summary>
    public static int ThisThread => GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The JIT keyword at the verbose level: one event as each method starts compiling.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        string ns = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")]?.ToString() ?? "";
        string method = e.Payload[e.PayloadNames.IndexOf("MethodName")]?.ToString() ?? "";
        Compiled.Enqueue((e.TimeStamp.Ticks, (int)e.OSThreadId, ns + "::" + method));
    }

    /// <summary>What the given thread compiled between two <see cref="DateTime.UtcNow"/> ticks, most named first.</summary>
    public IEnumerable<string> On(int thread, long from, long to) =>
        Compiled.Where(c => c.Thread == thread && c.At >= from && c.At <= to).Select(c => c.Name);
}
