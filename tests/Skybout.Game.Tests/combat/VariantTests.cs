/*
 * Pins down how the fighter and opponent variants differ from one another. Reflection tests
 * compare default values and which fields and operations a type has, while the other tests play
 * short fights built by Calm and read back health, velocity, animation state, scene name and shown
 * ads. Input arrives through held keys, on-screen buttons or direct calls on the fighter. Where a
 * test calls OnFrame or OnTriggerEnter itself, it sees the effect of that one call without
 * stepping the engine.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

public class VariantTests
{
    /// <summary>
    /// Places the hero at x = -3 and the foe at x = 3, both at height 2. The foe is an
    /// enemy_battle2, which has no fields of its own and does not act, so changes seen in the hero
    /// come from the test. Without an opponent the setup gets null, and heroTagged decides whether
    /// the hero can be found as the Player.
    /// </summary>
    static Fight Calm(FighterKind kind, bool withOpponent = true, bool heroTagged = true) => Fight.Start(new FightSetup
    {
        Fighter = kind,
        Opponent = withOpponent ? OpponentKind.enemy_battle2 : null,
        HeroAt = new Vector2(-3, 2),
        FoeAt = new Vector2(3, 2),
        HeroTagged = heroTagged,
    });

    /// <summary>
    /// Names the fields that come and go together. The field "particle" is appended separately
    /// below because player_battle2 lacks these five yet still has it.
    /// </summary>
    static readonly string[] Charging = ["max_health", "aura", "audio6", "isCharging", "interstitial"];

    [Theory]
    [InlineData(typeof(player_battle), 20, 2000, "", "")]
    [InlineData(typeof(player_battle_top2), 20, 2000, "", "")]
    [InlineData(typeof(player_battle2), 10, 1500, "max_health aura audio6 isCharging interstitial", "aura_pointerDown aura_pointerUp HandleOnAdClosed")]
    [InlineData(typeof(battle_tamufeet_player), 10, 1500, "max_health aura audio6 isCharging interstitial particle",
        "aura_pointerDown aura_pointerUp HandleOnAdClosed audio_punch carregar_menu reset")]
    [InlineData(typeof(battle_player_delvano1), 10, 1500, "max_health aura audio6 isCharging interstitial particle",
        "aura_pointerDown aura_pointerUp HandleOnAdClosed audio_punch carregar_menu reset")]
    public void Fighter_defaults_and_absent_fields_and_operations(Type type, int damage, int health, string absentFields, string absentOps)
    {
        // The component is created bare, without a scene or game object, so the values read here
        // come from construction alone.
        var c = (PlayerFighter)Activator.CreateInstance(type)!;
        Assert.Equal(damage, Fight.Get<int>(c, "damage"));
        Assert.Equal(health, c.health);
        Assert.Equal(16f, c.speed);
        Assert.Equal(9f, c.jump);
        Assert.True(Fight.Get<bool>(c, "isMoving"));
        Assert.True(Fight.Get<bool>(c, "isDamage"));
        var absent = absentFields.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Checks both directions: a listed field must be missing, and an unlisted one must exist.
        // For player_battle2 that means no "aura" but a "particle".
        foreach (var field in Charging.Append("particle"))
            Assert.Equal(!absent.Contains(field), Fight.HasField(type, field));
        var missing = absentOps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var op in new[] { "aura_pointerDown", "aura_pointerUp", "HandleOnAdClosed", "audio_punch", "carregar_menu", "reset" })
            Assert.Equal(!missing.Contains(op), Fight.HasOperation(type, op));
        foreach (var op in new[] { "attack_player", "shoot", "pointerDown", "pointerUp", "defesa", "TakeDamage", "getHealth" })
            Assert.True(Fight.HasOperation(type, op));
        bool hero = type == typeof(battle_tamufeet_player) || type == typeof(battle_player_delvano1);
        Assert.Equal(hero, Fight.HasOperation(type, "hurt"));
    }

    [Fact]
    public void Opponent_variants_differ_only_where_their_tables_say()
    {
        Assert.True(Fight.HasOperation(typeof(enemy_battle), "HandleOnAdFailedToLoad"));
        Assert.True(Fight.HasOperation(typeof(enemy_battle), "reset2"));
        Assert.False(Fight.HasOperation(typeof(enemy_battle_top2), "HandleOnAdFailedToLoad"));
        Assert.False(Fight.HasOperation(typeof(enemy_battle_top2), "reset2"));
        // Names containing '<' are backing fields of auto-properties and are dropped. Inherited
        // public and protected fields are included, but reflection does not return private fields
        // of a base class.
        var fields = (Type t) => t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Select(f => f.Name).Where(n => !n.Contains('<')).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(fields(typeof(enemy_battle)), fields(typeof(enemy_battle_top2)));
        var top2 = new enemy_battle_top2();
        Assert.Equal(2000, Fight.Get<int>(top2, "health"));
        Assert.Equal(20, top2.damage);
        Assert.Equal(12f, top2.speed);
        Assert.True(Fight.Get<bool>(top2, "canShoot"));
        Assert.Empty(fields(typeof(enemy_battle2)));
    }

    [Theory]
    [InlineData(FighterKind.player_battle2)]
    [InlineData(FighterKind.battle_tamufeet_player)]
    [InlineData(FighterKind.battle_player_delvano1)]
    public void Hit_while_defending_is_ignored_without_vibration(FighterKind kind)
    {
        var f = Calm(kind);
        f.ButtonFor("pointerDown").PressDown();
        // The trigger is called directly with two kinds of hit, one known by its object name and
        // one by its tag, so both paths must respect the defence.
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        f.Fighter.OnTriggerEnter(new GameObject("shot") { Tag = "fireball2" });
        Assert.Equal(0, f.Engine.Vibrations);
        Assert.Equal(1500, f.Fighter.health);
    }

    [Fact]
    public void Trial_hero_hit_while_running_is_knocked_back_and_keeps_control()
    {
        var f = Calm(FighterKind.battle_tamufeet_player);
        f.Hold("d");
        f.Step();
        // The position is taken after the running step, so the difference measured below is the
        // knock-back alone.
        float x0 = f.Hero.Position.X;
        f.Fighter.OnTriggerEnter(new GameObject("HitBox"));
        Assert.Equal(1490, f.Fighter.health);
        // The push is 9 units per second applied for one frame of 1/60 second, which is 0.15 units
        // to the left.
        Assert.Equal(x0 - 9f / 60f, f.Hero.Position.X, 4);
        Assert.Equal("damage", f.HeroAnim.State);
        Assert.Equal(0f, f.HeroBody.Velocity.X);
        Assert.True(Fight.Get<bool>(f.Fighter, "isMoving"));
        Assert.Equal(0, f.Hero.GetComponents<AudioSource>()[4].Plays);
        // One more frame with "d" still held restores full speed, which shows that the hit did not
        // lock the controls.
        f.Fighter.OnFrame();
        Assert.Equal(16f, f.HeroBody.Velocity.X);
        Assert.Equal("running", f.HeroAnim.State);
    }

    [Fact]
    public void Trial_hero_takes_150_hits_of_10_then_is_destroyed_and_loads_nothing()
    {
        var f = Calm(FighterKind.battle_tamufeet_player);
        var arena = f.Scene;
        // 149 hits of 10 take 1490 from 1500 and leave 10, so the hero survives until exactly the
        // next hit.
        for (int i = 0; i < 149; i++) f.Fighter.TakeDamage(10);
        Assert.Equal(10, f.Fighter.health);
        Assert.False(f.Hero.IsDestroyed);
        var hero = f.Hero;
        hero.GetComponent<PlayerFighter>()!.TakeDamage(10);
        Assert.True(hero.IsDestroyed);
        Assert.Single(f.Scene.Objects, o => o.GetComponent<explosao_script>() != null);
        f.Seconds(3);
        // Three seconds is longer than the two in which the defeat tests below see a new scene, so
        // a delayed load would show up here.
        Assert.Same(arena, f.Scene);
    }

    [Fact]
    public void Trial_hero_without_a_Player_neither_turns_nor_moves_but_its_buttons_act()
    {
        var f = Calm(FighterKind.battle_tamufeet_player, withOpponent: true, heroTagged: false);
        // Facing left while "d" is held makes a turn visible: a hero that reacted would end at 0
        // and not at -180.
        f.Hero.RotationY = -180f;
        f.Hold("d");
        f.HeroBody.Velocity = new Vector2(0, 0);
        f.Fighter.OnFrame();
        Assert.Equal(-180f, f.Hero.RotationY);
        Assert.Equal(0f, f.HeroBody.Velocity.X);
        f.ButtonFor("attack_player").Click();
        Assert.False(Fight.Get<bool>(f.Fighter, "isMoving"));
        // The attack clears isMoving, and the lock must end after the frame count for 0.3 seconds
        // even though the hero finds no Player.
        Assert.Equal(GameClock.FramesFor(0.3), CountFramesUntilMoving(f));
    }

    [Fact]
    public void Trial_hero_with_no_foe_on_screen_moves_the_way_it_goes_and_stands_still_without_input()
    {
        var f = Calm(FighterKind.battle_tamufeet_player, withOpponent: false);
        f.Hold("a");
        f.Step();
        Assert.Equal((-16f, -180f, "running"), (f.HeroBody.Velocity.X, f.Hero.RotationY, f.HeroAnim.State));
        f.ReleaseKeys();
        f.Hold("d");
        f.Step();
        Assert.Equal((16f, 0f, "running"), (f.HeroBody.Velocity.X, f.Hero.RotationY, f.HeroAnim.State));
        f.ReleaseKeys();
        f.Step();
        // Taken one step after the keys are released, so the last running frame does not count as
        // drift.
        var at = f.Hero.Position;
        f.Seconds(1);
        Assert.Equal((Vector2.Zero, "idle"), (f.HeroBody.Velocity, f.HeroAnim.State));
        Assert.InRange(Vector2.Distance(at, f.Hero.Position), 0f, 0.01f);
    }

    static int CountFramesUntilMoving(Fight f)
    {
        int n = 0;
        // The limit of 100 frames ends the loop if control never comes back, so the caller's
        // comparison fails instead of the test hanging.
        while (!Fight.Get<bool>(f.Fighter, "isMoving") && n < 100)
        {
            f.Step();
            n++;
        }
        return n;
    }

    [Fact]
    public void Trial_hero_defends_every_frame_without_pausing_and_acts_while_inactive()
    {
        var f = Calm(FighterKind.battle_player_delvano1);
        f.Fighter.pointerDown();
        int plays = f.HeroAnim.Plays;
        f.Step(10);
        // Ten steps add ten plays, so the defence animation is started again on each frame while
        // the button is down.
        Assert.Equal(plays + 10, f.HeroAnim.Plays);
        Assert.Equal("defesa", f.HeroAnim.State);
        Assert.True(Fight.Get<bool>(f.Fighter, "isMoving"));
        // No reset is scheduled, so the defence does not end by a timer; the test calls
        // ResetDefesa itself.
        Assert.Equal(0, f.Pending("ResetDefesa"));
        f.Fighter.ResetDefesa();
        Assert.True(Fight.Get<bool>(f.Fighter, "isDamage"));

        f.Hero.SetActive(false);
        // Shooting is a direct call and not frame work, so it still puts a powerball in the scene
        // while the hero is inactive.
        f.Fighter.shoot();
        Assert.Contains(f.Scene.Objects, o => o.GetComponent<powerball>() != null);
    }

    [Fact]
    public void Player_battle2_defeated_outside_the_campaign_goes_to_the_title_without_an_interstitial()
    {
        var f = Calm(FighterKind.player_battle2);
        // Ads are loaded first so that the count of zero below means the interstitial was not
        // shown, not that none was ready.
        f.LetAdsLoad();
        f.Fighter.TakeDamage(1500);
        f.Seconds(2);
        Assert.Equal("title", f.Scene.Name);
        Assert.Equal(0, f.Engine.Ads.InterstitialsShown);
    }

    [Fact]
    public void Player_battle2_defeated_in_the_campaign_fights_again()
    {
        var f = Calm(FighterKind.player_battle2);
        f.Prefs.SetInt("menu3", 1);
        var arena = f.Scene;
        f.Fighter.TakeDamage(1500);
        f.Seconds(2);
        Assert.Equal("arena", f.Scene.Name);
        // The scene name is the same before and after, so only a different scene object proves
        // that the arena was loaded anew.
        Assert.NotSame(arena, f.Scene);
    }

    [Theory]
    [InlineData(1, "arena")]
    [InlineData(0, "title")]
    public void Player_battle_top2_defeated_shows_the_interstitial_then_story_fights_again(int story, string scene)
    {
        var f = Calm(FighterKind.player_battle_top2);
        // Both rows set menu3 to 1, which leaves story as the value that decides between a new
        // fight and the title.
        f.Prefs.SetInt("story", story);
        f.Prefs.SetInt("menu3", 1);
        f.LetAdsLoad();
        f.Fighter.TakeDamage(2000);
        f.Seconds(2);
        Assert.Equal(scene, f.Scene.Name);
        Assert.Equal(1, f.Engine.Ads.InterstitialsShown);
    }

    [Theory]
    [InlineData(FighterKind.player_battle, true)]
    [InlineData(FighterKind.player_battle_top2, false)]
    public void Without_an_aura_only_the_first_fighter_still_charges(FighterKind kind, bool charges)
    {
        var f = Calm(kind);
        ((ChargingFighter)f.Fighter).aura = null;
        // Health is lowered from 2000 to leave room for charging; one step then adds 2, giving
        // 1002, or leaves 1000 when the charge is refused.
        f.Fighter.health = 1000;
        f.ButtonFor("aura_pointerDown").PressDown();
        Assert.Equal(charges, Fight.Get<bool>(f.Fighter, "isCharging"));
        f.Step();
        Assert.Equal(charges ? 1002 : 1000, f.Fighter.health);
    }

    [Fact]
    public void Sparring_dummy_does_nothing()
    {
        var f = Calm(FighterKind.player_battle);
        var dummy = ArenaKit.SparringDummy(f.Scene, new Vector2(5, 0));
        f.Step(30);
        Assert.Equal(new Vector2(5, 0), dummy.Position);
        Assert.NotNull(dummy.GetComponent<enemy_battle2>());
    }
}
