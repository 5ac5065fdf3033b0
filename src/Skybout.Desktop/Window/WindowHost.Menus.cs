using System.Numerics;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;

namespace Skybout.Desktop.Window;

/// <summary>The window's side of the host's menus: the title's settings button, and what the menus change in the window.</summary>
public sealed partial class WindowHost
{
    bool IsTitle() => session.IsTitle();

    void DrawSettingsButton()
    {
        var mouse = session.Input.Mouse;
        bool hover = !scripted && PlaySession.SettingsButton.Contains(mouse);
        var r = PlaySession.SettingsButton.R();
        DrawRectangleRounded(r, 0.3f, 8, hover ? new Raylib_cs.Color(70, 100, 170, 230) : new Raylib_cs.Color(40, 60, 110, 200));
        renderer.Font.Draw(session.PadUsedLast ? "Settings  Start" : "Settings  F1", new Vector2(r.X + 16, r.Y + 13), 20, Raylib_cs.Color.White);
    }

    /// <summary>The window as the session changes it. A mode the window does not take is reported, so the last working one stays.</summary>
    sealed class RaylibWindow(WindowHost host) : IWindowControl
    {
        public bool SetFullscreen(bool on)
        {
            if (IsBorderless() != on) ToggleBorderlessWindowed();
            return IsBorderless() == on;
        }

        static bool IsBorderless() => IsWindowState(ConfigFlags.BorderlessWindowMode);

        public bool SetVSync(bool on)
        {
            if (on) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            return IsWindowState(ConfigFlags.VSyncHint) == on;
        }

        public void SetMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

        public void ToggleFrameTime() => host.showFrameTime = !host.showFrameTime;

        public void TakeScreenshot() => host.screenshotPending = true;

        public (int Width, int Height)? WindowedSize =>
            IsWindowFullscreen() || IsBorderless() ? null : (GetScreenWidth(), GetScreenHeight());
    }
}
