/*
 * Plays real fights through a HostRig and checks when the on-screen controls are hidden and
 * whether a press still gets through. The tests set mouse or key state on rig.Input, run frames,
 * then read the result from rig.Session.Touch and from the fighter's animation state. The rig is
 * built anew in each test, so no state carries over. Clicks, keys, the TouchControls setting, a
 * script's press and the settings screen are covered in turn.
 */
using Skybout.Engine;
using Skybout.Game.Show;
using Skybout.Desktop.Overlays;

namespace Skybout.Desktop.Tests.Input;

/// <summary>The on-screen controls on a desktop: out of the way while keys play, there once the mouse is used.</summary>
public class TouchControlsTests
{
    /// <summary>
    /// Tells an attack by the animator's state name, so any state whose name begins with "attack"
    /// counts.
    /// </summary>
    static bool Attacking(GameObject fighter) => fighter.GetComponent<Animator>()!.State.StartsWith("attack", StringComparison.Ordinal);

    /// <summary>
    /// Single fails the test unless the scene holds exactly one joystick.
    /// </summary>
    static Joystick Stick(HostRig rig) => rig.Engine.Scene.FindComponents<Joystick>().Single();

    [Fact]
    public void Keys_hide_the_controls_a_click_in_the_fight_brings_them_and_a_hidden_button_takes_no_click()
    {
        var rig = new HostRig("battle_arena6");
        rig.Frames(5);
        var touch = rig.Session.Touch;
        var attack = rig.Button("attack_player");
        Assert.True(touch.Hides(attack) && touch.Hides(Stick(rig)), "the controls show before the mouse was used");

        // A click where the hidden attack button is: it brings the controls out, and presses nothing.
        var fighter = rig.Engine.Scene.FindWithTag("Player")!.GetComponent<Skybout.Game.Combat.PlayerFighter>()!;
        // The pointer stays here for both clicks, so the sole difference between them is whether
        // the button was showing.
        rig.Input.Mouse = attack.Rect.Centre;
        rig.Input.QuickClick();
        rig.Frames();
        Assert.False(touch.Hides(attack));
        Assert.False(Attacking(fighter.Owner), "the click on the hidden button attacked");

        // Now shown, the same click attacks.
        rig.Input.QuickClick();
        rig.Frames();
        Assert.True(Attacking(fighter.Owner), "the click on the shown button did not attack");

        rig.Seconds(0.6);
        rig.Tap("d");
        Assert.True(touch.Hides(attack), "a key in the fight left the controls up");
        // F12 and the like are the window's, not the player's hands on the fight.
        rig.Input.Mouse = new System.Numerics.Vector2(640, 300);
        // The tap of D hid the controls, so this click has to bring them back before F12 can be
        // shown to leave them up.
        rig.Input.QuickClick();
        rig.Frames();
        rig.Tap("f12");
        Assert.False(touch.Hides(attack));
    }

    [Theory]
    [InlineData(TouchMode.Always, false)]
    [InlineData(TouchMode.Never, true)]
    public void The_setting_keeps_them_up_or_away_whatever_the_hands_do(TouchMode mode, bool hidden)
    {
        var rig = new HostRig("battle_arena6", new Settings { TouchControls = mode });
        rig.Frames(5);
        // The click is the real trial for Never, as it would bring the controls out; the key
        // further down is the trial for Always, as it would put them away.
        rig.Input.Mouse = new System.Numerics.Vector2(640, 300);
        rig.Input.QuickClick();
        rig.Frames();
        Assert.Equal(hidden, rig.Session.Touch.Hides(Stick(rig)));
        rig.Tap("d");
        Assert.Equal(hidden, rig.Session.Touch.Hides(Stick(rig)));
    }

    [Fact]
    public void A_scripts_presses_work_the_buttons_drawn_or_not()
    {
        var rig = new HostRig("battle_arena6");
        rig.Frames(5);
        Assert.True(rig.Session.Touch.Hides(rig.Button("attack_player")));
        // The script names the button instead of clicking at a point, and the check above proves
        // it was hidden at the time.
        new ScriptRunner(rig.Engine, TextWriter.Null).Execute("press attack_player");
        rig.Frames();
        Assert.True(Attacking(rig.Engine.Scene.FindWithTag("Player")!));
    }

    [Fact]
    public void The_settings_screen_switches_the_controls_and_reduce_motion_at_once()
    {
        var rig = new HostRig();
        rig.Frames(3);
        rig.Tap("f1");
        // The walk down the menu ends on an exact label, so the text here must match the item's.
        var menu = Assert.IsType<OverlayMenu>(rig.Session.Overlay);
        while (menu.Items[menu.Focus].Label != "On-screen controls") rig.Tap("down");
        // One step right must land on Always, and both the live mode and the stored setting must
        // follow without the menu being closed.
        rig.Tap("right");
        Assert.Equal((TouchMode.Always, TouchMode.Always), (rig.Session.Touch.Mode, rig.Session.Settings.TouchControls));
        rig.Tap("down");
        Assert.Equal("Reduce motion", menu.Items[menu.Focus].Label);
        rig.Tap("right");
        Assert.True(rig.Session.Show.ReduceMotion && rig.Session.Settings.ReduceMotion);
    }
}
