using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skybout.Desktop.Platform;

/// <summary>
/// A connection of our own to the X server while the window opens. An X server whose last client has left starts
/// over, and a window asked for meanwhile cannot reach it; Raylib then goes on into its GL set-up with no GL library
/// loaded and the process crashes. Held across the window's opening, our connection keeps the server from starting
/// over under it; a server that is starting over is asked again for a moment.
/// </summary>
static partial class XDisplay
{
    /// <summary>How long a display that does not answer is asked again.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The display named (DISPLAY when null) opened and held until disposed: null when it does not answer. Where
    /// there is no X display to hold (not Linux, no DISPLAY, no X library) the hold is empty and the window library
    /// is left to it.
    /// </summary>
    public static Held? Hold(string? name = null)
    {
        name ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return default(Held);
        var waited = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                var connection = XOpenDisplay(name);
                if (connection != 0) return new Held(connection);
                if (waited.Elapsed >= Patience) return null;
#pragma warning disable RS0030 // before the window opens: there is no frame to hold up
                Thread.Sleep(20);
#pragma warning restore RS0030
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default(Held);
        }
    }

    public readonly struct Held(nint connection) : IDisposable
    {
        public void Dispose()
        {
            if (connection != 0) _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XCloseDisplay(nint display);
}
