/*
 * Builds the host's overlay menus and opens, nests and closes them over the running game.
 * OpenMenus turns one frame's presses into a pause or settings menu and hands it to Open, which
 * pushes it on the shared overlays stack; Pop and CloseMenus take menus off again. The engine
 * stays paused under MenuPause from the first menu pushed until the stack is empty, so each way
 * out has to end in CloseMenus. Settings items change the live game and window at once, while the
 * settings file is written only by SaveSettings.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Window;

/// <summary>The host's menus: pause (arenas, trials, stages), controls, and the settings reached from the title.</summary>
public sealed partial class PlaySession
{
    /// <summary>The title screen's way into the settings.</summary>
    public static readonly Rect SettingsButton = new(20, 20, 170, 46);

    public const string SettingsTitle = "Settings";

    /// <summary>
    /// Built once, so a volume label costs no new string when it is read. The index is the volume
    /// times 100, so a volume must lie within 0 to 1; Step keeps it there.
    /// </summary>
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    public bool IsTitle() => engine.Scene.Number == 0 && engine.Ads.Showing == null;

    /// <summary>Open a menu if this frame asks for one; true when one opened.</summary>
    bool OpenMenus(in HostPresses press, IInputDevices? input)
    {
        // An ad on show keeps menus shut, whatever was pressed.
        if (engine.Ads.Showing != null) return false;
        bool click = input != null && input.Clicked && IsTitle() && SettingsButton.Contains(input.Mouse);
        if (press.Pause && engine.Scene.CanPause) Open(PauseMenu());
        else if (press.Settings || click || (press.PadStart && IsMenuScene(engine.Scene))) Open(SettingsMenu());
        else return false;
        return true;
    }

    /// <summary>
    /// Pushes a menu on top; the one below stays on the stack and comes back when this one is
    /// popped.
    /// </summary>
    void Open(IOverlay menu)
    {
        // Only the first menu releases the held keys and pauses; a nested one, such as Controls
        // over Settings, finds both done.
        if (overlays.Count == 0)
        {
            Devices.ReleaseAll(engine);
            engine.Pause(MenuPause);
        }
        // A Close set beforehand is kept. Overlays of other types get their way out through their
        // constructor, as ControlsScreen does with Pop.
        if (menu is OverlayMenu m) m.Close ??= Pop;
        overlays.Push(menu);
    }

    void Pop()
    {
        // The check lets Pop run on an empty stack, where it just resumes the game.
        if (overlays.Count > 0) overlays.Pop();
        if (overlays.Count == 0) CloseMenus();
    }

    void CloseMenus()
    {
        overlays.Clear();
        engine.Resume(MenuPause);
        // The press that closed the menu is not the fighter's.
        Devices.MaskHeld();
        // Time left over from before the menu must not turn into steps on return.
        accumulator = 0;
    }

    OverlayMenu PauseMenu()
    {
        var m = new OverlayMenu("Paused") { Back = CloseMenus, ClosesOnPause = true };
        m.Items.Add(new OverlayMenu.Item { Label = "Resume", Activate = CloseMenus });
        m.Items.Add(new OverlayMenu.Item { Label = "Controls", Activate = OpenControls });
        m.Items.Add(new OverlayMenu.Item { Label = "Back to the title", Activate = BackToTitle });
        return m;
    }

    void OpenControls() => Open(new ControlsScreen(Settings.PlayerOne, () => PadUsedLast, SaveSettings, Pop, Settings.PlayerTwo));

    void BackToTitle()
    {
        // The menu pause is lifted before the title scene starts, and the recorder hears of the
        // load first.
        CloseMenus();
        recorder?.Loaded(0);
        engine.Start(0);
    }

    OverlayMenu SettingsMenu()
    {
        var m = new OverlayMenu(SettingsTitle) { Back = SaveAndClose, ClosesOnPause = true };
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Master volume",
            Value = () => Percent[(int)MathF.Round(Settings.MasterVolume * 100)],
            Adjust = d => { Settings.MasterVolume = Step(Settings.MasterVolume, d); window.SetMasterVolume(Settings.MasterVolume); },
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Music",
            Value = () => Percent[(int)MathF.Round(Settings.MusicVolume * 100)],
            Adjust = d => { Settings.MusicVolume = Step(Settings.MusicVolume, d); engine.Audio.MusicVolume = Settings.MusicVolume; },
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Effects",
            Value = () => Percent[(int)MathF.Round(Settings.EffectsVolume * 100)],
            Adjust = d => { Settings.EffectsVolume = Step(Settings.EffectsVolume, d); engine.Audio.EffectsVolume = Settings.EffectsVolume; },
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Fullscreen",
            Value = () => Settings.Fullscreen ? "on" : "off",
            Adjust = _ => ApplyFullscreen(!Settings.Fullscreen),
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Vertical sync",
            Value = () => Settings.VSync ? "on" : "off",
            Adjust = _ =>
            {
                // The setting flips only if the window took the change, so the label and the saved
                // value match the window.
                if (window.SetVSync(!Settings.VSync)) Settings.VSync = !Settings.VSync;
                else Console.Error.WriteLine("warning: the window could not change its vertical sync; keeping it as it is");
            },
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Pause on focus loss",
            Value = () => Settings.PauseOnFocusLoss ? "on" : "off",
            Adjust = _ => Settings.PauseOnFocusLoss = !Settings.PauseOnFocusLoss,
        });
        m.Items.Add(new OverlayMenu.Item { Label = "Controls", Activate = OpenControls });
        // Adding 3 before the remainder keeps a step back from going negative: mode 0 with d = -1
        // gives 2, and mode 2 with d = 1 gives 0.
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "On-screen controls",
            Value = () => Settings.NameOf(Settings.TouchControls),
            Adjust = d => Touch.Mode = Settings.TouchControls = (Game.Show.TouchMode)(((int)Settings.TouchControls + d + 3) % 3),
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Reduce motion",
            Value = () => Settings.ReduceMotion ? "on" : "off",
            Adjust = _ => Show.ReduceMotion = Settings.ReduceMotion = !Settings.ReduceMotion,
        });
        m.Items.Add(new OverlayMenu.Item { Label = "Save and close", Activate = SaveAndClose });
        return m;
    }

    /// <summary>
    /// Moves a volume to a whole tenth: 0.34 with d = 1 becomes 4.4, rounds to 4 and gives 0.4. At
    /// 1, a step up is clamped back to 1.
    /// </summary>
    static float Step(float v, int d) => Math.Clamp(MathF.Round(v * 10 + d) / 10, 0f, 1f);

    void SaveSettings()
    {
        // In fullscreen the size is null, and the last windowed size stays in the settings.
        if (window.WindowedSize is { } size)
        {
            Settings.WindowWidth = Math.Max(320, size.Width);
            Settings.WindowHeight = Math.Max(180, size.Height);
        }
        // Without a path nothing is written. A failed save is only reported, so SaveAndClose still
        // closes the menu.
        if (SettingsPath != null && Settings.Save(SettingsPath, static w => Console.Error.WriteLine("warning: " + w)) is { } error)
            Console.Error.WriteLine("warning: " + error);
    }

    void SaveAndClose()
    {
        SaveSettings();
        CloseMenus();
    }
}
