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
        bool P(GamepadButton b) => pad >= 0 && IsGamepadButtonPressed(pad, b);
        return new HostPresses
        {
            Pause = Key(pauseKey) || P(GamepadButton.MiddleRight),
            Settings = IsKeyPressed(KeyboardKey.F1),
            FrameTime = IsKeyPressed(KeyboardKey.F3),
            Fullscreen = IsKeyPressed(KeyboardKey.F11),
            Screenshot = IsKeyPressed(KeyboardKey.F12),
            Up = IsKeyPressed(KeyboardKey.Up) || IsKeyPressed(KeyboardKey.W) || P(GamepadButton.LeftFaceUp),
            Down = IsKeyPressed(KeyboardKey.Down) || IsKeyPressed(KeyboardKey.S) || P(GamepadButton.LeftFaceDown),
            Left = IsKeyPressed(KeyboardKey.Left) || IsKeyPressed(KeyboardKey.A) || P(GamepadButton.LeftFaceLeft),
            Right = IsKeyPressed(KeyboardKey.Right) || IsKeyPressed(KeyboardKey.D) || P(GamepadButton.LeftFaceRight),
            Tab = IsKeyPressed(KeyboardKey.Tab),
            Accept = IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter) || P(GamepadButton.RightFaceDown),
            Back = IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.Backspace) || P(GamepadButton.RightFaceRight),
        };
    }

    static bool Key(string name) => KeyMap.KeyOf(name) is { } k && IsKeyPressed(k);
}

/// <summary>In a scripted run the host's presses come from the keys the script sets: a key counts when it becomes set.</summary>
public sealed class ScriptedPresses
{
    readonly HashSet<string> wasSet = new(StringComparer.Ordinal);

    public HostPresses Read(InputState input, string pauseKey) => new()
    {
        Pause = Went(input, pauseKey),
        Settings = Went(input, "f1"),
        FrameTime = Went(input, "f3"),
        Fullscreen = Went(input, "f11"),
        Screenshot = Went(input, "f12"),
        Up = Went(input, "up"),
        Down = Went(input, "down"),
        Left = Went(input, "left"),
        Right = Went(input, "right"),
        Tab = Went(input, "tab"),
        Accept = Went(input, "enter"),
        Back = Went(input, "escape"),
    };

    bool Went(InputState input, string key)
    {
        bool now = input.IsSet(key);
        bool before = now ? !wasSet.Add(key) : wasSet.Remove(key);
        return now && !before;
    }
}
