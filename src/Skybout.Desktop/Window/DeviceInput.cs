using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Window;

/// <summary>
/// Keyboard and gamepad into the input snapshot. A key tapped between two logic steps still counts as down for one
/// step. The gamepad's left stick moves the on-screen joystick, its D-pad means the direction keys, A attacks
/// ("space"), X shoots, B defends and Y charges (held), Back is Escape.
/// </summary>
public sealed class DeviceInput
{
    const float StickDeadZone = 0.25f;

    readonly bool[] latched = new bool[KeyMap.All.Length];
    readonly bool[] sent = new bool[KeyMap.All.Length];
    readonly bool[] masked = new bool[KeyMap.All.Length];
    readonly PointerInput pointer;
    bool padMovesStick;

    readonly bool[] hostOnly = new bool[KeyMap.All.Length];

    public DeviceInput(PointerInput pointer) => this.pointer = pointer;

    /// <summary>
    /// Keys that belong to the host (menus, pictures, fullscreen): not given to the game and not recorded, so that a
    /// replay in the window does not open a menu the player opened.
    /// </summary>
    public void SetHostKeys(params string[] names)
    {
        for (int i = 0; i < KeyMap.All.Length; i++) hostOnly[i] = Array.IndexOf(names, KeyMap.All[i].Name) >= 0;
    }

    public ISessionSink? Sink { get; set; }

    /// <summary>The first gamepad plugged in, or -1.</summary>
    public static int Gamepad()
    {
        for (int i = 0; i < 4; i++) if (IsGamepadAvailable(i)) return i;
        return -1;
    }

    public void Poll(GameEngine engine)
    {
        int pad = Gamepad();
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            if (hostOnly[i]) continue;
            var e = keys[i];
            bool down = IsKeyDown(e.Key) || (e.Also != KeyboardKey.Null && IsKeyDown(e.Also));
            if (KeyPresses.Pressed(e.Key) || (e.Also != KeyboardKey.Null && KeyPresses.Pressed(e.Also))) latched[i] = true;
            down |= latched[i] || (pad >= 0 && PadHolds(pad, e.Name));
            if (masked[i])
            {
                if (down) down = false;
                else masked[i] = false;
            }
            if (down == sent[i]) continue;
            sent[i] = down;
            engine.Input.SetKey(e.Name, down);
            Sink?.Key(e.Name, down);
        }
        if (pad >= 0) PollPad(engine, pad);
        else if (padMovesStick)
        {
            padMovesStick = false;
            if (!pointer.IsDragging) pointer.SetStick(engine, Vector2.Zero);
        }
    }

    /// <summary>A logic step ran: taps have been seen.</summary>
    public void AfterStep() => Array.Clear(latched);

    /// <summary>Keys held now reach the game only after they were let go (the press that closed a menu).</summary>
    public void MaskHeld()
    {
        Array.Fill(masked, true);
        Array.Clear(latched);
    }

    /// <summary>Forget every key (the window lost focus, or a menu took over).</summary>
    public void ReleaseAll(GameEngine engine)
    {
        for (int i = 0; i < sent.Length; i++)
        {
            if (!sent[i]) continue;
            sent[i] = false;
            engine.Input.SetKey(KeyMap.All[i].Name, false);
            Sink?.Key(KeyMap.All[i].Name, false);
        }
    }

    static bool PadHolds(int pad, string name) => name switch
    {
        "left" => IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        "right" => IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
        "up" => IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
        "down" => IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
        "space" => IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
        "escape" => IsGamepadButtonDown(pad, GamepadButton.MiddleLeft),
        "p" => IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
        _ => false,
    };

    void PollPad(GameEngine engine, int pad)
    {
        var v = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (v.Length() > StickDeadZone)
        {
            if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
            // Coarse steps keep a recording short and a replay exact.
            v = new Vector2(MathF.Round(v.X * 20) / 20, MathF.Round(v.Y * 20) / 20);
            padMovesStick = true;
            pointer.SetStick(engine, v);
        }
        else if (padMovesStick)
        {
            padMovesStick = false;
            if (!pointer.IsDragging) pointer.SetStick(engine, Vector2.Zero);
        }
        if (engine.Ads.Showing != null) return;
        PadButton(engine, pad, GamepadButton.RightFaceLeft, "shoot", hold: false);
        PadButton(engine, pad, GamepadButton.RightFaceRight, "pointerDown", hold: true);
        PadButton(engine, pad, GamepadButton.RightFaceUp, "aura_pointerDown", hold: true);
    }

    void PadButton(GameEngine engine, int pad, GamepadButton button, string op, bool hold)
    {
        bool pressed = IsGamepadButtonPressed(pad, button), released = IsGamepadButtonReleased(pad, button);
        if (!pressed && !released) return;
        var b = ButtonKeys.Find(engine.Scene, op);
        if (b == null || !b.Interactable) return;
        if (!hold)
        {
            if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Click);
        }
        else if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Down);
        else if (b.IsHeld) pointer.Apply(engine, b, PointerInput.ButtonAction.Up);
    }
}
