/*
 * Runs fights and asks a FightShow what it would display at the scene clock's current time:
 * sparks, flashes, shake, the calls and the standing. The tests never step the show themselves: it
 * is attached once, to an engine whose scene is already loaded, and follows as the game steps.
 * Tests of single hits use a Fight and call the fighter directly; those of results and standings
 * use Play and its script lines, which also carry them across scene changes. Two tests do without
 * a show: one asks CallOuts directly, the other checks TouchControls against the widgets of a
 * scene.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Show;
using Skybout.Game.Tests.Combat;
using Skybout.Game.Tests.Shell;
using Skybout.Game.Versus;

namespace Skybout.Game.Tests.Show;

/// <summary>What a fight shows over its rules: sparks and flashes where hits land, the shake, the calls.</summary>
public class FightShowTests
{
    /// <summary>
    /// Starts the fight first, then attaches the show to its engine. Callers step only the fight
    /// and read the show between steps.
    /// </summary>
    static (Fight Fight, FightShow Show) Watch(FightSetup setup, bool reduceMotion = false)
    {
        var f = Fight.Start(setup);
        var show = new FightShow { ReduceMotion = reduceMotion };
        show.Attach(f.Engine);
        return (f, show);
    }

    /// <summary>
    /// The show answers for a given time, so each question is asked with the clock as the last step
    /// left it; an older value would describe an earlier moment.
    /// </summary>
    static double Now(Fight f) => f.Scene.Clock.Now;

    /// <summary>
    /// The field is named as text, so the compiler does not notice when it is renamed.
    /// </summary>
    static int Health(ArenaOpponent o) => Fight.Get<int>(o, "health");

    /// <summary>Too close for the opponent to open fire (5 units), too far for the swing to reach at once.</summary>
    static readonly FightSetup Near = new() { FoeAt = new Vector2(1.5f, ArenaKit.FloorTop + 1) };

    /// <summary>
    /// The swing starts with the opponent 4.5 units away: its hit box is out at once, and the hit lands some frames
    /// later, when the opponent walks into it. The spark and the flash come on that frame, not on the key's.
    /// </summary>
    [Fact]
    public void The_spark_and_the_flash_start_on_the_frame_the_hit_lands_not_when_the_key_is_pressed()
    {
        var (f, show) = Watch(Near);
        int before = Health(f.Opponent);
        f.Fighter.attack_player();
        int landed = -1;
        // Each pass checks that nothing shows yet and only then steps, so the last check falls
        // directly before the step that takes health away. The loop ends on that step, with the
        // clock still at the moment of the hit.
        for (int frame = 0; frame < 30 && landed < 0; frame++)
        {
            Assert.Equal(0, show.SparkCount(Now(f)));
            Assert.Equal(0f, show.FlashOf(f.Foe, Now(f)));
            f.Step();
            if (Health(f.Opponent) < before) landed = frame;
        }
        // landed stays at -1 when no hit comes within 30 frames, so that case fails here too.
        Assert.True(landed > 5, $"the hit landed on frame {landed}: the opponent was already in reach");
        Assert.Equal(1, show.SparkCount(Now(f)));
        Assert.Equal(1f, show.FlashOf(f.Foe, Now(f)));
        Assert.Equal(0f, show.FlashOf(f.Hero, Now(f)));
        Assert.True(show.SparkAt(0, Now(f), out var spark, out float progress));
        Assert.Equal(0f, progress);
        // Where the swing met the struck body: between the two, at the hit box's height.
        Assert.InRange(spark.At.X, f.Hero.Position.X + 1f, f.Foe.Position.X - 0.5f);
        Assert.InRange(spark.At.Y, f.Foe.Position.Y, f.Foe.Position.Y + 1f);
        Assert.InRange(spark.Size, 0.8f, 1.5f);
        // The extra 0.02 s puts the clock clearly past the spark's end, so rounding to whole
        // frames does not decide the result.
        f.Seconds(FightShow.SparkSeconds + 0.02);
        Assert.False(show.SparkAt(0, Now(f), out _, out _), "the spark outlasted its time");
    }

    [Fact]
    public void A_swing_at_the_air_shows_nothing()
    {
        var (f, show) = Watch(new FightSetup { Opponent = OpponentKind.enemy_battle2, FoeAt = new Vector2(8, ArenaKit.FloorTop + 1) });
        f.Fighter.attack_player();
        for (int frame = 0; frame < 40; frame++)
        {
            f.Step();
            Assert.Equal(0, show.SparkCount(Now(f)));
            Assert.Equal(Vector2.Zero, show.ShakeOffset(Now(f)));
            Assert.Equal(0f, show.FlashOf(f.Foe, Now(f)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landed_hit_shakes_the_view_2_to_6_pixels_for_under_0_2_s_unless_motion_is_reduced(bool reduce)
    {
        // Only 2 units apart, against 4.5 in Near, so the hit lands within the single step below.
        var (f, show) = Watch(new FightSetup { HeroAt = new Vector2(-1, ArenaKit.FloorTop + 1), FoeAt = new Vector2(1, ArenaKit.FloorTop + 1) }, reduce);
        f.Fighter.attack_player();
        f.Step();
        // Holds for both cases: reduced motion takes away the shake and the flash but leaves the
        // spark.
        Assert.Equal(1, show.SparkCount(Now(f)));
        float most = 0;
        int frames = 0;
        // The first shake, until it has died away (the opponent answers with hits of its own after).
        for (int i = 0; i < 30; i++)
        {
            float a = show.ShakeOffset(Now(f)).Length();
            // A zero ends the loop only once a shake has been seen. With reduced motion frames
            // stays 0, so all 30 frames are looked at.
            if (a == 0 && frames > 0) break;
            most = MathF.Max(most, a);
            if (a > 0) frames++;
            if (reduce) Assert.Equal(0f, show.FlashOf(f.Foe, Now(f)));
            f.Step();
        }
        if (reduce) Assert.Equal((0f, 0), (most, frames));
        else
        {
            Assert.InRange(most, FightShow.MinShake, FightShow.MaxShake);
            // At 60 frames a second, 11 frames are about 0.18 s, and a twelfth would reach the 0.2
            // s limit.
            Assert.InRange(frames, 1, 11);
        }
    }

    [Fact]
    public void A_defended_hit_shakes_as_briefly_and_lands_no_spark()
    {
        var (f, show) = Watch(new FightSetup { Opponent = OpponentKind.enemy_battle2 });
        f.Fighter.pointerDown();
        // The hit is delivered by hand, after the guard is up and with no step in between, so the
        // shake below is read at the very moment it starts.
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(1, f.Engine.Vibrations);
        Assert.Equal(0, show.SparkCount(Now(f)));
        Assert.InRange(show.ShakeOffset(Now(f)).Length(), FightShow.MinShake, FightShow.MaxShake);
        f.Seconds(0.2);
        Assert.Equal(Vector2.Zero, show.ShakeOffset(Now(f)));
    }

    [Theory]
    [InlineData("enemy_battle", "You win")]
    [InlineData("player_battle", "You lose")]
    public void A_knock_out_is_called_then_the_result_until_the_next_scene(string beaten, string result)
    {
        var play = new Play().Do("pref player_index 2", "pref enemy_index 3", "load battle_arena8");
        var show = new FightShow();
        show.Attach(play.Engine);
        play.Do("frames 10");
        Assert.Equal(FightShow.FightText, Called(play, show).Big);
        play.Do("wait 1.5");
        Assert.Null(Called(play, show).Big);

        play.Do($"call {beaten}.TakeDamage 100000", "frames 1");
        Assert.Equal((FightShow.KnockOutText, null), (Called(play, show).Big, Called(play, show).Small));
        play.Do("wait 0.6");
        // The result joins the knock-out call after a delay: one frame after the blow the small
        // text was still null, 0.6 s later it is there.
        Assert.Equal((FightShow.KnockOutText, result), (Called(play, show).Big, Called(play, show).Small));
        play.Do("wait 1.5");
        Assert.NotEqual("battle_arena8", play.Scene);
        Assert.Null(Called(play, show).Big);
    }

    [Theory]
    [InlineData("Player", "Player two wins")]
    [InlineData("enemy", "Player one wins")]
    public void A_versus_round_calls_the_player_who_won_it(string beaten, string result)
    {
        var play = new Play().Do("pref player_index 2", "pref player2_index 2", "load versus");
        var show = new FightShow();
        show.Attach(play.Engine);
        play.Do("wait 1.5");
        // Both sides carry a VersusFighter, so the tag tells them apart: beating "Player" makes
        // player two the winner.
        play.Engine.Scene.FindComponents<VersusFighter>(includeInactive: false).Single(f => f.Owner.Tag == beaten).TakeDamage(100_000);
        play.Do("wait 0.6");
        Assert.Equal((FightShow.KnockOutText, result), Called(play, show));
        // The next round, in a new scene, is called again from its start.
        play.Do("wait 1.7");
        // The new scene has the same name as the old one, so it is the opening call in place of
        // the knock-out that shows a new round has begun.
        Assert.Equal(("versus", FightShow.FightText), (play.Scene, Called(play, show).Big));
    }

    /// <summary>
    /// Looks up the current scene at each call, so after a scene change the question is about the
    /// new one. The third value of the call is dropped.
    /// </summary>
    static (string? Big, string? Small) Called(Play play, FightShow show)
    {
        var (big, small, _) = show.Call(play.Engine.Scene, play.Engine.Scene.Clock.Now);
        return (big, small);
    }

    [Theory]
    [InlineData("battle_arena8", "survival", 4, "Opponent 5 of 18")]
    [InlineData("battle_arena8_2", "survival", 0, "Opponent 1 of 20")]
    [InlineData("battle_arena8", "story", 3, "Bout 3 of 4")]
    [InlineData("battle_arena8_2", "story", 3, "Bout 3 of 12")]
    [InlineData("battle_arena6", "survival", 4, null)]
    [InlineData("battle_arena8", "battlemode", 4, null)]
    public void Survival_runs_and_story_tournaments_say_where_the_player_stands(string arena, string mode, int n, string? expected)
    {
        // n goes into both keys, whichever the mode counts by. Survival shows n + 1 (4 gives
        // "Opponent 5"), a story shows n itself (3 gives "Bout 3").
        var play = new Play().Do($"pref {mode} 1", $"pref enemy_index {n}", $"pref storyscene {n}", "load " + arena, "frames 1");
        Assert.Equal(expected, CallOuts.Standing(play.Engine.Scene, play.Engine.Prefs));
        var (player, opponent) = CallOuts.Fighters(play.Engine.Scene);
        Assert.Equal(Skybout.Game.Content.Cast.Get(play.Pref("player_index")).Name, CallOuts.NameOf(player));
        Assert.Equal(Skybout.Game.Content.Cast.Get(play.Pref("enemy_index")).Name, CallOuts.NameOf(opponent));
    }

    /// <summary>
    /// A win counts the next opponent in the saved keys at once, and the one knocked out leaves the active objects:
    /// the fight's own standing and both names stay up over its end.
    /// </summary>
    [Theory]
    [InlineData("battle_arena8", "enemy_battle", "survival", 4, "Opponent 5 of 18")]
    [InlineData("battle_arena8_2", "enemy_battle_top2", "story", 3, "Bout 3 of 12")]
    public void A_won_fight_keeps_its_standing_and_both_names_until_the_next_scene(string arena, string opponent, string mode, int n, string expected)
    {
        var play = new Play().Do($"pref {mode} 1", $"pref enemy_index {n}", $"pref storyscene {n}", "load " + arena);
        var show = new FightShow();
        show.Attach(play.Engine);
        play.Do("frames 10");
        (string?, string?, string?) Shown()
        {
            // Asks the show rather than CallOuts, because it is the show that has to hold on to
            // the fighters and the standing after the win has changed the keys.
            var (one, two) = show.Fighters(play.Engine.Scene);
            return (show.Standing(play.Engine.Scene, play.Engine.Prefs), CallOuts.NameOf(one), CallOuts.NameOf(two));
        }
        var start = Shown();
        Assert.Equal(expected, start.Item1);
        // Without this, a name missing from the start would equal a name missing later, and the
        // comparison below would prove nothing.
        Assert.NotNull(start.Item3);
        play.Do($"call {opponent}.TakeDamage 100000");
        // The frame runs in the loop's last clause and the scene's name is tested right after it,
        // so the next scene ends the loop before anything is compared there.
        for (int frame = 0; frame < 100 && play.Scene == arena; frame++, play.Do("frames 1"))
            Assert.Equal(start, Shown());
    }

    [Fact]
    public void Touch_controls_are_the_joystick_and_the_fight_buttons_and_hide_by_mode_and_input()
    {
        var play = new Play().Do("load battle_arena6", "frames 1");
        var touch = new TouchControls();
        var widgets = play.Engine.Scene.FindComponents<UIElement>();
        Assert.Equal(["Attack", "Charge", "Defend", "Shot"],
            widgets.OfType<Button>().Where(touch.IsControl).Select(b => b.Label).Order().ToArray());
        var stick = widgets.OfType<Joystick>().Single();
        Assert.True(touch.IsControl(stick));
        Assert.DoesNotContain(widgets.OfType<Slider>(), touch.IsControl);

        // Before any input the controls are hidden; after that the last kind of input used
        // decides.
        Assert.True(touch.Hides(stick));
        touch.PointerUsed();
        Assert.False(touch.Hides(stick));
        touch.KeysUsed();
        Assert.True(touch.Hides(stick));
        // Set while keys were the last input, so the mode is seen to overrule it. Never is tried
        // against a pointer in the same way.
        touch.Mode = TouchMode.Always;
        Assert.False(touch.Hides(stick));
        touch.Mode = TouchMode.Never;
        touch.PointerUsed();
        Assert.True(touch.Hides(stick));

        play.Do("load start2", "frames 1");
        // The mode is still Never here: IsControl tells what a widget is, whether or not it is
        // hidden.
        Assert.Equal(["Punch"], play.Engine.Scene.FindComponents<Button>().Where(touch.IsControl).Select(b => b.Label).ToArray());
    }
}
