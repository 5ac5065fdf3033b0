using System.Runtime.InteropServices;

namespace Skybout.Bench;

/// <summary>
/// The GL counter (bench/gl/glcount.c) when this process was started with it in LD_PRELOAD: real draw calls per
/// frame and the time of each buffer swap (CLOCK_MONOTONIC, the clock behind <see cref="System.Diagnostics.Stopwatch"/>).
/// </summary>
static unsafe class GlCount
{
    static readonly delegate* unmanaged<long> drawsLastFrame, lastSwapNs;

    static GlCount()
    {
        var preload = Environment.GetEnvironmentVariable("LD_PRELOAD") ?? "";
        var path = preload.Split(':', ' ').FirstOrDefault(p => p.EndsWith("libglcount.so", StringComparison.Ordinal));
        if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return;
        drawsLastFrame = (delegate* unmanaged<long>)NativeLibrary.GetExport(lib, "skybout_gl_draws_last_frame");
        lastSwapNs = (delegate* unmanaged<long>)NativeLibrary.GetExport(lib, "skybout_gl_last_swap_ns");
        Available = true;
    }

    public static bool Available { get; }

    /// <summary>GL draw calls between the last two swaps.</summary>
    public static long DrawsLastFrame => Available ? drawsLastFrame() : -1;

    /// <summary>When the last swap returned, in <see cref="System.Diagnostics.Stopwatch"/> ticks (nanoseconds on Linux).</summary>
    public static long LastSwap => Available ? lastSwapNs() : 0;
}
