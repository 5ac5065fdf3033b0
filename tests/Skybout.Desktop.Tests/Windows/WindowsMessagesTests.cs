using Skybout.Desktop.Platform;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>The Windows hook names keys by their place on the keyboard (the scan code), as GLFW does, so bindings mean the same keys on both systems.</summary>
public class WindowsMessagesTests
{
    [Theory]
    [InlineData(0x11, 'W')]
    [InlineData(0x1E, 'A')]
    [InlineData(0x32, 'M')]
    [InlineData(0x0B, '0')]
    [InlineData(0x39, 32)] // space
    [InlineData(0x1C, 257)] // enter, and the keypad's beside it (extended)
    [InlineData(0x11C, 335)]
    [InlineData(0x148, 265)] // the arrow up (extended) is not the keypad's 8
    [InlineData(0x48, 328)]
    [InlineData(0x4F, 321)]
    [InlineData(0x1D, 341)] // left and right control
    [InlineData(0x11D, 345)]
    [InlineData(0x3B, 290)] // F1, F10, F11, F12
    [InlineData(0x44, 299)]
    [InlineData(0x57, 300)]
    [InlineData(0x58, 301)]
    [InlineData(0x5B, -1)] // a key the game has no name for
    [InlineData(0x200, -1)]
    public void A_scan_code_gives_GLFWs_key_code(int scan, int glfw) => Assert.Equal(glfw, WindowsMessages.GlfwKey(scan));
}
