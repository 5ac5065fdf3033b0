using System.Numerics;
using Skybout.Desktop.Tests.Input;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Drawing;

namespace Skybout.Desktop.Tests.Window;

/// <summary>Where the window writes a fight's calls against where the camera puts the fighters.</summary>
public class FightOverlayTests
{
    /// <summary>
    /// After a K.O. the camera closes in on the one left standing; "You win" / "You lose" under "K.O." must not
    /// cover that fighter's head (its figure is drawn a tenth taller than its body, on the same feet).
    /// </summary>
    [Theory]
    [InlineData("enemy")]
    [InlineData("Player")]
    public void The_result_under_the_knock_out_stays_above_the_one_left_standing(string beaten)
    {
        var rig = new HostRig("battle_arena8", before: e => { e.Prefs.SetInt("player_index", 2); e.Prefs.SetInt("enemy_index", 3); });
        rig.Seconds(1);
        var scene = rig.Engine.Scene;
        if (beaten == "Player") scene.FindComponents<PlayerFighter>(includeInactive: false).Single().TakeDamage(100_000);
        else scene.FindComponents<ArenaOpponent>(includeInactive: false).Single().TakeDamage(100_000);
        var standing = scene.Objects.Single(o => o.ActiveInScene && o.Tag == (beaten == "Player" ? "enemy" : "Player") && o.GetComponent<BoxCollider>() != null);
        float highest = float.MaxValue;
        for (int frame = 0; frame < 100 && rig.Engine.Scene == scene; frame++)
        {
            rig.Frames();
            var box = FightFraming.BodyOf(standing)!.Value;
            var head = new Vector2(box.Centre.X, box.Min.Y + 1.1f * box.Height);
            highest = MathF.Min(highest, WorldPass.ViewOf(scene.View, Vector2.Zero).ToCanvas(head).Y);
        }
        float resultBottom = FightOverlay.SmallTop(underBig: true) + FightOverlay.SmallSize;
        Assert.True(resultBottom < highest, $"the result's line reaches y {resultBottom}, the head of the one standing is at y {highest:0}");
    }
}
