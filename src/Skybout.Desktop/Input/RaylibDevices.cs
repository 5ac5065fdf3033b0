using System.Numerics;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Platform;
using static Raylib_cs.Raylib;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Skybout.Desktop.Input;

/// <summary>
/// The devices as Raylib sees them, read once per drawn frame. A key pressed and let go between two polls never shows
/// in IsKeyPressed, but it is in Raylib's queue of pressed keys; a quick click is in the GLFW hook's list.
/// </summary>
public sealed class RaylibDevices : IInputDevices
{
    readonly bool[] queued = new bool[512];
    readonly List<bool> mouseChanges = new();
    bool f12;

    public bool Focused { get; private set; }
    public int Pad { get; private set; } = -1;
    public Vector2 Mouse { get; private set; }
    public bool MouseDown { get; private set; }
    public IReadOnlyList<bool> MouseChanges => mouseChanges;

    /// <summary>Once per drawn frame, before anything asks.</summary>
    public void Poll()
    {
        Array.Clear(queued);
        int k;
        while ((k = GetKeyPressed()) != 0)
            if (k > 0 && k < queued.Length) queued[k] = true;
        // With the key hook, F12 reaches only us (Raylib would save its own picture into the working directory).
        f12 = GlfwHooks.KeysInstalled && GlfwHooks.TakeF12();
        Focused = IsWindowFocused();
        Pad = FirstPad();
        Mouse = Letterbox.ToCanvas(GetMousePosition(), GetScreenWidth(), GetScreenHeight());
        MouseDown = IsMouseButtonDown(MouseButton.Left);
        mouseChanges.Clear();
        if (GlfwHooks.MouseInstalled) GlfwHooks.Drain(mouseChanges);
        else
        {
            if (IsMouseButtonPressed(MouseButton.Left)) mouseChanges.Add(true);
            if (IsMouseButtonReleased(MouseButton.Left)) mouseChanges.Add(false);
        }
    }

    /// <summary>The first gamepad plugged in, or -1.</summary>
    public static int FirstPad()
    {
        for (int i = 0; i < 4; i++) if (IsGamepadAvailable(i)) return i;
        return -1;
    }

    public bool KeyDown(KeyboardKey k) => IsKeyDown(k);
    public bool KeyPressed(KeyboardKey k) =>
        k == KeyboardKey.F12 && GlfwHooks.KeysInstalled ? f12 : IsKeyPressed(k) || ((int)k is > 0 and < 512 && queued[(int)k]);
    public bool KeyReleased(KeyboardKey k) => IsKeyReleased(k) || ((int)k is > 0 and < 512 && queued[(int)k] && !IsKeyDown(k));
    public bool PadDown(GamepadButton b) => Pad >= 0 && IsGamepadButtonDown(Pad, b);
    public bool PadPressed(GamepadButton b) => Pad >= 0 && IsGamepadButtonPressed(Pad, b);
    public bool PadReleased(GamepadButton b) => Pad >= 0 && IsGamepadButtonReleased(Pad, b);
    public float PadAxis(GamepadAxis a) => Pad >= 0 ? GetGamepadAxisMovement(Pad, a) : 0f;
    public bool PadPresent(int pad) => pad is >= 0 and < IInputDevices.PadSlots && IsGamepadAvailable(pad);
    public bool PadDown(int pad, GamepadButton b) => PadPresent(pad) && IsGamepadButtonDown(pad, b);
    public bool PadPressed(int pad, GamepadButton b) => PadPresent(pad) && IsGamepadButtonPressed(pad, b);
    public bool PadReleased(int pad, GamepadButton b) => PadPresent(pad) && IsGamepadButtonReleased(pad, b);
    public float PadAxis(int pad, GamepadAxis a) => PadPresent(pad) ? GetGamepadAxisMovement(pad, a) : 0f;
}
