using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skybout.Bench;

/// <summary>Real key events through the X server (XTest), as a keyboard would send them, on a connection of its own.</summary>
sealed partial class XKeys : IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(X11)] private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    readonly nint display = XOpenDisplay(0);
    readonly Dictionary<string, bool> down = new();

    public void Dispose()
    {
        foreach (var (k, d) in down)
            if (d) Send(k, false);
        if (display != 0) XCloseDisplay(display);
    }

    /// <summary>Give the keyboard to the game's window (there is no window manager under Xvfb to do it).</summary>
    public void FocusGame()
    {
        var psi = new ProcessStartInfo("xdotool", "search --onlyvisible --name ^Skybout$") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit();
        if (id == null || !ulong.TryParse(id, out ulong window)) throw new InvalidOperationException("no Skybout window found (xdotool)");
        XSetInputFocus(display, (nuint)window, 1, 0);
        XFlush(display);
    }

    /// <summary>Press or let go, only when that changes anything.</summary>
    public void Set(string key, bool isDown)
    {
        if (down.TryGetValue(key, out bool was) && was == isDown) return;
        if (!down.ContainsKey(key) && !isDown) return;
        Send(key, isDown);
    }

    public void Send(string key, bool isDown)
    {
        down[key] = isDown;
        nuint sym = key == "space" ? 0x20u : (nuint)key[0];
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, sym), isDown ? 1 : 0, 0);
        XFlush(display);
    }
}

/// <summary>
/// Presses d or a at random moments from a thread of its own (so a press lands anywhere in a frame), holds it until
/// the game has seen it, lets go, and waits a little before the next.
/// </summary>
sealed class KeySender : IDisposable
{
    readonly Thread thread;
    readonly ManualResetEventSlim seen = new();
    volatile bool stop;
    long sent;
    volatile string? held;

    public KeySender(int trials)
    {
        thread = new Thread(() => Loop(trials)) { IsBackground = true, Name = "key sender" };
        thread.Start();
    }

    public bool Done { get; private set; }

    /// <summary>The key pressed and not yet seen by the game, if any.</summary>
    public string? Held => held;

    /// <summary>The game saw the key: when it was sent (Stopwatch ticks), the first time only.</summary>
    public bool TrySee(out long sentAt)
    {
        sentAt = Interlocked.Read(ref sent);
        if (held == null || seen.IsSet) return false;
        seen.Set();
        return true;
    }

    void Loop(int trials)
    {
        using var keys = new XKeys();
        var rng = new Random(23);
        using var pause = new ManualResetEventSlim();
        for (int t = 0; t < trials && !stop; t++)
        {
            pause.Wait(rng.Next(120, 400));
            string key = t % 2 == 0 ? "d" : "a";
            seen.Reset();
            held = key;
            Interlocked.Exchange(ref sent, Stopwatch.GetTimestamp());
            keys.Send(key, true);
            seen.Wait(2000);
            pause.Wait(60);
            held = null;
            keys.Send(key, false);
            pause.Wait(120);
        }
        Done = true;
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(5000);
        seen.Dispose();
    }
}
