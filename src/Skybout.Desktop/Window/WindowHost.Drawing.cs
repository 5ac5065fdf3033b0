using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Window;

/// <summary>One frame's picture: the game, the host's menus and strips, the F3 line, and a screenshot when asked.</summary>
public sealed partial class WindowHost
{
    /// <summary>What a button shows for its key: the binding of the device used last (a key, or the pad's button).</summary>
    string? KeyHint(Button b) => ButtonHints.Of(b, Settings.PlayerOne, session.PadUsedLast);

    /// <summary>One frame as the game shows it (for the benchmark).</summary>
    public void DrawFrame() => Draw(null);

    /// <summary>Draw the frame; with a path, save it as a PNG before it is shown. Returns an error text or null.</summary>
    string? Draw(string? screenshot)
    {
        // A landed hit or a vibration moves the whole view for a moment (never the HUD); reduce-motion stops it.
        renderer.Shake = session.Show.ShakeOffset(engine.Scene.Clock.Now);
        renderer.HitBoxes = session.HitBoxes;
        renderer.Inputs = session.ShowsInputs ? session.Inputs : null;
        // In menus hover and focus are one highlight: a moving mouse moves the focus.
        bool menu = session.IsMenuScene(engine.Scene);
        renderer.Highlight = new ButtonHighlight(
            session.Overlay != null || menu ? null : session.Pointer.Hovered,
            session.Pointer.Held,
            menu && session.Overlay == null ? session.Focus.Focused : null);
        BeginDrawing();
        renderer.BeginScreen(GetScreenWidth(), GetScreenHeight());
        renderer.DrawCanvas(engine);
        if (session.Overlay is { } overlay) overlay.Draw(renderer.Font);
        else
        {
            // The key strips are the player's (never a script's, nor over an ad); the title's way into the settings is everyone's.
            if (!scripted && engine.Ads.Showing == null)
            {
                strip.Draw(engine.Scene, Settings.PlayerOne, session.PadUsedLast, renderer.Font);
                versusStrip.Draw(engine.Scene, Settings, session.Devices.Seats, session.PadUsedLast, renderer.Font);
            }
            if (Online != null && session.OnlineFight) onlineStrip.Draw(Online, renderer.Font);
            if (IsTitle()) DrawSettingsButton();
        }
        // Where a player looks when they come back to the game, and where they go to mend things.
        if (engine.Prefs.NotSaving is { } why && (session.Overlay is OverlayMenu { Title: PlaySession.SettingsTitle } || (session.Overlay == null && IsTitle())))
            saveNotice.Draw(why, renderer.Font);
        renderer.EndScreen();
        string? error = screenshot != null ? Screenshots.Save(screenshot) : null;
        if (screenshotPending)
        {
            screenshotPending = false;
            // Not into the game's log: a scripted run's state lines stay the same with or without pictures.
            if (Folders.Screenshots() is not { } folder) Console.Error.WriteLine("warning: no folder for screenshots: " + Folders.NoHome);
            else
            {
                var file = Folders.NextScreenshot(folder);
                Console.Error.WriteLine(Screenshots.Save(file) is { } e ? "warning: " + e : $"screenshot saved to {file}");
            }
        }
        if (showFrameTime) FrameTime();
        EndDrawing();
        if (!drawnOnce) AfterFirstFrame();
        drawnOnce = true;
        return error;
    }

    /// <summary>Where the F3 line goes in the frame just drawn: a corner or edge where it covers none of the HUD.</summary>
    public Rect FrameTimeSpot()
    {
        covered ??= r => renderer.Covers(r) || Banners(r) ||
            (!scripted && strip.Area(engine.Scene, Settings.PlayerOne, session.PadUsedLast, renderer.Font) is { } line && Overlaps(line, r));
        return FrameTimeText.Spot(covered);
    }

    void FrameTime()
    {
        var at = FrameTimeSpot();
        var bg = new Raylib_cs.Color(0, 0, 0, 160);
        DrawRectangle((int)at.X, (int)at.Y, (int)at.W, (int)at.H, bg);
        renderer.Font.Draw(FrameTimeText.Of(GetFrameTime(), GetFPS()), new Vector2(at.X + 8, at.Y + 6), 20, Raylib_cs.Color.White);
    }

    bool Banners(Rect r)
    {
        foreach (var b in engine.Ads.Banners)
            if (b.IsVisible && Overlaps(AdPainter.BannerRect(b), r)) return true;
        return false;
    }

    static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}

/// <summary>The F3 line, built only when the figures change, and where it goes.</summary>
static class FrameTimeText
{
    /// <summary>Places for the line, by preference: the corners and edges of the picture.</summary>
    static readonly Rect[] Spots =
    [
        new(1042, 680, 230, 34), new(525, 680, 230, 34), new(8, 680, 230, 34), new(1042, 8, 230, 34), new(525, 8, 230, 34), new(8, 8, 230, 34),
    ];

    /// <summary>The first place where the line covers nothing of the HUD (the first of all when every one would).</summary>
    public static Rect Spot(Func<Rect, bool> covered)
    {
        foreach (var r in Spots)
            if (!covered(r)) return r;
        return Spots[0];
    }

    static int lastTenths = -1, lastFps = -1;
    static string text = "";

    public static string Of(float frameSeconds, int fps)
    {
        int tenths = (int)(frameSeconds * 10000);
        if (tenths != lastTenths || fps != lastFps)
        {
            lastTenths = tenths;
            lastFps = fps;
            text = $"{frameSeconds * 1000:0.0} ms  {fps} fps";
        }
        return text;
    }
}
