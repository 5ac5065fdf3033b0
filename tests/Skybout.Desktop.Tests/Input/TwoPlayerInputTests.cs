/*
 * Checks that two players on one machine stay apart, from the physical key or pad to the name the
 * game reads. Player one's input arrives under plain names such as "left" and "j", player two's
 * under names that start with "p2:". The tests press keys or pad buttons on rig.Input, run frames,
 * then look at the engine's input, the fighters, the focused button or the overlay. Pads must take
 * a seat with A before they act for a player. The last test records such a session and replays it
 * as a script, comparing the two end states.
 */
using System.Text.Json.Nodes;
using Skybout.Desktop.Tests.Window;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Combat;
using Skybout.Game.Versus;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Input;

/// <summary>Two players on one machine, through the host's input path: one keyboard split in two, pads that join a player, recordings.</summary>
public class TwoPlayerInputTests
{
    /// <summary>
    /// Fixes both picks through the callback, so the positions and health the tests compare do not
    /// hang on other preferences.
    /// </summary>
    static HostRig Versus(Settings? settings = null) => new("versus", settings, e =>
    {
        e.Prefs.SetInt("player_index", 5);
        e.Prefs.SetInt("player2_index", 12);
    });

    /// <summary>
    /// Takes the first object with the tag that is active in the scene and throws when there is
    /// none.
    /// </summary>
    static GameObject Side(HostRig rig, string tag) => rig.Engine.Scene.Objects.First(o => o.Tag == tag && o.ActiveInScene);

    /// <summary>
    /// A case's expected name must be listed here, or nothing would check that it is down. "kp1"
    /// stands beside "p2:attack" to show that a key translated for player two does not also arrive
    /// under its plain name.
    /// </summary>
    static readonly string[] Watched = ["left", "up", "j", "kp1", "p2:left", "p2:up", "p2:attack", "p2:shoot", "p2:defend", "p2:charge"];

    [Theory]
    [InlineData("versus", "a", "left")]
    [InlineData("versus", "w", "up")]
    [InlineData("versus", "j", "j")]
    [InlineData("versus", "left", "p2:left")]
    [InlineData("versus", "up", "p2:up")]
    [InlineData("versus", "kp1", "p2:attack")]
    [InlineData("versus", "kp2", "p2:shoot")]
    [InlineData("versus", "kp3", "p2:defend")]
    [InlineData("versus", "kp5", "p2:charge")]
    // Where one plays the arrows are player one's, and the keypad's keys plain keys.
    [InlineData("battle_arena8", "left", "left")]
    [InlineData("battle_arena8", "up", "up")]
    [InlineData("battle_arena8", "kp1", "kp1")]
    [InlineData("practice", "left", "left")]
    public void Each_key_reaches_the_game_as_its_players_name(string scene, string key, string name)
    {
        var rig = new HostRig(scene);
        rig.Frames(3);
        rig.Input.Press(key);
        rig.Frames();
        // Compares every watched name, so one press must set the expected name and leave the other
        // nine up: "left" in versus gives "p2:left" and not "left".
        foreach (var n in Watched) Assert.Equal(n == name, rig.Engine.Input.GetKey(n));
    }

    [Fact]
    public void The_arrows_move_player_twos_fighter_and_its_keypad_swing_costs_player_one_health()
    {
        var rig = Versus();
        rig.Frames(20);
        var (one, two) = (Side(rig, "Player"), Side(rig, "enemy"));
        // Starting places, kept to prove that the arrow moves player two alone: oneX must stay
        // exactly equal, twoX must end up larger than the final X.
        float oneX = one.Position.X, twoX = two.Position.X;
        rig.Input.Press("left");
        rig.Seconds(0.3);
        rig.Input.Release("left");
        rig.Frames(2);
        Assert.Equal(oneX, one.Position.X);
        // The gap is positive, so player two still stands to the right, and is now close enough
        // for the swings that follow to land.
        Assert.InRange(two.Position.X - one.Position.X, 1, 2.4);
        rig.Tap("kp1");
        rig.Frames(10);
        // One hit takes 20 from the starting 2000, which gives 1980; a second hit from the same
        // tap would leave 1960 and fail.
        Assert.Equal(1980, one.GetComponent<VersusFighter>()!.health);
        // Player one's way back: WASD and J.
        rig.Seconds(0.5);
        rig.Tap("j");
        rig.Frames(10);
        Assert.Equal(1980, two.GetComponent<VersusFighter>()!.health);
        Assert.True(twoX > two.Position.X);
    }

    [Fact]
    public void Player_twos_keys_are_rebound_on_their_own_and_saved_under_their_own_names()
    {
        var settings = new Settings();
        var two = settings.PlayerTwo;
        Assert.Equal(PlayerBindings.Outcome.Bound, two.TryBindKey(two.IndexOf("attack"), 0, "kp0", out _));
        // Player two's set has its own conflicts: J is player one's, free here.
        Assert.Equal(PlayerBindings.Outcome.Bound, two.TryBindKey(two.IndexOf("shoot"), 0, "j", out _));
        // "kp0" went to attack above, so this bind is refused and holder reports the index of the
        // action that has it. Defend keeps "kp3", which the last line of the test confirms.
        Assert.Equal(PlayerBindings.Outcome.Conflict, two.TryBindKey(two.IndexOf("defend"), 0, "kp0", out int holder));
        Assert.Equal(two.IndexOf("attack"), holder);
        var rig = Versus(settings);
        rig.Frames(3);
        rig.Input.Press("kp0");
        rig.Input.Press("j");
        rig.Frames();
        Assert.True(rig.Engine.Input.GetKey("p2:attack"));
        Assert.True(rig.Engine.Input.GetKey("p2:shoot"));
        // J now sits in both players' sets; in versus the press comes out as player two's shoot
        // and not as player one's "j" as well.
        Assert.False(rig.Engine.Input.GetKey("j"));

        var json = JsonNode.Parse(settings.ToJson())!;
        Assert.Equal("kp0", json["keysPlayerTwo"]!["attack"]!.GetValue<string>());
        var back = new Settings();
        // Reads the saved form into fresh settings; any warning raised on the way fails the test.
        back.Apply(json.AsObject(), "test", w => Assert.Fail(w));
        Assert.Equal(("kp0", "j", "kp3"), (back.PlayerTwo.FirstKey("attack"), back.PlayerTwo.FirstKey("shoot"), back.PlayerTwo.FirstKey("defend")));
    }

    [Fact]
    public void Each_pick_screen_answers_its_own_players_keys_only()
    {
        var rig = new HostRig("versus_pick_one");
        rig.Frames(2);
        var first = rig.Session.Focus.Focused;
        rig.Tap("right"); // player two's arrow: not on player one's screen
        Assert.Same(first, rig.Session.Focus.Focused);
        rig.Tap("d");
        var moved = rig.Session.Focus.Focused;
        Assert.NotSame(first, moved);
        rig.Tap("j"); // player one's attack picks
        Assert.Equal("versus_pick_two", rig.Scene);
        // Ties the stored pick to the button that had the focus: a player_index of 3, say, needs
        // an OnClick of "player3".
        Assert.Equal(moved!.OnClick, "player" + rig.Engine.Prefs.GetInt("player_index"));

        rig.Frames(2);
        first = rig.Session.Focus.Focused;
        // The same check mirrored: on player two's screen D must leave the focus alone, while the
        // arrows move it and "kp1" picks.
        rig.Tap("d");
        Assert.Same(first, rig.Session.Focus.Focused);
        rig.Tap("right");
        rig.Tap("right");
        Assert.NotSame(first, rig.Session.Focus.Focused);
        rig.Tap("kp1");
        Assert.Equal("versus_place", rig.Scene);
        Assert.Equal(2, rig.Engine.Prefs.GetInt("player2_index"));
    }

    [Fact]
    public void Pads_join_with_A_on_the_pick_screens_and_each_plays_for_its_player()
    {
        // Player two's pick is set beforehand because this test starts the fight without going
        // through that screen.
        var rig = new HostRig("versus_pick_one", before: e => e.Prefs.SetInt("player2_index", 3));
        rig.Input.Plug(0);
        rig.Input.Plug(1);
        rig.Frames(2);
        // Pad 1's A joins player one (it is player one's screen) and picks nothing yet.
        rig.Input.TapPad(1, "a");
        rig.Frames(2);
        // SeatOf gives the player's number, or 0 for a pad that has not joined. Pad 1 joins first,
        // so seats cannot simply follow pad numbers.
        Assert.Equal((1, 0), (rig.Session.Devices.Seats.SeatOf(1), rig.Session.Devices.Seats.SeatOf(0)));
        Assert.Equal("versus_pick_one", rig.Scene);
        // Pad 0 only moves the focus once it has joined: player two, the seat left.
        var first = rig.Session.Focus.Focused;
        rig.Input.TapPad(0, "dpadRight");
        rig.Frames(2);
        Assert.Same(first, rig.Session.Focus.Focused);
        rig.Input.TapPad(0, "a");
        rig.Frames(2);
        Assert.Equal(2, rig.Session.Devices.Seats.SeatOf(0));
        // Pad 1 has its seat by now, so the same button that joined it picks the fighter this
        // time.
        rig.Input.TapPad(1, "a");
        rig.Frames(2);
        Assert.Equal("versus_pick_two", rig.Scene);

        // Goes straight to the fight; the seats taken on the pick screen must outlast the change
        // of scene.
        rig.Engine.Start(rig.Engine.SceneList.Resolve("versus"));
        rig.Frames(20);
        var (one, two) = (Side(rig, "Player"), Side(rig, "enemy"));
        float oneY = one.Position.Y, twoY = two.Position.Y;
        // Pad 0's D-pad flies player two, pad 1's stick player one.
        rig.Input.PressPad(0, "dpadUp");
        // Pushing the stick up is negative on this axis, while a fighter that rises gains Y.
        rig.Input.SetAxis(1, "leftY", -1f);
        rig.Seconds(0.3);
        Assert.True(rig.Engine.Input.GetKey("p2:up"));
        Assert.True(two.Position.Y > twoY + 1 && one.Position.Y > oneY + 1);
        rig.Input.ReleasePad(0, "dpadUp");
        rig.Input.SetAxis(1, "leftY", 0f);
        // Player two's stick works its four ways.
        rig.Input.SetAxis(0, "leftX", -0.9f);
        rig.Frames(2);
        Assert.True(rig.Engine.Input.GetKey("p2:left"));
        rig.Input.SetAxis(0, "leftX", 0f);
        rig.Frames(2);
        Assert.False(rig.Engine.Input.GetKey("p2:left"));
    }

    [Fact]
    public void A_pad_plugged_in_or_pulled_mid_fight_pauses_it_until_a_press()
    {
        var rig = Versus();
        rig.Input.Plug(0);
        rig.Frames(10);
        // The game clock just before the pad is pulled; after 30 more frames it must still read
        // the same to two decimals.
        double t = rig.Engine.Time;
        rig.Input.Plug(0, plugged: false);
        rig.Frames(30);
        Assert.IsType<PadNotice>(rig.Session.Overlay);
        Assert.Equal("Controller disconnected", rig.Session.Overlay!.Title);
        Assert.True(rig.Engine.IsPaused);
        Assert.Equal(t, rig.Engine.Time, 2);
        // This is player two's attack key, so a press that leaked past the notice would come out
        // as a swing.
        rig.Tap("kp1");
        Assert.Null(rig.Session.Overlay);
        Assert.False(rig.Engine.IsPaused);
        // The press that went on is nobody's swing.
        Assert.Equal(2000, Side(rig, "Player").GetComponent<VersusFighter>()!.health);
        rig.Input.Plug(1);
        rig.Frames();
        Assert.Equal("Controller connected", rig.Session.Overlay?.Title);
    }

    [Fact]
    public void A_recorded_versus_session_replays_headless_to_the_same_state_line()
    {
        var rig = Versus();
        var script = new StringWriter();
        var recorder = new SessionRecorder(script);
        // Recording starts before the first frame is run, so the script covers the session from
        // its beginning.
        rig.Session.Record(recorder, rig.Engine.Scene.Number, 21);
        rig.Frames(20);
        (string Key, int Frames)[] hands = [("left", 30), ("d", 25), ("kp1", 1), ("up", 12), ("j", 1), ("kp2", 1), ("w", 8), ("kp3", 40), ("k", 1), ("kp5", 20)];
        // Holds each key for its count, then leaves 7 frames with it up: "left" takes 30 + 7 = 37
        // frames, the whole list 139 + 70 = 209.
        foreach (var (key, frames) in hands)
        {
            rig.Input.Press(key);
            rig.Frames(frames);
            rig.Input.Release(key);
            rig.Frames(7);
        }
        rig.Tap("f4");
        rig.Frames(60);
        Assert.True(rig.Session.HitBoxes);
        // The state is taken after the last recorded frame, and the recorder is closed before its
        // text is read, so the replay gets the finished script.
        string expected = SessionTests.StateWithoutLog(rig.Engine);
        recorder.Dispose();
        var text = script.ToString();
        // The script keeps the names the game reads, not the physical keys: "kp1" is written as
        // "p2:attack", so "hold kp1" must not appear.
        foreach (var line in new[] { "hold p2:left", "hold p2:attack", "release p2:charge", "hold f4" }) Assert.Contains(line, text);
        Assert.DoesNotContain("hold kp1", text);

        Assert.Equal(expected, SessionTests.ReplayedWithoutLog(text));
        // Somebody was hit, or the replay proves little.
        Assert.Contains("\"health\":19", expected);
    }
}
