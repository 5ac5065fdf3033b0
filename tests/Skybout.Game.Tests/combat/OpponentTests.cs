/*
 * Checks how the opponent chases, attacks, shoots and takes hits. Most tests use Placed, which
 * sets a known distance and clean flags, then run a few frames and compare positions, pending
 * calls and fields. Chasing covers 12/60 of a unit per frame and a push 9/60, and the expected
 * positions are sums of these. Fight.Start already runs the opponent's behaviour once, so counts
 * of pending calls can include one from before the first Step. Some tests call the trigger methods
 * directly, others let the physics deliver the contact.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

public class OpponentTests
{
    /// <summary>
    /// The bodies' centre rests one unit above the top of the floor.
    /// </summary>
    static readonly float Ground = ArenaKit.FloorTop + 1;

    /// <summary>The hero on the floor at x = -3 and the opponent <paramref name="distance"/> to its right.</summary>
    static Fight At(float distance, OpponentKind kind = OpponentKind.enemy_battle, Action<PreferenceStore>? prefs = null) =>
        Fight.Start(new FightSetup { Opponent = kind, FoeAt = new Vector2(-3 + distance, Ground), HeroAt = new Vector2(-3, Ground) }, prefs);

    /// <summary>The same, with the opponent placed right before its first behaviour step.</summary>
    static Fight Placed(float distance, OpponentKind kind = OpponentKind.enemy_battle)
    {
        // The fight starts at distance 4, out of reach, so that no attack is under way when the
        // opponent is moved. The flags are then set by hand to undo what the starting frame did,
        // and canShoot stays false so that no shot disturbs the distances.
        var f = At(4, kind);
        f.Foe.Position = f.Hero.Position + new Vector2(distance, 0);
        Fight.Set(f.Opponent, "isMoving", true);
        Fight.Set(f.Opponent, "canShoot", false);
        return f;
    }

    /// <summary>
    /// Two is the border: at 2 it still chases, and the step of 0.2 brings it to 1.8, where it
    /// attacks in the same frame. The net shift is -0.2 + 0.3 = 0.1 away from the player.
    /// </summary>
    [Fact]
    public void At_distance_two_it_chases_and_attacks_once_the_step_brought_it_below_two()
    {
        var f = Placed(2f);
        float x0 = f.Foe.Position.X;
        f.Step();
        Assert.True(Fight.Get<bool>(f.Opponent, "isFollowing"));
        Assert.True(Fight.Get<bool>(f.Opponent, "isAttacking"));
        // One chasing step of 12/60 toward the player, then two push-back steps of 9/60 away from it.
        Assert.Equal(x0 - 12f / 60f + 2 * 9f / 60f, f.Foe.Position.X, 4);
        Assert.Equal(1, f.Pending("resetAttack"));
    }

    /// <summary>
    /// Each attack brings two pushes of 0.15. From 1.8 one attack moves it 0.3 away; from 1.5 two
    /// attacks in one frame move it 0.6. Distance is therefore changed by the attack itself, which
    /// any new threshold has to take into account.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 1, 2)]
    [InlineData(1.5f, 2, 4)]
    public void Within_reach_it_attacks_once_or_twice_a_frame(float distance, int attacks, int pushes)
    {
        var f = Placed(distance);
        float x0 = f.Foe.Position.X;
        f.Step();
        Assert.Equal(attacks, f.Pending("resetAttack"));
        Assert.Equal(x0 + pushes * 9f / 60f, f.Foe.Position.X, 4);
        Assert.False(Fight.Get<bool>(f.Opponent, "isFollowing"));
        Assert.Equal(1, f.Pending("checkmagia"));
        Assert.Equal(0f, f.Foe.RotationY);
        Assert.StartsWith("attack", f.Foe.GetComponent<Animator>()!.State);
    }

    [Fact]
    public void At_distance_one_point_eight_it_attacks_every_half_second()
    {
        var f = Placed(1.8f);
        var sounds = f.Foe.GetComponents<AudioSource>();
        int Attacks() => sounds[0].Plays + sounds[1].Plays + sounds[2].Plays;
        // Keep it where it is: only the timing of its attacks is looked at.
        var seen = new List<int>();
        for (int i = 0; i < 63; i++)
        {
            // The pushes of an attack would carry it out of reach, so its place is restored before
            // each frame. The entry at index i holds the count after frame i + 1.
            f.Foe.Position = f.Hero.Position + new Vector2(1.8f, 0);
            f.Step();
            seen.Add(Attacks());
        }
        // Frames 1, 32 and 63: each window ends 0.5 s after it began, the next attack comes on the frame after.
        Assert.Equal(1, seen[30]);
        Assert.Equal(2, seen[31]);
        Assert.Equal(2, seen[61]);
        Assert.Equal(3, seen[62]);
    }

    /// <summary>
    /// The rotation is -180 on the player's left and 0 on its right. The offset to the player is 6
    /// across and 4 up, yet the step is 0.2 in all, so the speed holds along the slanting line and
    /// not for each axis.
    /// </summary>
    [Fact]
    public void It_faces_away_from_the_player_and_chases_it_up_and_down()
    {
        var f = Placed(-6f);
        f.Hero.Position += new Vector2(0, 4);
        var before = f.Foe.Position;
        f.Step();
        Assert.Equal(-180f, f.Foe.RotationY);
        var after = f.Foe.Position;
        Assert.Equal(12f / 60f, Vector2.Distance(before, after), 4);
        Assert.True(after.Y > before.Y);
        Assert.Equal("running", f.Foe.GetComponent<Animator>()!.State);
    }

    /// <summary>
    /// The flash comes before the test of isDamage, so it plays for both hits while only the first
    /// costs 20. The window still ends 0.3 s after the first hit (0.1 + 0.2): the second does not
    /// prolong it.
    /// </summary>
    [Fact]
    public void A_second_hit_in_the_hurt_window_flashes_but_costs_nothing()
    {
        var f = Placed(4f);
        var flash = f.Opponent.particle!;
        f.Opponent.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(1980, Fight.Get<int>(f.Opponent, "health"));
        Assert.Equal("damage", f.Foe.GetComponent<Animator>()!.State);
        f.Seconds(0.1);
        f.Opponent.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(2, flash.Plays);
        Assert.Equal(1980, Fight.Get<int>(f.Opponent, "health"));
        f.Seconds(0.2);
        Assert.True(Fight.Get<bool>(f.Opponent, "isDamage"));
        Assert.True(Fight.Get<bool>(f.Opponent, "isMoving"));
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void A_hit_knocks_it_away_from_the_player_with_a_cry_and_it_stands_for_three_tenths(float side)
    {
        var f = Placed(side);
        // Placed moves the opponent without running a frame, so one step lets it act from its new
        // side before it is hit.
        f.Step();
        var cry = f.Foe.GetComponents<AudioSource>()[4];
        float x0 = f.Foe.Position.X;
        f.Opponent.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(x0 + MathF.Sign(side) * 9f / 60f, f.Foe.Position.X, 4);
        Assert.Equal(1, cry.Plays);
        // Hurt: no chasing, no attack, until the window ends; then it comes on again.
        var hurtAt = f.Foe.Position;
        f.Step(GameClock.FramesFor(0.3) - 1);
        Assert.Equal(hurtAt, f.Foe.Position);
        Assert.False(f.Opponent.attackHitBox!.ActiveSelf);
        // One frame ends the hurt window and the next one already chases, which makes the distance
        // smaller than at the moment of the hit.
        f.Step(2);
        Assert.True(MathF.Abs(f.Foe.Position.X - f.Hero.Position.X) < MathF.Abs(hurtAt.X - f.Hero.Position.X));
    }

    [Fact]
    public void Its_hit_box_is_live_only_while_it_attacks()
    {
        var f = Placed(1.8f);
        var box = f.Opponent.attackHitBox!;
        f.Step();
        Assert.True(box.ActiveSelf);
        // The player backs far off: the window ends and the hit box with it, though it chases again.
        f.Hero.Position = new Vector2(-14, Ground);
        f.Seconds(0.6);
        Assert.True(Fight.Get<bool>(f.Opponent, "isFollowing"));
        Assert.False(box.ActiveSelf);
    }

    /// <summary>
    /// Unlike the player, who is hit twice by an object matching both by name and tag, the opponent
    /// loses 20 once. The ball is counted all the same, and the flash plays once.
    /// </summary>
    [Fact]
    public void An_object_both_HitBox_and_fireball_counts_a_ball_and_costs_one_hit()
    {
        var f = Placed(4f);
        var probe = new GameObject("HitBox") { Tag = "fireball", LocalPosition = f.Foe.Position };
        // The probe gets a body and a trigger collider so that the physics reports the contact;
        // without gravity it stays where it is put.
        probe.AddComponent(new Rigidbody { Kind = BodyKind.Kinematic, GravityScale = 0 });
        probe.AddComponent(new CircleCollider(0.3f, trigger: true));
        f.Scene.Add(probe);
        f.Step();
        Assert.Equal(1, Fight.Get<int>(f.Opponent, "countBall"));
        Assert.Equal(1980, Fight.Get<int>(f.Opponent, "health"));
        Assert.Equal(1, f.Opponent.particle!.Plays);
    }

    [Fact]
    public void The_players_attack_and_shot_land_through_the_physics()
    {
        var f = Placed(2.1f);
        f.Fighter.attack_player();
        f.Step();
        Assert.Equal(1980, Fight.Get<int>(f.Opponent, "health"));

        var g = Placed(8f);
        g.Fighter.shoot();
        // A shot flies 20 units a second, so half a second is enough for a distance of 8, and the
        // shot has removed itself on contact.
        g.Seconds(0.5);
        Assert.Equal(1980, Fight.Get<int>(g.Opponent, "health"));
        Assert.DoesNotContain(g.Scene.Objects, o => o.GetComponent<powerball>() != null);
    }

    [Fact]
    public void Its_attacks_land_on_the_player_through_the_physics()
    {
        var f = Placed(1.9f);
        f.Step(2);
        Assert.Equal(1980, f.Fighter.health);
    }

    /// <summary>
    /// At distance 4 no attack has been made and no step is run, so the single pending call can
    /// come only from the collision with the player; the wall adds none.
    /// </summary>
    [Fact]
    public void A_collision_ending_with_the_player_asks_for_resetAttack()
    {
        var f = Placed(4f);
        f.Opponent.OnCollisionEnd(f.Hero);
        f.Opponent.OnCollisionEnd(new GameObject("wall"));
        Assert.Equal(1, f.Pending("resetAttack"));
    }

    /// <summary>
    /// Coming close schedules checkmagia, which clears canShoot two seconds later. Shooting clears
    /// it at once and gives it back after two seconds.
    /// </summary>
    [Fact]
    public void Shot_readiness_is_cleared_two_seconds_after_the_player_came_close_and_restored_after_a_shot()
    {
        var f = Placed(1.8f);
        Fight.Set(f.Opponent, "canShoot", true);
        f.Step();
        Assert.True(Fight.Get<bool>(f.Opponent, "canShoot"));
        f.Seconds(2);
        Assert.False(Fight.Get<bool>(f.Opponent, "canShoot"));

        // From 12 units the chase at 12 units a second needs over 0.8 s to come close, so the
        // clearing by checkmagia cannot fall due within the two seconds looked at.
        var g = Placed(12f);
        g.Opponent.shoot();
        Assert.False(Fight.Get<bool>(g.Opponent, "canShoot"));
        Assert.Equal("magia", g.Foe.GetComponent<Animator>()!.State);
        var shot = g.Scene.Objects.Single(o => o.GetComponent<magia_enemy>() != null);
        Assert.Equal("fireball2", shot.Tag);
        g.Seconds(2);
        Assert.True(Fight.Get<bool>(g.Opponent, "canShoot"));
    }

    /// <summary>
    /// Two ways lead to a shot: canShoot being set, or countBall being above zero even while
    /// canShoot is clear. The opponent is put back to distance 8 before each part, because it
    /// chases in the meantime.
    /// </summary>
    [Fact]
    public void Our_shot_rule_fires_from_range_when_ready_and_answers_a_players_shot()
    {
        var f = At(8f);
        // The log is emptied by reading it, so each call counts only the shots since the previous
        // one. The line is written by the shot itself as it starts.
        int Shots() => f.Log().Count(l => l == "disparou");
        f.Step();
        Assert.Equal(1, Shots());
        Fight.Set(f.Opponent, "canShoot", false);
        f.Foe.Position = f.Hero.Position + new Vector2(8, 0);
        f.Seconds(0.1);
        Assert.Equal(0, Shots());
        f.Foe.Position = f.Hero.Position + new Vector2(8, 0);
        Fight.Set(f.Opponent, "countBall", 1);
        f.Step(2);
        Assert.Equal(1, Shots());
    }

    [Fact]
    public void The_opponents_shot_hurts_the_player()
    {
        var f = At(8f);
        f.Seconds(0.3);
        Assert.Equal(1980, f.Fighter.health);
        // The shot logs " works", with the leading space, when it touches the player.
        Assert.Contains(" works", f.Log());
    }

    [Fact]
    public void Without_a_player_it_stands_and_asks_for_checkmagia_every_frame()
    {
        var f = Fight.Start(new FightSetup { HeroTagged = false });
        var at = f.Foe.Position;
        f.Step(5);
        Assert.Equal(at, f.Foe.Position);
        // One call comes from the starting frame and one from each of the five steps; none has run
        // yet, since they wait two seconds.
        Assert.Equal(6, f.Pending("checkmagia"));
        Assert.False(Fight.Get<bool>(f.Opponent, "isAttacking"));
    }
}
