/*
 * Gathers one drawn frame's presses into flags for the window's commands and menus, from one of
 * two sources. FromDevices asks the keyboard and gamepad directly, while ScriptedPresses collects
 * key names through Pressed until Read turns them into the same flags and forgets them. The caller
 * names the pause key in both cases; the other keys are fixed here. Flags are worked out
 * independently, so with "escape" as the pause key one press sets both Pause and Back.
 */
using Skybout.Engine;
using static Raylib_cs.Raylib;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Window;

/// <summary>The host's own presses of one drawn frame: window keys and menu navigation.</summary>
public struct HostPresses
{
    public bool Pause, Settings, FrameTime, Fullscreen, Screenshot;
    public bool Up, Down, Left, Right, Tab, Accept, Back;

    /// <summary>From the keyboard and the first gamepad.</summary>
    public static HostPresses FromDevices(string pauseKey)
    {
        int pad = DeviceInput.Gamepad();
        // With no gamepad the index is negative, and the check on it comes first so that Raylib is
        // not asked about such a pad.
        bool P(GamepadButton b) => pad >= 0 && IsGamepadButtonPressed(pad, b);
        return new HostPresses
        {
            Pause = Key(pauseKey) || P(GamepadButton.MiddleRight),
            Settings = KeyPresses.Pressed(KeyboardKey.F1),
            FrameTime = KeyPresses.Pressed(KeyboardKey.F3),
            Fullscreen = KeyPresses.Pressed(KeyboardKey.F11),
            Screenshot = KeyPresses.Pressed(KeyboardKey.F12),
            Up = KeyPresses.Pressed(KeyboardKey.Up) || KeyPresses.Pressed(KeyboardKey.W) || P(GamepadButton.LeftFaceUp),
            Down = KeyPresses.Pressed(KeyboardKey.Down) || KeyPresses.Pressed(KeyboardKey.S) || P(GamepadButton.LeftFaceDown),
            Left = KeyPresses.Pressed(KeyboardKey.Left) || KeyPresses.Pressed(KeyboardKey.A) || P(GamepadButton.LeftFaceLeft),
            Right = KeyPresses.Pressed(KeyboardKey.Right) || KeyPresses.Pressed(KeyboardKey.D) || P(GamepadButton.LeftFaceRight),
            Tab = KeyPresses.Pressed(KeyboardKey.Tab),
            Accept = KeyPresses.Pressed(KeyboardKey.Enter) || KeyPresses.Pressed(KeyboardKey.KpEnter) || P(GamepadButton.RightFaceDown),
            Back = KeyPresses.Pressed(KeyboardKey.Escape) || KeyPresses.Pressed(KeyboardKey.Backspace) || P(GamepadButton.RightFaceRight),
        };
    }

    /// <summary>
    /// A name for which KeyMap has no key counts as not pressed, which leaves Pause to the pad's
    /// button alone.
    /// </summary>
    static bool Key(string name) => KeyMap.KeyOf(name) is { } k && KeyPresses.Pressed(k);
}

/// <summary>In a scripted run the host's presses are the script's key presses (hold or tap) since the last frame.</summary>
public sealed class ScriptedPresses
{
    /// <summary>
    /// Being a set, it counts a key tapped twice between two reads once; names match by exact case,
    /// so "F1" would not set Settings.
    /// </summary>
    readonly HashSet<string> pressed = new(StringComparer.Ordinal);

    /// <summary>Hooked to the script runner's key presses.</summary>
    public void Pressed(string key) => pressed.Add(key);

    public HostPresses Read(string pauseKey)
    {
        var p = new HostPresses
        {
            Pause = pressed.Contains(pauseKey),
            Settings = pressed.Contains("f1"),
            FrameTime = pressed.Contains("f3"),
            Fullscreen = pressed.Contains("f11"),
            Screenshot = pressed.Contains("f12"),
            Up = pressed.Contains("up"),
            Down = pressed.Contains("down"),
            Left = pressed.Contains("left"),
            Right = pressed.Contains("right"),
            Tab = pressed.Contains("tab"),
            Accept = pressed.Contains("enter"),
            Back = pressed.Contains("escape"),
        };
        // Emptied only after the flags are taken, so a press shows in one Read; a second Read in
        // the same frame would find nothing.
        pressed.Clear();
        return p;
    }
}
