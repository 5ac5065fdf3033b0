/*
 * Checks how device events become key names and per-frame state. One test taps a key through a
 * whole play session and listens at its sink; the others feed a ManualInput by hand to an
 * InputFrame, where each Read takes in what happened since the last one.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Input;

/// <summary>The devices' events, in order, as the session takes them: taps inside one frame, pads that come and go.</summary>
public class InputEventsTests
{
    /// <summary>
    /// Records only key events, as "hold" or "release" and the name; the other callbacks are empty
    /// because these tests do not look at them.
    /// </summary>
    sealed class Keys : ISessionSink
    {
        public readonly List<string> Told = new();
        public void Key(string name, bool down) => Told.Add((down ? "hold " : "release ") + name);
        public void Button(Button b, PointerInput.ButtonAction action) { }
        public void Stick(Vector2 value) { }
        public void AdClosed() { }
    }

    /// <summary>
    /// The third value is the name the rules use, not the key pressed: in versus, kp1 belongs to
    /// the second player and arrives with the p2: prefix.
    /// </summary>
    [Theory]
    [InlineData("battle_arena8", "j", "j")]
    [InlineData("versus", "kp1", "p2:attack")]
    [InlineData("versus", "a", "left")]
    public void A_tap_inside_one_frame_reaches_the_game_for_one_step_under_its_players_name(string scene, string key, string rule)
    {
        var rig = new HostRig(scene, before: e =>
        {
            e.Prefs.SetInt("player_index", 5);
            e.Prefs.SetInt("player2_index", 12);
        });
        var keys = new Keys();
        rig.Session.Devices.Sink = keys;
        rig.Frames(3);
        rig.Input.Tap(key);
        // Press and release both happened before this frame, yet only the hold may be told now.
        // The release waits for the next frame, so the game sees the key down for one full step.
        rig.Frames();
        Assert.Equal(["hold " + rule], keys.Told);
        rig.Frames();
        Assert.Equal(["hold " + rule, "release " + rule], keys.Told);
    }

    [Fact]
    public void A_pad_pulled_out_holding_a_button_holds_nothing_when_it_comes_back()
    {
        var hands = new ManualInput();
        var frame = new InputFrame();
        hands.Pad = 1;
        hands.PressPad("rb");
        hands.SetAxis(PadAxes.LeftX, -1);
        frame.Read(hands);
        Assert.True(frame.PadPressed(1, "rb"));
        Assert.Equal(1, frame.Pad);
        Assert.Equal(-1, frame.PadAxis(1, PadAxes.LeftX));
        // The button is still held and the stick still pushed when the pad goes, and neither is
        // let go by hand. With no pad left, the frame reports -1 as the pad's number.
        hands.Plug(1, false);
        frame.Read(hands);
        Assert.Equal(-1, frame.Pad);
        hands.Plug(1);
        frame.Read(hands);
        Assert.False(frame.PadDown(1, "rb"));
        Assert.Equal(0, frame.PadAxis(1, PadAxes.LeftX));
    }

    [Fact]
    public void A_frame_holds_its_events_in_the_order_they_came()
    {
        var hands = new ManualInput();
        var frame = new InputFrame();
        hands.Mouse = new Vector2(10, 20);
        hands.Tap("g");
        hands.QuickClick();
        hands.Press("f");
        frame.Read(hands);
        Assert.Equal(["PointerMove 10 20", "KeyDown g", "KeyUp g", "PointerDown 10 20", "PointerUp 10 20", "KeyDown f"],
            frame.Events.Select(e => e.ToString()));
        // A tap counts as both pressed and released in the frame, although the key is up by the
        // end of it.
        Assert.True(frame.KeyPressed("g") && frame.KeyReleased("g") && !frame.KeyDown("g"));
        Assert.True(frame.KeyDown("f") && !frame.MouseDown && ((IInputDevices)frame).Clicked);
        // Nothing happened between the two reads, so there are no events: f is still down, but
        // pressed holds only for the frame in which it went down.
        frame.Read(hands);
        Assert.Empty(frame.Events);
        Assert.True(frame.KeyDown("f") && !frame.KeyPressed("f"));
    }
}
