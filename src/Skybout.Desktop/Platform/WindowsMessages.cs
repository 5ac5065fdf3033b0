using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Skybout.Desktop.Platform;

/// <summary>
/// The window's input on Windows, where the Raylib we ship exports nothing of GLFW to hook: a window procedure of
/// ours goes in front of GLFW's on the window's HWND (subclassing), hears every press and release of the left
/// mouse button and of the keys, in order, and passes each message on, except F12's, which Raylib would answer by
/// saving its own "screenshotNNN.png" into the working directory. Keys are told by their scan code, as GLFW tells
/// them (the key's place on the keyboard, not its letter in the layout), as GLFW's key codes.
/// </summary>
static unsafe partial class WindowsMessages
{
    const uint KeyDown = 0x100, KeyUp = 0x101, SysKeyDown = 0x104, SysKeyUp = 0x105, LeftButtonDown = 0x201, LeftButtonUp = 0x202;
    const int WindowProcedure = -4;

    static nint hooked, glfwProcedure;
    static Action<bool, int, bool>? heard;

    /// <summary>
    /// Put our procedure in front of the window's; <paramref name="hear"/> is told (mouse?, GLFW key code, down?) for
    /// each change, on the thread that polls the window's events. False where it cannot go in.
    /// </summary>
    [SupportedOSPlatform("windows")]
    public static bool Install(nint hwnd, Action<bool, int, bool> hear)
    {
        if (hwnd == 0) return false;
        heard = hear;
        if (hwnd == hooked) return true;
        nint previous = SetWindowLongPtrW(hwnd, WindowProcedure, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&Procedure);
        if (previous == 0) return false;
        glfwProcedure = previous;
        hooked = hwnd;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    static nint Procedure(nint hwnd, uint message, nuint wParam, nint lParam)
    {
        switch (message)
        {
            case LeftButtonDown or LeftButtonUp:
                heard?.Invoke(true, 0, message == LeftButtonDown);
                break;
            case KeyDown or KeyUp or SysKeyDown or SysKeyUp:
            {
                bool down = message is KeyDown or SysKeyDown;
                // Bit 30: the key was down already (a repeat, not a press); bits 16-23 and 24: the scan code, extended.
                bool repeat = down && (lParam & (1 << 30)) != 0;
                int key = GlfwKey((int)((lParam >> 16) & 0x1FF));
                if (!repeat && key >= 0) heard?.Invoke(false, key, down);
                if (key == GlfwF12) return 0;
                break;
            }
        }
        return CallWindowProcW(glfwProcedure, hwnd, message, wParam, lParam);
    }

    const int GlfwF12 = 301;

    /// <summary>GLFW's key code for a scan code (0x100 set for the extended ones), or -1 for a key the game has no name for.</summary>
    internal static int GlfwKey(int scan) => scan is >= 0 and < 0x200 ? Keys[scan] : -1;

    static readonly int[] Keys = BuildKeys();

    static int[] BuildKeys()
    {
        var keys = new int[0x200];
        Array.Fill(keys, -1);
        void Row(int firstScan, string glfwLetters)
        {
            for (int i = 0; i < glfwLetters.Length; i++) keys[firstScan + i] = glfwLetters[i];
        }
        // The letter rows and the digits, in their places on the keyboard (GLFW's codes for them are their ASCII capitals).
        Row(0x10, "QWERTYUIOP");
        Row(0x1E, "ASDFGHJKL");
        Row(0x2C, "ZXCVBNM");
        Row(0x02, "1234567890");
        (int Scan, int Key)[] named =
        [
            (0x39, 32), (0x01, 256), (0x1C, 257), (0x0F, 258), (0x0E, 259), // space, escape, enter, tab, backspace
            (0x14D, 262), (0x14B, 263), (0x150, 264), (0x148, 265), // right, left, down, up
            (0x2A, 340), (0x1D, 341), (0x38, 342), (0x36, 344), (0x11D, 345), (0x138, 346), // shifts, controls, alts
            (0x0C, 45), (0x0D, 61), (0x33, 44), (0x34, 46), (0x35, 47), (0x27, 59), // - = , . / ;
            (0x52, 320), (0x4F, 321), (0x50, 322), (0x51, 323), (0x4B, 324), (0x4C, 325), (0x4D, 326), (0x47, 327), (0x48, 328), (0x49, 329), // keypad 0-9
            (0x4A, 333), (0x11C, 335), // keypad minus, keypad enter
        ];
        foreach (var (scan, key) in named) keys[scan] = key;
        // F1-F10 follow each other; F11 and F12 sit apart.
        for (int i = 0; i < 10; i++) keys[0x3B + i] = 290 + i;
        keys[0x57] = 300;
        keys[0x58] = GlfwF12;
        return keys;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nuint wParam, nint lParam);
}
