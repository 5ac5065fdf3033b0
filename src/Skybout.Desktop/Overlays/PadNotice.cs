using Skybout.Desktop.Window;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;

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
        var events = d.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind is InputKind.PointerDown or InputKind.KeyDown || (events[i].Kind == InputKind.PadDown && d.PadPresent(events[i].Pad)))
                return true;
        return false;
    }

    public void Draw(TextFont font) => look.Draw(font);
}
