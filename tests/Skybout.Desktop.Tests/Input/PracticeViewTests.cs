/*
 * Checks the two fight views through the session: the flags that F4 and F5 flip, and the input
 * history with its labels. The first test plays two rigs side by side with equal input to show
 * that the views do not alter the game. The others hold keys in the practice room for counted
 * frames and compare the history entries, each a set of held controls with the number of frames it
 * lasted.
 */
using Skybout.Desktop.Tests.Window;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Show;
using Skybout.Game.Practice;

namespace Skybout.Desktop.Tests.Input;

/// <summary>The window's views of a fight: the hit boxes (F4) anywhere one fights, the practice room's input display (F5).</summary>
public class PracticeViewTests
{
    /// <summary>
    /// Both indices are set before the engine starts the scene, so the room opens with these two
    /// fighters.
    /// </summary>
    static HostRig Practice() => new("practice", before: e =>
    {
        e.Prefs.SetInt("player_index", 5);
        e.Prefs.SetInt("dummy_index", 12);
    });

    /// <summary>
    /// The flag tells whether the input display is on from the start, which holds only for the
    /// practice room.
    /// </summary>
    [Theory]
    [InlineData("practice", true)]
    [InlineData("versus", false)]
    [InlineData("battle_arena8", false)]
    public void F4_and_F5_toggle_the_views_and_the_game_plays_the_same_either_way(string scene, bool inputsShown)
    {
        var plain = new HostRig(scene);
        var viewed = new HostRig(scene);
        plain.Frames(5);
        viewed.Frames(5);
        Assert.Equal((false, inputsShown), (viewed.Session.HitBoxes, viewed.Session.ShowsInputs));
        viewed.Tap("f4");
        viewed.Tap("f5");
        // Two taps took the viewed rig four frames, so the plain one runs four as well; without
        // them the two games would be compared at different moments.
        plain.Frames(4);
        // F5 turns the display off in the practice room and changes nothing elsewhere, so the
        // expected value is false in each row.
        Assert.Equal((true, false), (viewed.Session.HitBoxes, viewed.Session.ShowsInputs));
        foreach (var rig in new[] { plain, viewed })
        {
            rig.Input.Press("d");
            rig.Seconds(0.5);
            rig.Input.Release("d");
            rig.Tap("j");
        }
        Assert.Equal(SessionTests.StateWithoutLog(plain.Engine), SessionTests.StateWithoutLog(viewed.Engine));
        viewed.Tap("f4");
        viewed.Tap("f5");
        Assert.Equal((false, inputsShown), (viewed.Session.HitBoxes, viewed.Session.ShowsInputs));
    }

    [Fact]
    public void The_input_display_lists_player_ones_last_sixteen_inputs_with_their_frames()
    {
        var rig = Practice();
        rig.Frames(3);
        var history = rig.Session.Inputs.History;
        rig.Input.Press("d");
        rig.Frames(10);
        rig.Input.Press("j");
        rig.Frames(4);
        rig.Input.Release("j");
        rig.Input.Release("d");
        rig.Frames(6);
        // A history entry is a bit mask with one bit per control, at the position of its enum
        // value.
        const int right = 1 << (int)Control.Right, attack = 1 << (int)Control.Attack;
        // Entries run from the newest back: 6 frames with nothing held, 4 with right and attack
        // together, 10 with right alone. A change in what is held begins a new entry.
        Assert.Equal((0, 6), history.At(0));
        Assert.Equal((right | attack, 4), history.At(1));
        Assert.Equal((right, 10), history.At(2));
        Assert.Equal(("-", "> J", ">"), (rig.Session.Inputs.Label(0), rig.Session.Inputs.Label(right | attack), rig.Session.Inputs.Label(right)));

        // No more than sixteen, the newest first.
        for (int i = 0; i < 20; i++)
        {
            // One key is released and the other pressed with no frame between, so no empty entry
            // slips in. Twenty presses give twenty entries of 2 frames each, more than the history
            // keeps.
            rig.Input.Press(i % 2 == 0 ? "w" : "s");
            rig.Frames(2);
            rig.Input.Release(i % 2 == 0 ? "w" : "s");
        }
        rig.Frames();
        Assert.Equal(InputHistory.Size, history.Count);
        // The last press, at i = 19, was s. One frame with nothing held therefore comes first, and
        // the 2 frames of down follow it.
        Assert.Equal((0, 1), history.At(0));
        Assert.Equal((1 << (int)Control.Down, 2), history.At(1));
        Assert.Equal("v", rig.Session.Inputs.Label(1 << (int)Control.Down));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_player_records_for_the_dummy_the_display_shows_the_players_keys_and_reset_works_from_key_or_pad(bool pad)
    {
        var rig = Practice();
        if (pad) rig.Input.Pad = 0;
        rig.Frames(3);
        rig.Tap("r");
        Assert.Equal(PracticeRoom.Record, rig.Engine.Scene.FindComponent<PracticeRoom>()!.mode);
        rig.Input.Press("a");
        rig.Frames(8);
        // The room is recording for the dummy, yet the 8 frames of left must still be listed as
        // the player's own.
        Assert.Equal((1 << (int)Control.Left, 8), rig.Session.Inputs.History.At(0));
        // Backspace, or the pad's Back, puts both back at the start.
        rig.Input.Release("a");
        if (pad) rig.TapPad("back");
        else rig.Tap("backspace");
        Assert.Equal("practice", rig.Scene);
        // The dummy is looked up only after the reset, so the check uses the object now in the
        // scene; its position is compared to two decimals.
        var dummy = rig.Engine.Scene.Objects.First(o => o.Tag == "enemy" && o.ActiveInScene);
        Assert.Equal(Skybout.Game.Combat.ArenaKit.OpponentStart.X, dummy.Position.X, 2);
    }
}
