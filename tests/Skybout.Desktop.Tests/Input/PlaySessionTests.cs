/*
 * Plays the real engine through a HostRig: a test changes the hand-fed keyboard, mouse or pad,
 * runs frames so that the session reads them, then checks the engine's input, preferences, scene,
 * focus or overlay. Input has no effect until a frame has run. One frame is one logic step of 1/60
 * second, and Tap and TapPad take two, one with the key down and one after its release. Each test
 * builds its own rig, so no state passes between them.
 */
using System.Numerics;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Input;

/// <summary>A player's hands on the real game through the host's input path (no window): keys, mouse, pad.</summary>
public class PlaySessionTests
{
    /// <summary>
    /// The preferences are set in the before callback, which runs ahead of Engine.Start, so both
    /// fighters are already chosen when the arena loads.
    /// </summary>
    static HostRig Fight() => new("battle_arena8", before: e =>
    {
        e.Prefs.SetInt("player_index", 5);
        e.Prefs.SetInt("enemy_index", 12);
    });

    /// <summary>
    /// First throws when no active object is tagged Player, so a scene without a fighter fails here
    /// rather than later.
    /// </summary>
    static GameObject Fighter(HostRig rig) => rig.Engine.Scene.Objects.First(o => o.Tag == "Player" && o.ActiveInScene);

    /// <summary>
    /// Letters and arrows must end in the same two rule names; the last two columns say which.
    /// </summary>
    [Theory]
    [InlineData("w", "d", "up", "right")]
    [InlineData("up", "right", "up", "right")]
    [InlineData("s", "a", "down", "left")]
    [InlineData("down", "left", "down", "left")]
    public void WASD_and_the_arrows_fly_and_move_the_fighter_under_the_rules_key_names(string vertical, string side, string rulesUp, string rulesSide)
    {
        var rig = Fight();
        rig.Frames(30);
        var me = Fighter(rig);
        if (rulesUp == "down")
        {
            // Up first, so there is room to fly down.
            rig.Input.Press("up");
            // 0.6 seconds is 36 frames of climbing.
            rig.Seconds(0.6);
            rig.Input.Release("up");
            rig.Frames();
        }
        // Flying (a side key held as well would win: the fighter then runs and falls).
        var start = me.Position;
        // The start was taken before the press, so the distance covers 2 + 18 = 20 frames of
        // flight; the sign of the half-unit threshold follows the direction.
        rig.Input.Press(vertical);
        rig.Frames(2);
        // The rules see the names they read, whichever key did it.
        Assert.True(rig.Engine.Input.GetKey(rulesUp), $"{vertical} did not reach the game as \"{rulesUp}\"");
        // The physical letters must not leak through beside the rules' own names.
        Assert.False(rig.Engine.Input.GetKey("w") || rig.Engine.Input.GetKey("s"));
        rig.Seconds(0.3);
        float flown = me.Position.Y - start.Y;
        Assert.True(rulesUp == "up" ? flown > 0.5f : flown < -0.5f, $"flew {flown:0.00} from {start}");
        rig.Input.Release(vertical);
        rig.Input.Press(side);
        rig.Frames(2);
        Assert.True(rig.Engine.Input.GetKey(rulesSide));
        // Sampled after the first two frames, so only the 18 frames of the next 0.3 seconds count
        // as movement.
        float x = me.Position.X;
        rig.Seconds(0.3);
        Assert.True(rulesSide == "right" ? me.Position.X - x > 0.5f : me.Position.X - x < -0.5f, $"moved {me.Position.X - x:0.00}");
    }

    [Fact]
    public void A_rebound_key_works_its_action_and_the_old_key_no_longer_does()
    {
        var settings = new Settings();
        var keys = settings.PlayerOne;
        // The bindings are changed before the rig is built, so the session starts with them. The
        // action's index is looked up by name, and Bound means the key was taken without a
        // conflict.
        Assert.Equal(PlayerBindings.Outcome.Bound, keys.TryBindKey(keys.IndexOf("moveUp"), 0, "t", out _));
        Assert.Equal(PlayerBindings.Outcome.Bound, keys.TryBindKey(keys.IndexOf("attack"), 0, "f", out _));
        var rig = new HostRig("battle_arena8", settings);
        var script = new StringWriter();
        // The recorder writes the session down as script lines. They must hold the rules' names,
        // so pressing t appears as "hold up".
        rig.Session.Record(new SessionRecorder(script), rig.Engine.Scene.Number, 3);
        rig.Frames(20);
        rig.Input.Press("t");
        rig.Input.Press("f");
        rig.Frames();
        // The new keys arrive under the names the rules read: t as up, f as j.
        Assert.True(rig.Engine.Input.GetKey("up"));
        Assert.True(rig.Engine.Input.GetKey("j"));
        rig.Input.Release("t");
        rig.Input.Release("f");
        rig.Input.Press("j");
        rig.Frames();
        // J is nobody's now: it must not reach the game as the attack's "j".
        Assert.False(rig.Engine.Input.GetKey("j"));
        Assert.Contains("hold up", script.ToString());
        Assert.Contains("hold j", script.ToString());
        Assert.DoesNotContain("hold t", script.ToString());
    }

    [Fact]
    public void Button_hints_show_the_binding_of_the_device_used_last()
    {
        var rig = Fight();
        var keys = rig.Session.Settings.PlayerOne;
        // These are the bindings the running session itself uses, so the change needs no new rig.
        keys.TryBindKey(keys.IndexOf("attack"), 0, "f", out _);
        rig.Frames(5);
        var attack = rig.Button("attack_player");
        // A local function rather than a value, so that the device used last is read again at each
        // check.
        string? Hint() => ButtonHints.Of(attack, keys, rig.Session.PadUsedLast);
        Assert.Equal("F", Hint());
        rig.Input.Pad = 0;
        rig.TapPad("x");
        // The hint names the pad button bound to attack, not the x that was just pressed; any pad
        // press is enough to switch device.
        Assert.Equal("RB", Hint());
        // The l key is not the attack's binding either; it only makes the keyboard the last device
        // again.
        rig.Tap("l");
        Assert.Equal("F", Hint());
        // A scene's own key: Enter on the keyboard, A on the pad.
        var skip = new Button { Key = "enter" };
        Assert.Equal(("Enter", "A"), (ButtonHints.Of(skip, keys, false), ButtonHints.Of(skip, keys, true)));
    }

    [Fact]
    public void With_every_move_key_rebound_the_arrows_and_Enter_still_work_the_menus()
    {
        var settings = new Settings();
        var keys = settings.PlayerOne;
        foreach (var (action, key) in new[] { ("moveUp", "t"), ("moveDown", "g"), ("moveLeft", "f"), ("moveRight", "h") })
        {
            // Each direction is left with a letter, so the arrows below can work only as fixed
            // menu keys.
            keys.SetKeys(keys.IndexOf(action), key);
        }
        var rig = new HostRig(settings: settings);
        rig.Frames(2);
        rig.Tap("down");
        // The arrow moves the focus one step, from Story to Survival, and the rebound g moves it
        // one more, to Battle.
        Assert.Equal("Survival", rig.Session.Focus.Focused?.OnClick);
        rig.Tap("g");
        Assert.Equal("Battle_mode", rig.Session.Focus.Focused?.OnClick);
        rig.Tap("enter");
        Assert.Equal("Menu_battle8", rig.Scene);
    }

    [Fact]
    public void A_menu_opened_with_no_input_takes_Enter_on_its_first_button()
    {
        var rig = new HostRig();
        rig.Frames(3);
        // No key or pointer has moved the focus yet, so Enter must find one set by default.
        rig.Tap("enter");
        // The title's first button is Story.
        Assert.Equal(1, rig.Engine.Prefs.GetInt("story"));
    }

    [Fact]
    public void The_title_comes_back_with_the_focus_on_the_mode_the_player_left_it_by()
    {
        var rig = new HostRig();
        rig.Frames(3);
        // Battle (two down from Story), out to its first screen, and back with Escape.
        rig.Tap("down");
        rig.Tap("down");
        rig.Tap("enter");
        Assert.Equal("Menu_battle8", rig.Scene);
        rig.Tap("escape");
        Assert.Equal("title", rig.Scene);
        rig.Frames();
        Assert.Equal("Battle", rig.Session.Focus.Focused?.Label);
        // The pointer's way out counts the same: Versus, and Back from its first pick.
        rig.Input.Mouse = rig.Centre("Versus") + new Vector2(3, 0);
        rig.Frames();
        // The second position, one frame after the first, makes a real pointer movement, and only
        // a moving mouse takes the focus. Enter then works on Versus.
        rig.Input.Mouse = rig.Centre("Versus");
        rig.Frames();
        rig.Tap("enter");
        Assert.Equal("versus_pick_one", rig.Scene);
        rig.Input.Mouse = rig.Centre("reset") + new Vector2(3, 0);
        rig.Frames();
        rig.Input.Mouse = rig.Centre("reset");
        // This time the way out is a click, so the title has to remember Versus whether the player
        // left by key or pointer.
        rig.Input.QuickClick();
        rig.Frames(2);
        Assert.Equal("title", rig.Scene);
        Assert.Equal("Versus", rig.Session.Focus.Focused?.Label);
        rig.Tap("enter");
        Assert.Equal("versus_pick_one", rig.Scene);
    }

    [Fact]
    public void A_selection_screen_opens_on_the_last_pick()
    {
        var rig = new HostRig("Menu_battle8", before: e => e.Prefs.SetInt("player_index", 7));
        rig.Frames(2);
        rig.Tap("enter");
        // Enter was pressed without moving the focus, so the value stays 7 only if the screen
        // opened on that fighter; any other focus would have stored its own index.
        Assert.Equal(7, rig.Engine.Prefs.GetInt("player_index"));
        Assert.Equal("Menu_battle_enemy8", rig.Scene);
    }

    [Fact]
    public void Arrows_move_the_focus_while_the_mouse_rests_on_another_button_and_only_a_moving_mouse_takes_it()
    {
        var rig = new HostRig();
        // The pointer is put on Quit and then left still, so it must not pull the focus back after
        // the arrow moves it.
        rig.Input.Mouse = rig.Centre("QuitGame");
        rig.Frames(3);
        rig.Tap("down");
        rig.Frames(2);
        Assert.Equal("Survival", rig.Session.Focus.Focused?.OnClick);
        // Three units of movement stay inside the button, and that is enough for the mouse to take
        // the focus.
        rig.Input.Mouse += new Vector2(3, 0);
        rig.Frames();
        Assert.Equal("QuitGame", rig.Session.Focus.Focused?.OnClick);
        rig.Tap("up");
        rig.Tap("enter");
        // Enter works the focus (Battle, above Quit), not the button under the resting mouse.
        Assert.Equal(1, rig.Engine.Prefs.GetInt("battlemode"));
        Assert.False(rig.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("pre3", "scene_03", "enter", null)]
    [InlineData("pre3", "scene_03", "space", null)]
    [InlineData("pre4", "scene_04", null, "a")]
    [InlineData("pre20_3", "battle_arena3", "space", null)]
    [InlineData("Video_tournament", "battle_arena8", "space", null)]
    [InlineData("Video_tournament2", "battle_arena8_2", null, "a")]
    public void Story_screens_and_videos_skip_with_Enter_Space_or_pad_A(string scene, string next, string? key, string? pad)
    {
        var rig = new HostRig(scene, before: e => e.Prefs.SetInt("storyscene", 1));
        // -1 stands for no pad connected, so the keyboard rows run without one.
        rig.Input.Pad = pad != null ? 0 : -1;
        rig.Frames(20);
        if (pad is { } b) rig.TapPad(b);
        else rig.Tap(key!);
        // The skip need not happen in the very frame of the press: the next scene has up to one
        // second, or 60 frames, to appear.
        Assert.True(rig.Until(() => rig.Scene == next, 1), $"still in {rig.Scene}");
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_one_click()
    {
        var rig = new HostRig();
        rig.Input.Mouse = rig.Centre("Battle_mode");
        rig.Frames(2);
        // Both the press and the release come before the next frame reads the mouse. At that
        // moment the button is already up, so only the events can tell that there was a click.
        rig.Input.QuickClick();
        rig.Frames();
        Assert.Equal(1, rig.Engine.Prefs.GetInt("battlemode"));
        Assert.Equal("Menu_battle8", rig.Scene);
    }

    [Fact]
    public void The_pause_menu_opens_on_Resume_and_Enter_resumes_whatever_the_mouse_rests_on()
    {
        // The throwaway menu below lends only its geometry: its three blank items give the layout
        // from which ItemRect(1), the second item, is taken. The number of items has to match the
        // pause menu's for the pointer to rest on Controls.
        var rig = Fight();
        // The mouse rests where the menu's Controls item will be.
        rig.Input.Mouse = new OverlayMenu("Paused") { Items = { new() { Label = "" }, new() { Label = "" }, new() { Label = "" } } }.ItemRect(1).Centre;
        rig.Frames(10);
        rig.Tap("p");
        Assert.IsType<OverlayMenu>(rig.Session.Overlay);
        rig.Frames(3);
        rig.Tap("enter");
        // Had the resting mouse held the focus, Enter would have worked Controls instead of
        // closing the menu.
        Assert.Null(rig.Session.Overlay);
        Assert.False(rig.Engine.IsPaused);
    }

    [Fact]
    public void With_a_pad_alone_from_the_title_through_battle_mode_both_screens_a_fight_and_pause_back_to_the_title()
    {
        var rig = new HostRig();
        rig.Input.Pad = 0;
        rig.Frames(3);
        // Story, Survival, Battle: two steps down, then A.
        rig.TapPad("dpadDown");
        rig.TapPad("dpadDown");
        rig.TapPad("a");
        Assert.Equal("Menu_battle8", rig.Scene);
        rig.Frames(2);
        // The stick moves the focus too: one fighter to the right.
        rig.Input.SetAxis("leftX", 1f);
        // One frame with the stick out and one with it centred make a single step, so the stored
        // index below is 1.
        rig.Frames();
        rig.Input.SetAxis("leftX", 0f);
        rig.Frames();
        rig.TapPad("a");
        Assert.Equal((1, "Menu_battle_enemy8"), (rig.Engine.Prefs.GetInt("player_index"), rig.Scene));
        rig.Frames(2);
        rig.TapPad("a");
        // The fight is not there as soon as A is tapped; Until runs frames for at most its default
        // of 5 seconds.
        Assert.True(rig.Until(() => rig.Scene == "battle_arena8"), "the fight did not load");
        rig.Frames(30);
        rig.TapPad("a");
        rig.TapPad("start");
        var pause = Assert.IsType<OverlayMenu>(rig.Session.Overlay);
        Assert.Equal("Paused", pause.Title);
        // Two steps down from Resume reach the third item, which leads back to the title.
        rig.TapPad("dpadDown");
        rig.TapPad("dpadDown");
        rig.TapPad("a");
        Assert.Equal("title", rig.Scene);
        Assert.Null(rig.Session.Overlay);
        // Start opens the settings from a menu, and their Controls; B backs out of both.
        rig.TapPad("start");
        Assert.Equal("Settings", rig.Session.Overlay?.Title);
        // Controls is the seventh item of the settings, six steps below the first. A new item
        // above it changes this count.
        for (int i = 0; i < 6; i++) rig.TapPad("dpadDown");
        rig.TapPad("a");
        Assert.Equal("Controls", rig.Session.Overlay?.Title);
        // B closes one layer at a time: first Controls, then the settings below it.
        rig.TapPad("b");
        Assert.Equal("Settings", rig.Session.Overlay?.Title);
        rig.TapPad("b");
        Assert.Null(rig.Session.Overlay);
        // And B goes back from a menu, as Escape does.
        rig.TapPad("a");
        Assert.NotEqual("title", rig.Scene);
        rig.TapPad("b");
        Assert.True(rig.Until(() => rig.Scene == "title", 2), "B did not go back");
    }

    [Fact]
    public void Losing_the_window_mid_fight_pauses_it_unless_the_setting_is_off()
    {
        // Both values run the same steps, so the overlay and the engine's pause must each follow
        // the setting exactly.
        foreach (bool setting in new[] { true, false })
        {
            var rig = new HostRig("battle_arena8", new Settings { PauseOnFocusLoss = setting });
            rig.Frames(10);
            rig.Input.Focused = false;
            rig.Frames(2);
            Assert.Equal(setting, rig.Session.Overlay is OverlayMenu { Title: "Paused" });
            Assert.Equal(setting, rig.Engine.IsPaused);
        }
        // Outside a fight, losing the window must open nothing.
        var menu = new HostRig();
        menu.Frames(2);
        menu.Input.Focused = false;
        menu.Frames(2);
        Assert.Null(menu.Session.Overlay);
    }

    [Fact]
    public void Alt_Enter_toggles_fullscreen_like_F11_and_a_mode_the_window_refuses_keeps_the_last_one()
    {
        var settings = new Settings();
        var rig = new HostRig(settings: settings);
        rig.Frames(2);
        // Alt stays down through the whole tap and is released only after the checks, so Enter is
        // read as part of the chord.
        rig.Input.Press("alt");
        rig.Tap("enter");
        Assert.True(settings.Fullscreen && rig.Window.Fullscreen);
        // Alt+Enter is not Enter: the focused Story button was not pressed.
        Assert.Equal(0, rig.Engine.Prefs.GetInt("story"));
        rig.Input.Release("alt");
        rig.Tap("f11");
        Assert.False(settings.Fullscreen);
        // From here the window refuses the change. The setting must stay false, which means it may
        // not be switched ahead of the window's answer.
        rig.Window.FullscreenFails = true;
        rig.Tap("f11");
        Assert.False(settings.Fullscreen);
    }

    [Fact]
    public void The_input_path_allocates_nothing_frame_after_frame()
    {
        var rig = Fight();
        rig.Input.Pad = 0;
        rig.Input.Press("w");
        rig.Input.PressPad("b");
        // Four seconds of warm-up let one-time work and growing buffers do their allocating before
        // anything is measured.
        rig.Frames(240);
        // Frames of a held key and a held pad button, in windows: the least of them is the steady state.
        long least = long.MaxValue;
        // Taking the least of five windows discards those in which something occasional allocated;
        // a cost paid in every frame would show in all five.
        for (int w = 0; w < 5; w++)
        {
            // The counter covers only this thread, which is enough because the rig runs its frames
            // on the calling thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The bound is 960 bytes, under 8 a frame. Even the smallest .NET object takes 24 bytes in
        // a 64-bit process, so one allocation per frame would come to 2880 and fail.
        Assert.True(least < 120 * 8, $"{least} bytes over 120 frames");
    }
}
