/*
 * Checks the player's fighter: movement, attacks, shots, defence, charging, damage and defeat.
 * Each test builds its own fight with Calm, drives it through held keys, screen buttons or direct
 * calls, and then reads the animator, the body, the sounds and the fighter's fields. Time moves on
 * only through Step or Seconds, so an assertion straight after a call sees that call's immediate
 * effect. Fields and delayed calls are looked up by name as strings, so renaming one in the
 * fighter breaks these tests at run time and not when compiling.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Combat;

public class FighterTests
{
    /// <summary>The hero in mid-air with a sparring opponent to its right that does nothing.</summary>
    static Fight Calm(FighterKind kind = FighterKind.player_battle, Vector2? foeAt = null) => Fight.Start(new FightSetup
    {
        Fighter = kind,
        Opponent = OpponentKind.enemy_battle2,
        HeroAt = new Vector2(-3, 2),
        FoeAt = foeAt ?? new Vector2(3, 2),
    });

    /// <summary>
    /// The rows pin priority and thresholds: right beats left ("d a"), sideways beats up ("up d"),
    /// and the stick counts from 0.2 sideways and 0.5 vertically, so 0.19 with 0.49 is still idle.
    /// Down shares the state "up" and differs from it only in the sign of vy.
    /// </summary>
    [Theory]
    // keys, stick x, stick y, expected vx, expected vy (null: gravity's), state, rotation
    [InlineData("d a", 0f, 0f, 16f, null, "running", 0f)]
    [InlineData("right", 0f, 0f, 16f, null, "running", 0f)]
    [InlineData("", 0.2f, 0f, 16f, null, "running", 0f)]
    [InlineData("left", 0f, 0f, -16f, null, "back", 0f)]
    [InlineData("", -0.2f, 0f, -16f, null, "back", 0f)]
    [InlineData("up d", 0f, 0f, 16f, null, "running", 0f)]
    [InlineData("up", 0f, 0f, 0f, 9f, "up", 0f)]
    [InlineData("", 0f, 0.5f, 0f, 9f, "up", 0f)]
    [InlineData("down", 0f, 0f, 0f, -9f, "up", 0f)]
    [InlineData("", 0f, -0.5f, 0f, -9f, "up", 0f)]
    [InlineData("", 0.19f, 0.49f, 0f, 0f, "idle", 0f)]
    public void Control_table_picks_the_first_branch_that_holds(string keys, float sx, float sy, float vx, float? vy, string state, float rotation)
    {
        var f = Calm();
        f.Hold(keys.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        f.Engine.Input.Stick = new Vector2(sx, sy);
        // The seeded fall of -3 shows whether a branch touches vy: sideways branches must leave it
        // alone (null in the row), while up, down and idle overwrite it.
        f.HeroBody.Velocity = new Vector2(0, -3);
        f.Step();
        // Read what the controls set, before the physics step adds gravity: run the controls alone once more.
        f.HeroBody.Velocity = new Vector2(0, -3);
        f.Fighter.OnFrame();
        var v = f.HeroBody.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy ?? -3f, v.Y, 3);
        Assert.Equal(state, f.HeroAnim.State);
        Assert.Equal(rotation, f.Hero.RotationY);
    }

    [Fact]
    public void With_no_input_the_fighter_hovers_and_sideways_movement_falls()
    {
        var f = Calm();
        float y0 = f.Hero.Position.Y;
        f.Seconds(1);
        // Idle sets the velocity to zero on every frame, so gravity cannot build up speed and a
        // whole second costs at most half a unit of height.
        Assert.InRange(f.Hero.Position.Y, y0 - 0.5f, y0);
        f.Hold("d", "up");
        f.Seconds(0.5);
        Assert.True(f.Hero.Position.Y < y0 - 1.5f, "moving sideways keeps gravity acting, up is ignored");
    }

    /// <summary>
    /// Left or right means "running" when it leads toward the opponent and "back" otherwise. With
    /// the opponent at x = -8 and the hero at -3, the hero turns to -180 and left is forward. At
    /// equal x the rotation is 0, yet moving right counts as backward, so rotation alone does not
    /// decide the state.
    /// </summary>
    [Fact]
    public void Facing_follows_the_opponent_and_equal_x_faces_right_and_plays_back()
    {
        var f = Calm(foeAt: new Vector2(-8, 2));
        Assert.Equal(-180f, f.Hero.RotationY);
        f.Hold("left");
        f.Step();
        Assert.Equal("running", f.HeroAnim.State);
        f.ReleaseKeys();

        var level = Calm(foeAt: new Vector2(-3, 6));
        level.Hold("d");
        level.Step();
        Assert.Equal(0f, level.Hero.RotationY);
        Assert.Equal("back", level.HeroAnim.State);
    }

    /// <summary>
    /// Down negates the horizontal velocity it finds. Left leaves -16 behind, so four frames of
    /// down give 16, -16, 16, -16; any other key pressed in between would overwrite the value and
    /// break the chain.
    /// </summary>
    [Fact]
    public void Only_down_after_moving_left_flips_the_horizontal_velocity_every_frame()
    {
        var f = Calm();
        f.Hold("left");
        f.Step();
        f.ReleaseKeys();
        f.Hold("down");
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Step();
            // Rounding keeps small physics residue out of the exact comparison of the signs and
            // sizes.
            seen.Add(MathF.Round(f.HeroBody.Velocity.X));
        }
        Assert.Equal([16f, -16f, 16f, -16f], seen);
    }

    /// <summary>
    /// A second press does not extend the window: the first one's reset falls due at 0.3 + 0.2 =
    /// 0.5 s and closes the hit box, while the second one's reset is still pending. The step count
    /// stops one frame short so that both sides of the boundary are checked.
    /// </summary>
    [Fact]
    public void Two_attack_presses_three_tenths_apart_end_the_window_half_a_second_after_the_first()
    {
        var f = Calm();
        var hitBox = f.Fighter.attackHitBox!;
        f.Fighter.attack_player();
        Assert.True(hitBox.ActiveSelf);
        Assert.False(Fight.Get<bool>(f.Fighter, "isMoving"));
        f.Seconds(0.3);
        f.Fighter.attack_player();
        f.Step(GameClock.FramesFor(0.2) - 1);
        Assert.True(hitBox.ActiveSelf);
        f.Step();
        Assert.False(hitBox.ActiveSelf);
        Assert.True(Fight.Get<bool>(f.Fighter, "isMoving"));
        Assert.Equal(1, f.Pending("ResetAttack"));
    }

    [Fact]
    public void Each_of_the_five_attacks_shows_a_pose_of_its_own()
    {
        var f = Calm();
        var seen = new HashSet<string>();
        // Sixty attacks, half a second apart so that each window can end, are enough to collect
        // the five states; sorting them makes the order in which they came irrelevant.
        for (int i = 0; i < 60; i++)
        {
            f.Fighter.attack_player();
            seen.Add(f.HeroAnim.State!);
            f.Seconds(0.5);
        }
        Assert.Equal(["attack1", "attack2", "attack3", "attack4", "attack5"], seen.Order());
        var guard = Pose.Of("idle", 0.1f, 0f);
        var poses = seen.Select(s => Pose.Of(s, 0.1f, 0f)).ToList();
        Assert.DoesNotContain(guard, poses);
        Assert.Equal(5, poses.Distinct().Count());
    }

    [Fact]
    public void Space_attacks_at_most_once_per_window_and_the_button_at_every_press()
    {
        var f = Calm();
        var sounds = f.Hero.GetComponents<AudioSource>();
        // Each attack plays one of the first three audio sources, so the sum of their plays is the
        // number of attacks. The order of the hero's audio components therefore matters here.
        int Attacks() => sounds[0].Plays + sounds[1].Plays + sounds[2].Plays;
        f.Hold("space");
        f.Step(60);
        // One second holds two windows of half a second, so the held key gets two attacks in.
        Assert.Equal(2, Attacks());
        f.ReleaseKeys();
        f.Seconds(1);
        var button = f.ButtonFor("attack_player");
        // Three clicks without a step between them all count, which takes the total from 2 to 5:
        // the button does not wait for the window as the key does.
        for (int i = 0; i < 3; i++) button.Click();
        Assert.Equal(5, Attacks());
        Assert.StartsWith("attack", f.HeroAnim.State);
    }

    [Fact]
    public void A_shot_opens_a_three_tenths_window_and_leaves_the_fire_point_as_a_fireball()
    {
        var f = Calm();
        f.ButtonFor("shoot").Click();
        // The shot is searched for by its component, and before any step, since it would have left
        // the fire point after one.
        var shot = f.Scene.Objects.Single(o => o.GetComponent<powerball>() != null);
        Assert.Equal("fireball", shot.Tag);
        Assert.Equal(f.Fighter.firePoint!.Position, shot.Position);
        Assert.Equal("magia", f.HeroAnim.State);
        f.Step(GameClock.FramesFor(0.3) - 1);
        Assert.False(Fight.Get<bool>(f.Fighter, "isMoving"));
        f.Step();
        Assert.True(Fight.Get<bool>(f.Fighter, "isMoving"));
    }

    /// <summary>
    /// The button sets isDefendendo and clears isDamage at once; the state "defesa" and the stop in
    /// movement come with the next frame. Releasing it restores both flags without needing a frame.
    /// </summary>
    [Fact]
    public void Holding_defence_re_enters_the_defence_step_every_fifth_of_a_second()
    {
        var f = Calm();
        var button = f.ButtonFor("pointerDown");
        button.PressDown();
        Assert.True(Fight.Get<bool>(f.Fighter, "isDefendendo"));
        Assert.False(Fight.Get<bool>(f.Fighter, "isDamage"));
        f.Step();
        Assert.Equal("defesa", f.HeroAnim.State);
        Assert.False(Fight.Get<bool>(f.Fighter, "isMoving"));
        f.Seconds(1);
        // An entry every 0.2 s makes about five in a second besides the one on the first step; the
        // range leaves room for where the frame boundary falls.
        Assert.InRange(f.HeroAnim.Plays, 5, 7);
        button.PressUp();
        Assert.False(Fight.Get<bool>(f.Fighter, "isDefendendo"));
        Assert.True(Fight.Get<bool>(f.Fighter, "isDamage"));
    }

    /// <summary>
    /// Charging adds 2 only while health is below 2000. From 1999 the first frame gives 2001 and
    /// the next two add nothing; 2000 and 2300 stay as they are, so a value above the ceiling is
    /// not pulled down either.
    /// </summary>
    [Theory]
    [InlineData(1999, 2001)]
    [InlineData(2000, 2000)]
    [InlineData(2300, 2300)]
    public void Charging_adds_two_a_frame_up_to_one_above_the_ceiling(int from, int to)
    {
        var f = Calm();
        f.Fighter.health = from;
        f.ButtonFor("aura_pointerDown").PressDown();
        var c = (ChargingFighter)f.Fighter;
        Assert.True(c.aura!.IsPlaying);
        Assert.True(f.Hero.GetComponents<AudioSource>()[5].IsPlaying);
        f.Step(3);
        Assert.Equal(to, f.Fighter.health);
        f.ButtonFor("aura_pointerUp").PressUp();
        Assert.False(c.aura.IsPlaying);
        Assert.False(Fight.Get<bool>(f.Fighter, "isCharging"));
    }

    [Fact]
    public void Charging_pauses_in_the_hurt_window()
    {
        var f = Calm();
        f.Fighter.health = 1000;
        ((ChargingFighter)f.Fighter).aura_pointerDown();
        f.Fighter.TakeDamage(20);
        f.Step(GameClock.FramesFor(0.2) - 1);
        Assert.Equal(980, f.Fighter.health);
        // Of these two frames one only ends the hurt window and the other charges, hence 980 + 2 =
        // 982.
        f.Step(2);
        Assert.Equal(982, f.Fighter.health);
    }

    /// <summary>
    /// An object counts as a hit by its name "HitBox" or by its tag "fireball2", so one of each is
    /// sent. They need not be in the scene, because the trigger method is called directly.
    /// </summary>
    [Fact]
    public void A_defended_hit_vibrates_and_costs_nothing()
    {
        var f = Calm();
        f.Fighter.pointerDown();
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        f.Fighter.OnTriggerEnter(new GameObject("shot") { Tag = "fireball2" });
        Assert.Equal(2, f.Engine.Vibrations);
        Assert.Equal(2000, f.Fighter.health);
    }

    [Fact]
    public void A_full_hit_flashes_knocks_back_away_from_the_facing_and_opens_the_hurt_window()
    {
        var f = Calm();
        var c = (ArenaFighter)f.Fighter;
        var slider = f.Scene.Objects.First(o => o.Name == "PlayerHealthBar").GetComponent<Slider>()!;
        float x0 = f.Hero.Position.X;
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(1980, f.Fighter.health);
        Assert.Equal(1980f, slider.Value);
        Assert.Equal(1, c.particle!.Plays);
        // The push of 9/60 = 0.15 units is applied inside the hit itself, with no step run. The
        // opponent stands to the right, so the hero goes left.
        Assert.Equal(x0 - 9f / 60f, f.Hero.Position.X, 4);
        Assert.Equal("damage", f.HeroAnim.State);
        Assert.Equal(1, f.Hero.GetComponents<AudioSource>()[4].Plays);
        Assert.True(Fight.Get<bool>(f.Fighter, "isTakingDamage"));
        f.Seconds(0.2);
        Assert.True(Fight.Get<bool>(f.Fighter, "isMoving"));
        Assert.False(Fight.Get<bool>(f.Fighter, "isTakingDamage"));
        // Named "HitBox" and tagged "fireball2": it hits twice.
        f.Fighter.OnTriggerEnter(new GameObject("HitBox") { Tag = "fireball2" });
        // Both tests, by name and by tag, apply to the same object, and the hurt window opened by
        // the first does not spare the second: 1980 - 2 * 20 = 1940.
        Assert.Equal(1940, f.Fighter.health);
    }

    /// <summary>
    /// A set isDamage means that a hit takes full effect. With it clear, the hit takes 20 but
    /// brings no push, no cry and no check for death, so the hero stays active at 0 health.
    /// </summary>
    [Fact]
    public void A_hit_while_isDamage_is_clear_only_lowers_health_even_below_zero()
    {
        var f = Calm();
        f.Fighter.health = 20;
        // Calling defesa directly clears isDamage without setting isDefendendo, which would have
        // blocked the hit altogether.
        f.Fighter.defesa();
        float x0 = f.Hero.Position.X;
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(0, f.Fighter.health);
        Assert.True(f.Hero.ActiveSelf);
        Assert.Equal(x0, f.Hero.Position.X);
        Assert.Equal(0, f.Hero.GetComponents<AudioSource>()[4].Plays);
        // After 0.2 s isDamage is set again, so the next hit takes health from 0 to -20 and this
        // time the death check runs.
        f.Seconds(0.2);
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        Assert.False(f.Hero.ActiveSelf);
    }

    [Fact]
    public void Health_reaching_exactly_zero_explodes_and_vanishes()
    {
        var f = Calm();
        f.Fighter.health = 20;
        f.Fighter.TakeDamage(20);
        Assert.False(f.Hero.ActiveSelf);
        Assert.Single(f.Scene.Objects, o => o.GetComponent<explosao_script>() != null);
        Assert.Equal(1, f.Pending("reset"));
    }

    /// <summary>
    /// With menu3 at 1 the scene keeps its name but must be a new instance, which is why both name
    /// and identity are compared. With 0 the title follows and the loaded ad is shown.
    /// </summary>
    [Theory]
    [InlineData(1, "arena", 0)]
    [InlineData(0, "title", 1)]
    public void After_a_defeat_menu3_decides_between_the_same_arena_and_the_title(int menu3, string scene, int shown)
    {
        var f = Calm();
        f.Prefs.SetInt("menu3", menu3);
        f.LetAdsLoad();
        var before = f.Scene;
        // The delayed reset still runs two seconds later although the hero has been deactivated by
        // then.
        f.Fighter.TakeDamage(2000);
        f.Step(GameClock.FramesFor(2) - 1);
        Assert.Same(before, f.Scene);
        f.Step();
        Assert.Equal(scene, f.Scene.Name);
        Assert.NotSame(before, f.Scene);
        Assert.Equal(shown, f.Engine.Ads.InterstitialsShown);
    }

    [Fact]
    public void Carregar_menu_logs_dies_and_resets_after_two_seconds()
    {
        var f = Calm();
        // Reading the log also empties it, so the later assertion sees only what came after this
        // point.
        f.Log();
        // The method is started by name through the scheduler; with a delay of 0 it runs in the
        // next step, and its two seconds count from there.
        f.Scene.Scheduler.Invoke(f.Fighter, "carregar_menu", 0);
        f.Step();
        Assert.Contains("carregamenu", f.Log());
        Assert.False(f.Hero.ActiveSelf);
        f.Seconds(2);
        Assert.Equal("title", f.Scene.Name);
    }

    [Fact]
    public void Inactive_fighters_ignore_attack_and_shot_buttons()
    {
        var f = Calm();
        f.Hero.SetActive(false);
        f.Fighter.attack_player();
        f.Fighter.shoot();
        Assert.Equal(0, f.Pending("ResetAttack"));
        Assert.DoesNotContain(f.Scene.Objects, o => o.GetComponent<powerball>() != null);
    }

    [Fact]
    public void Keys_of_the_buttons_work_them()
    {
        var f = Calm();
        f.Hold("l");
        f.Step();
        Assert.True(Fight.Get<bool>(f.Fighter, "isDefendendo"));
        f.ReleaseKeys();
        f.Step();
        Assert.False(Fight.Get<bool>(f.Fighter, "isDefendendo"));
        f.Hold("i");
        f.Step();
        Assert.True(Fight.Get<bool>(f.Fighter, "isCharging"));
        f.ReleaseKeys();
        // The pause lets the windows opened by defence and charging run out, so that the shot key
        // is tried on a fighter that is free to act.
        f.Seconds(1);
        f.Hold("k");
        f.Step();
        Assert.Contains(f.Scene.Objects, o => o.GetComponent<powerball>() != null);
    }
}
