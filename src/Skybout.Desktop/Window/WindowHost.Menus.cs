using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;

namespace Skybout.Desktop.Window;

/// <summary>The host's menus: pause (arenas, trials, stages), controls, and the settings reached from the title.</summary>
public sealed partial class WindowHost
{
    /// <summary>The title screen's way into the settings.</summary>
    public static readonly Rect SettingsButton = new(20, 20, 170, 46);

    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    bool IsTitle() => engine.Scene.Number == 0 && engine.Ads.Showing == null;

    /// <summary>Open a menu if this frame asks for one; true when one opened.</summary>
    bool OpenMenus(in HostPresses press, Vector2 mouse, bool click)
    {
        if (engine.Ads.Showing != null) return false;
        if (press.Pause && engine.Scene.CanPause) Open(PauseMenu());
        else if (press.Settings || (click && IsTitle() && SettingsButton.Contains(mouse))) Open(SettingsMenu());
        else return false;
        return true;
    }

    void Open(OverlayMenu menu)
    {
        if (overlays.Count == 0)
        {
            devices.ReleaseAll(engine);
            engine.Pause(MenuPause);
        }
        overlays.Push(menu);
    }

    void Pop()
    {
        if (overlays.Count > 0) overlays.Pop();
        if (overlays.Count == 0) CloseMenus();
    }

    void CloseMenus()
    {
        overlays.Clear();
        engine.Resume(MenuPause);
        // The press that closed the menu is not the fighter's.
        devices.MaskHeld();
        accumulator = 0;
    }

    void Navigate(in HostPresses press)
    {
        var m = overlays.Peek();
        if (press.Up) m.Move(-1);
        else if (press.Down) m.Move(1);
        else if (press.Left) m.Adjust(-1);
        else if (press.Right) m.Adjust(1);
        else if (press.Accept) m.Activate();
        else if (press.Back || (press.Pause && m.Title == "Paused"))
        {
            if (m.Back != null) m.Back();
            else Pop();
        }
    }

    OverlayMenu PauseMenu()
    {
        var m = new OverlayMenu("Paused") { Back = CloseMenus };
        m.Items.Add(new OverlayMenu.Item { Label = "Resume", Activate = CloseMenus });
        m.Items.Add(new OverlayMenu.Item { Label = "Controls", Activate = () => overlays.Push(ControlsMenu()) });
        m.Items.Add(new OverlayMenu.Item { Label = "Back to the title", Activate = BackToTitle });
        return m;
    }

    void BackToTitle()
    {
        CloseMenus();
        recorder?.Loaded(0);
        engine.Start(0);
    }

    OverlayMenu ControlsMenu()
    {
        string K(string op) => KeyLabels.Of(Settings.Keys.TryGetValue(op, out var k) ? k : "?");
        var m = new OverlayMenu("Controls");
        m.Body.AddRange(
        [
            "Move and fly:  A / D or the arrows, the joystick, left stick",
            $"Attack:  Space or {K("attack_player")}, the attack button, pad A",
            $"Shoot:  {K("shoot")}, the shot button, pad X",
            $"Defend (hold):  {K("pointerDown")}, the defence button, pad B",
            $"Charge (hold):  {K("aura_pointerDown")}, the charge button, pad Y",
            $"Pause:  {KeyLabels.Of(Settings.PauseKey)} or Start      Back:  Esc or Back",
            "Menus:  mouse, or arrows / Tab and Enter, D-pad and A",
            "F11 fullscreen    F12 screenshot    F3 frame time    F1 settings",
        ]);
        m.Items.Add(new OverlayMenu.Item { Label = "Back", Activate = Pop });
        return m;
    }

    OverlayMenu SettingsMenu()
    {
        var m = new OverlayMenu("Settings") { Back = SaveAndClose };
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Master volume",
            Value = () => Percent[(int)MathF.Round(Settings.MasterVolume * 100)],
            Adjust = d => { Settings.MasterVolume = Step(Settings.MasterVolume, d); SetMasterVolume(Settings.MasterVolume); },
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
            Adjust = _ => { Settings.Fullscreen = !Settings.Fullscreen; ToggleBorderlessWindowed(); },
        });
        m.Items.Add(new OverlayMenu.Item
        {
            Label = "Vertical sync",
            Value = () => Settings.VSync ? "on" : "off",
            Adjust = _ =>
            {
                Settings.VSync = !Settings.VSync;
                if (Settings.VSync) SetWindowState(ConfigFlags.VSyncHint);
                else ClearWindowState(ConfigFlags.VSyncHint);
            },
        });
        m.Items.Add(new OverlayMenu.Item { Label = "Controls", Activate = () => overlays.Push(ControlsMenu()) });
        m.Items.Add(new OverlayMenu.Item { Label = "Save and close", Activate = SaveAndClose });
        return m;
    }

    static float Step(float v, int d) => Math.Clamp(MathF.Round(v * 10 + d) / 10, 0f, 1f);

    void SaveAndClose()
    {
        if (!IsWindowFullscreen() && !IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Settings.WindowWidth = Math.Max(320, GetScreenWidth());
            Settings.WindowHeight = Math.Max(180, GetScreenHeight());
        }
        if (SettingsPath != null && Settings.Save(SettingsPath) is { } error) Console.Error.WriteLine("warning: " + error);
        CloseMenus();
    }

    void DrawSettingsButton()
    {
        var mouse = Letterbox.ToCanvas(GetMousePosition(), GetScreenWidth(), GetScreenHeight());
        bool hover = !scripted && SettingsButton.Contains(mouse);
        var r = SettingsButton.R();
        DrawRectangleRounded(r, 0.3f, 8, hover ? new Raylib_cs.Color(70, 100, 170, 230) : new Raylib_cs.Color(40, 60, 110, 200));
        renderer.Font.Draw("Settings  F1", new Vector2(r.X + 16, r.Y + 13), 20, Raylib_cs.Color.White);
    }
}
