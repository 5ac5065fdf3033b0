using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Platform;
using static Raylib_cs.Raylib;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Skybout.Desktop.Input;

/// <summary>
/// The window's devices through Raylib, as events in the game's own words: the only place that reads Raylib's input.
///
/// Raylib keeps only the state of the keys and the mouse button, sampled once a frame, so a press and its release
/// between two frames (a quick tap, a touchpad's click) would never show. GLFW, built into the Raylib we ship, tells
/// every key and button to a callback; its functions are not exported, but their addresses are in the library's
/// symbol table (<see cref="LoadedRaylib"/>), and callbacks of ours go in front of Raylib's: each change is noted in
/// order before it is passed on. F12 is kept from Raylib, which would save its own "screenshotNNN.png" into the
/// working directory beside the picture the game saves where it should. Where the hook cannot go in, the state is
/// sampled as Raylib has it (with its queue of pressed keys, so a tap still counts); a stripped library says so once.
/// Pads and the pointer's place are sampled each frame.
/// </summary>
public sealed unsafe class RaylibInput : IInputBackend
{
    const int Codes = 512;
    const int GlfwKeyF12 = 301;

    /// <summary>The game's key name of each key code (GLFW's codes are Raylib's), or null.</summary>
    static readonly string?[] NameOfCode = BuildNames();
    static readonly int[] NamedCodes = Enumerable.Range(0, Codes).Where(c => NameOfCode[c] != null).ToArray();

    static readonly (string Name, GamepadButton Button)[] Buttons =
    [
        (PadButtons.A, GamepadButton.RightFaceDown), (PadButtons.B, GamepadButton.RightFaceRight),
        (PadButtons.X, GamepadButton.RightFaceLeft), (PadButtons.Y, GamepadButton.RightFaceUp),
        (PadButtons.Up, GamepadButton.LeftFaceUp), (PadButtons.Down, GamepadButton.LeftFaceDown),
        (PadButtons.Left, GamepadButton.LeftFaceLeft), (PadButtons.Right, GamepadButton.LeftFaceRight),
        ("lb", GamepadButton.LeftTrigger1), ("rb", GamepadButton.RightTrigger1),
        ("lt", GamepadButton.LeftTrigger2), ("rt", GamepadButton.RightTrigger2),
        ("leftStick", GamepadButton.LeftThumb), ("rightStick", GamepadButton.RightThumb),
        (PadButtons.Back, GamepadButton.MiddleLeft), (PadButtons.Start, GamepadButton.MiddleRight),
    ];

    static readonly (string Name, GamepadAxis Axis)[] AxisOf =
    [
        (PadAxes.LeftX, GamepadAxis.LeftX), (PadAxes.LeftY, GamepadAxis.LeftY),
        ("rightX", GamepadAxis.RightX), ("rightY", GamepadAxis.RightY),
        ("leftTrigger", GamepadAxis.LeftTrigger), ("rightTrigger", GamepadAxis.RightTrigger),
    ];

    // ---- the hook: GLFW calls static functions, on the frame thread, while Raylib polls its events ----

    const int Capacity = 256;
    static readonly (bool Mouse, int Code, bool Down)[] Heard = new (bool, int, bool)[Capacity];
    static int heardCount;
    static nint hooked;
    static bool toldStripped;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouse;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;
    static readonly string[] Setters = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    /// <summary>Every change of the left mouse button is heard.</summary>
    public static bool MouseHooked { get; private set; }

    /// <summary>Every key is heard, in order, and F12 reaches only the game.</summary>
    public static bool KeysHooked { get; private set; }

    // ---- what the last poll saw ----

    readonly bool[] keyDown = new bool[Codes];
    // Keys held per name: "shift", "enter", ... have two keys each; the name goes up when the last one does.
    readonly int[] held = new int[KeyMap.Names.Length];
    readonly bool[] queued = new bool[Codes];
    readonly bool[] present = new bool[IInputDevices.PadSlots];
    readonly bool[] padDown = new bool[IInputDevices.PadSlots * Buttons.Length];
    readonly float[] axes = new float[IInputDevices.PadSlots * AxisOf.Length];
    bool? focused;
    Vector2 pointer = new(float.NaN, float.NaN);

    public void Attach(nint window) => Hook(window);

    public void Poll(List<InputEvent> into)
    {
        bool f = IsWindowFocused();
        if (focused != f) into.Add(InputEvent.Focus(f));
        focused = f;
        var at = Letterbox.ToCanvas(GetMousePosition(), GetScreenWidth(), GetScreenHeight());
        if (at != pointer) into.Add(InputEvent.PointerMove(at));
        pointer = at;
        for (int i = 0; i < heardCount; i++)
        {
            var (mouse, code, down) = Heard[i];
            if (mouse) into.Add(InputEvent.PointerButton(at, down));
            else Key(into, code, down);
        }
        heardCount = 0;
        if (!KeysHooked) SampleKeys(into);
        if (!MouseHooked)
        {
            if (IsMouseButtonPressed(MouseButton.Left)) into.Add(InputEvent.PointerButton(at, true));
            if (IsMouseButtonReleased(MouseButton.Left)) into.Add(InputEvent.PointerButton(at, false));
        }
        Pads(into);
    }

    void Key(List<InputEvent> into, int code, bool down)
    {
        if (code is < 0 or >= Codes || NameOfCode[code] is not { } name || keyDown[code] == down) return;
        keyDown[code] = down;
        int n = KeyMap.IndexOf(name);
        if (down ? held[n]++ == 0 : --held[n] == 0) into.Add(InputEvent.Key(name, down));
    }

    /// <summary>Without the hook: the keys' state now, and Raylib's queue of keys pressed since the last frame (a tap that is up again).</summary>
    void SampleKeys(List<InputEvent> into)
    {
        Array.Clear(queued);
        int k;
        while ((k = GetKeyPressed()) != 0)
            if (k is > 0 and < Codes) queued[k] = true;
        foreach (int c in NamedCodes)
        {
            bool down = IsKeyDown((KeyboardKey)c);
            if ((queued[c] || IsKeyPressed((KeyboardKey)c)) && !keyDown[c]) Key(into, c, true);
            Key(into, c, down);
        }
    }

    void Pads(List<InputEvent> into)
    {
        for (int p = 0; p < IInputDevices.PadSlots; p++)
        {
            bool available = IsGamepadAvailable(p);
            if (available != present[p])
            {
                present[p] = available;
                Array.Clear(padDown, p * Buttons.Length, Buttons.Length);
                Array.Clear(axes, p * AxisOf.Length, AxisOf.Length);
                into.Add(InputEvent.Plugged(p, available));
            }
            if (!available) continue;
            for (int b = 0; b < Buttons.Length; b++)
            {
                bool down = IsGamepadButtonDown(p, Buttons[b].Button);
                ref bool was = ref padDown[p * Buttons.Length + b];
                if (down == was) continue;
                was = down;
                into.Add(InputEvent.Button(p, Buttons[b].Name, down));
            }
            for (int a = 0; a < AxisOf.Length; a++)
            {
                float v = GetGamepadAxisMovement(p, AxisOf[a].Axis);
                ref float was = ref axes[p * AxisOf.Length + a];
                if (v == was) continue;
                was = v;
                into.Add(InputEvent.Axis(p, AxisOf[a].Name, v));
            }
        }
    }

    /// <summary>Controllers GLFW does not know yet: SDL-style mapping lines from the environment or the config folder.</summary>
    public static void LoadPadMappings()
    {
        foreach (var mappings in Platform.GamepadMappings.AtStart(static w => Console.Error.WriteLine("warning: " + w))) SetGamepadMappings(mappings);
    }

    /// <summary>Hook the window's mouse button and keys (after the window opened); where it fails, sampling stays.</summary>
    static void Hook(nint window)
    {
        if (!OperatingSystem.IsLinux() || window == 0) return;
        // A window opened anew has Raylib's own callbacks again.
        if (window != hooked)
        {
            MouseHooked = KeysHooked = false;
            heardCount = 0;
            hooked = window;
        }
        if (MouseHooked && KeysHooked) return;
        var found = new nint[Setters.Length];
        LoadedRaylib.Outcome outcome;
        try
        {
            outcome = LoadedRaylib.Find(Setters, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or FormatException or OverflowException)
        {
            return;
        }
        if (outcome == LoadedRaylib.Outcome.Stripped && !toldStripped)
        {
            toldStripped = true;
            Console.Error.WriteLine("warning: the Raylib library has no symbol table (stripped): a click or a key let go within one frame may be missed, and F12 also saves Raylib's own picture into the working folder");
        }
        if (!MouseHooked && found[0] != 0)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found[0];
            var previous = set(window, &OnMouseButton);
            // Raylib set none: nothing to pass on to, so put things back.
            if (previous == null) set(window, null);
            else
            {
                raylibMouse = previous;
                MouseHooked = true;
            }
        }
        if (!KeysHooked && found[1] != 0)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)found[1];
            var previous = set(window, &OnKey);
            if (previous == null) set(window, null);
            else
            {
                raylibKey = previous;
                KeysHooked = true;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release.
        if (button == 0 && action is 0 or 1 && heardCount < Capacity) Heard[heardCount++] = (true, 0, action == 1);
        raylibMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // GLFW: action 1 press, 0 release, 2 repeat (not a press of ours).
        if (action is 0 or 1 && heardCount < Capacity) Heard[heardCount++] = (false, key, action == 1);
        if (key != GlfwKeyF12) raylibKey(window, key, scancode, action, mods);
    }

    static string?[] BuildNames()
    {
        var names = new string?[Codes];
        void Name(KeyboardKey k, string name) => names[(int)k] = name;
        for (int i = 0; i < 26; i++) Name(KeyboardKey.A + i, ((char)('a' + i)).ToString());
        for (int i = 0; i < 10; i++)
        {
            Name(KeyboardKey.Zero + i, ((char)('0' + i)).ToString());
            // The keypad's digits are keys of their own (player two's fight buttons by default).
            Name(KeyboardKey.Kp0 + i, "kp" + i);
        }
        for (int i = 0; i < 12; i++) Name(KeyboardKey.F1 + i, "f" + (i + 1));
        Name(KeyboardKey.Space, "space");
        Name(KeyboardKey.Escape, "escape");
        Name(KeyboardKey.Enter, "enter");
        Name(KeyboardKey.KpEnter, "enter");
        Name(KeyboardKey.Left, "left");
        Name(KeyboardKey.Right, "right");
        Name(KeyboardKey.Up, "up");
        Name(KeyboardKey.Down, "down");
        Name(KeyboardKey.Tab, "tab");
        Name(KeyboardKey.Backspace, "backspace");
        Name(KeyboardKey.LeftShift, "shift");
        Name(KeyboardKey.RightShift, "shift");
        Name(KeyboardKey.LeftControl, "ctrl");
        Name(KeyboardKey.RightControl, "ctrl");
        Name(KeyboardKey.LeftAlt, "alt");
        Name(KeyboardKey.RightAlt, "alt");
        Name(KeyboardKey.Minus, "minus");
        Name(KeyboardKey.KpSubtract, "minus");
        Name(KeyboardKey.Equal, "equal");
        Name(KeyboardKey.Comma, "comma");
        Name(KeyboardKey.Period, "period");
        Name(KeyboardKey.Slash, "slash");
        Name(KeyboardKey.Semicolon, "semicolon");
        // Every name is one of the game's.
        foreach (var n in names)
            if (n != null && KeyMap.IndexOf(n) < 0) throw new InvalidOperationException($"\"{n}\" is not a key name of the game's");
        return names;
    }
}
