using System.Diagnostics;
using Skybout.Desktop.Platform;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// The window's hold on its X display. An X server whose last client left starts over, and a connection asked for
/// meanwhile fails: a window opened then crashed inside Raylib (tests open and close many in a row).
/// </summary>
public class XDisplayTests
{
    /// <summary>A test that runs an X server of its own: skipped with "no Xvfb" without one.</summary>
    public sealed class XvfbFactAttribute : FactAttribute
    {
        public XvfbFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "no Xvfb";
        }
    }

    [XvfbFact]
    public void A_display_starting_over_after_its_last_client_left_is_waited_for()
    {
        // Without -noreset: every time the one client below lets go, the server starts over.
        var psi = new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            var number = server.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(30)) && number.Result is { Length: > 0 }, "Xvfb did not start");
            var name = ":" + number.Result.Trim();
            // A connection asked for at once after the last one closed failed about one time in ten here.
            for (int i = 0; i < 200; i++)
                using (var held = XDisplay.Hold(name))
                    Assert.True(held != null, $"connection {i} to {name}, right after the last one closed, was refused");
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
