using Skybout.Desktop.Window;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// A gamepad came or went in the middle of a fight: the fight waits, the game paused beneath, until someone presses
/// a key or a button (or clicks), so nobody plays on without their pad.
/// </summary>
public sealed class PadNotice : IOverlay
{
    readonly OverlayMenu look;
    readonly Action close;

    public PadNotice(bool connected, Action close)
    {
        this.close = close;
        look = new OverlayMenu(connected ? "Controller connected" : "Controller disconnected");
        look.Body.Add(connected ? "A gamepad was plugged in." : "A gamepad was pulled out.");
        look.Body.Add("The fight waits: press any key or button to go on.");
    }

    public string Title => look.Title;

    public void Input(in HostPresses press, IInputDevices input)
    {
        if (AnyPress(input)) close();
    }

    static bool AnyPress(IInputDevices d)
    {
        if (d.MouseChanges.Contains(true)) return true;
        foreach (var e in KeyMap.All)
            if (d.KeyPressed(e.Key) || (e.Also != KeyboardKey.Null && d.KeyPressed(e.Also))) return true;
        for (int pad = 0; pad < IInputDevices.PadSlots; pad++)
        {
            if (!d.PadPresent(pad)) continue;
            foreach (var b in PadButtons.All)
                if (d.PadPressed(pad, b.Button)) return true;
        }
        return false;
    }

    public void Draw(TextFont font) => look.Draw(font);
}
