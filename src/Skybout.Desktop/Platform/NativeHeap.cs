using System.Runtime.InteropServices;

namespace Skybout.Desktop.Platform;

/// <summary>
/// The C heap's big blocks go back to the system when they are freed. glibc maps a block of 128 kB or more on its
/// own, but raises that threshold to the size of each such block freed, so after the first big picture every later
/// one (the font atlas while it is converted, a piece of music's float mix, the GL driver's copies of a texture) is
/// carved from the heap, and its pages stay with the process once it is freed: some 6 MB at the title. Fixed at
/// 512 kB, the threshold no longer moves (the smaller blocks a frame may ask for stay in the heap).
/// </summary>
static partial class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int Bytes = 512 * 1024;

    public static void ReturnBigBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, Bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator is left as it is.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
