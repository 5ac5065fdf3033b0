/*
 * Checks what a win leads to, depending on the preferences that describe the mode. Beaten writes
 * the preferences, starts the fight, lets the ad request finish and kills the opponent; Expect
 * then checks keys, scene and ad around the two-second mark. The tables write preferences as text
 * such as "story=1 player_index=18", which Parse turns into pairs. The remaining tests look at the
 * death itself, at the life of the ad object and at the range in which the second tournament's
 * opponent chases.
 */
using Skybout.Engine;
using Skybout.Game.Combat;

namespace Skybout.Game.Tests.Combat;

/// <summary>What follows the opponent's death, mode by mode: keys written at once and after 2 s, the scene, the ad.</summary>
public class OutcomeTests
{
    static Fight Beaten(OpponentKind kind, string prefs, AdFill fill = AdFill.Fill)
    {
        // The second tournament's opponent is paired with that tournament's fighter. The
        // preferences are passed to Start so that they are in place before the fight begins.
        var f = Fight.Start(new FightSetup { Fighter = kind == OpponentKind.enemy_battle_top2 ? FighterKind.player_battle_top2 : FighterKind.player_battle, Opponent = kind },
            p =>
            {
                foreach (var kv in Parse(prefs)) p.SetInt(kv.Key, kv.Value);
            }, fill);
        // The ad request has to be answered, with an ad or a failure, before the win; otherwise
        // the result two seconds later would depend on loading time.
        f.LetAdsLoad();
        f.Opponent.TakeDamage(2000);
        return f;
    }

    /// <summary>
    /// "a=1 b=2" becomes two entries and an empty string none, so an empty column in a table checks
    /// nothing. A repeated key keeps its last value, and a pair without "=" throws.
    /// </summary>
    static Dictionary<string, int> Parse(string prefs)
    {
        var d = new Dictionary<string, int>();
        foreach (var pair in prefs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            d[kv[0]] = int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return d;
    }

    static void Expect(Fight f, string keysAtOnce, string keysAfter, string scene, bool shown)
    {
        // No step has run since the death, so these keys must have been written by the fatal hit
        // itself.
        foreach (var kv in Parse(keysAtOnce)) Assert.Equal(kv.Value, f.Prefs.GetInt(kv.Key));
        var arena = f.Scene;
        // One frame before the two seconds, neither the scene nor the ad may have changed; the
        // next step has to bring everything together.
        f.Step(GameClock.FramesFor(2) - 1);
        Assert.Same(arena, f.Scene);
        Assert.Equal(0, f.Engine.Ads.InterstitialsShown);
        f.Step();
        foreach (var kv in Parse(keysAfter)) Assert.Equal(kv.Value, f.Prefs.GetInt(kv.Key));
        Assert.Equal(scene, f.Scene.Name);
        Assert.NotSame(arena, f.Scene);
        Assert.Equal(shown ? 1 : 0, f.Engine.Ads.InterstitialsShown);
    }

    /// <summary>
    /// In story mode player_index 18 to 21 sets storyscene to the index less 16, and the index
    /// itself stops at 21. With menu3, levels 18 to 32 lead to "pre", level + 1, "_", level - 16:
    /// level 25 gives pre26_9. Level 33 leads to "final". In survival enemy_index rises at once and
    /// stops at 17, and a win at 17 returns to the title.
    /// </summary>
    [Theory]
    // prefs before; keys at once; keys after 2 s; scene after 2 s; interstitial. No row leaves the arena without
    // an opponent: where a left-over key has no step to take, the win ends as in battle mode.
    [InlineData("story=1 player_index=18 enemy_index=7", "", "player_index=19 storyscene=2 enemy_index=7", "Video_tournament", true)]
    [InlineData("story=1 player_index=19", "", "storyscene=3 player_index=20", "Video_tournament", true)]
    [InlineData("story=1 player_index=20", "", "storyscene=4 player_index=21", "Video_tournament", true)]
    [InlineData("story=1 player_index=21", "", "storyscene=5 player_index=21", "Video_tournament", true)]
    [InlineData("story=1 player_index=5", "", "player_index=5 storyscene=0", "title", true)]
    [InlineData("", "", "", "title", true)]
    [InlineData("menu3=1 level=18", "", "level=18", "pre19_2", false)]
    [InlineData("menu3=1 level=25", "", "", "pre26_9", false)]
    [InlineData("menu3=1 level=32", "", "", "pre33_16", false)]
    [InlineData("menu3=1 level=33", "", "level=33", "final", false)]
    [InlineData("menu3=1 level=34", "", "", "title", true)]
    [InlineData("menu3=1 level=17", "", "", "title", true)]
    [InlineData("menu3=1 level=0", "", "level=0", "title", true)]
    [InlineData("survival=1 enemy_index=16", "enemy_index=17", "enemy_index=17", "Battle_arena8", true)]
    [InlineData("survival=1 enemy_index=0", "enemy_index=1", "", "Battle_arena8", true)]
    [InlineData("survival=1 enemy_index=17", "enemy_index=17", "enemy_index=17", "title", true)]
    public void Enemy_battle_outcome_table(string prefs, string atOnce, string after, string scene, bool shown) =>
        Expect(Beaten(OpponentKind.enemy_battle, prefs), atOnce, after, scene, shown);

    /// <summary>
    /// Here storyscene itself is the counter: 1 to 11 goes up by one without an ad, while 0, 12 and
    /// 13 end at the title with one. Survival stops at enemy_index 19. While it goes on, inter
    /// alternates: at 0 the ad is shown and inter becomes 1, at 1 no ad is shown and it returns to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("story=1 storyscene=1", "", "storyscene=2", "Video_tournament2", false)]
    [InlineData("story=1 storyscene=11", "", "storyscene=12", "Video_tournament2", false)]
    [InlineData("story=1 storyscene=12", "", "storyscene=12", "title", true)]
    [InlineData("story=1 storyscene=0", "", "storyscene=0", "title", true)]
    [InlineData("story=1 storyscene=13", "", "storyscene=13", "title", true)]
    [InlineData("", "", "", "title", true)]
    [InlineData("menu3=1 level=20", "", "", "title", true)]
    [InlineData("survival=1 enemy_index=18", "enemy_index=19", "enemy_index=19 inter=1", "Battle_arena8_2", true)]
    [InlineData("survival=1 enemy_index=19", "enemy_index=19", "enemy_index=19", "title", true)]
    [InlineData("survival=1 enemy_index=3 inter=1", "enemy_index=4", "inter=0", "Battle_arena8_2", false)]
    public void Enemy_battle_top2_outcome_tables(string prefs, string atOnce, string after, string scene, bool shown) =>
        Expect(Beaten(OpponentKind.enemy_battle_top2, prefs), atOnce, after, scene, shown);

    /// <summary>
    /// Story and survival are decided before menu3. In battle mode menu3 still counts for
    /// enemy_battle, where level 20 leads to pre21_4, but has no effect for enemy_battle_top2.
    /// </summary>
    [Theory]
    // opponent; prefs before (the mode's keys and what an earlier mode left behind); keys at once; keys after 2 s;
    // scene; interstitial. A left-over "storyscene" or "level" never takes a fight out of its own mode; a
    // campaign's "menu3" stays in force in battle mode.
    [InlineData(OpponentKind.enemy_battle_top2, "battlemode=1 storyscene=5", "", "storyscene=5", "title", true)]
    [InlineData(OpponentKind.enemy_battle_top2, "battlemode=1 storyscene=11 menu3=1 level=20", "", "", "title", true)]
    [InlineData(OpponentKind.enemy_battle_top2, "survival=1 enemy_index=4 storyscene=5", "enemy_index=5", "storyscene=5", "Battle_arena8_2", true)]
    [InlineData(OpponentKind.enemy_battle_top2, "survival=1 enemy_index=19 storyscene=5", "enemy_index=19", "storyscene=5", "title", true)]
    [InlineData(OpponentKind.enemy_battle_top2, "story=1 storyscene=5 menu3=1 level=20", "", "storyscene=6", "Video_tournament2", false)]
    [InlineData(OpponentKind.enemy_battle, "battlemode=1 storyscene=3 player_index=19", "", "storyscene=3 player_index=19", "title", true)]
    [InlineData(OpponentKind.enemy_battle, "battlemode=1 level=20", "", "level=20", "title", true)]
    [InlineData(OpponentKind.enemy_battle, "battlemode=1 menu3=1 level=20", "", "", "pre21_4", false)]
    [InlineData(OpponentKind.enemy_battle, "survival=1 enemy_index=4 storyscene=3 menu3=1 level=20", "enemy_index=5", "", "Battle_arena8", true)]
    [InlineData(OpponentKind.enemy_battle, "story=1 player_index=19 menu3=1 level=20", "", "storyscene=3 player_index=20", "Video_tournament", true)]
    public void Keys_left_over_from_another_mode_leave_each_fight_ending_where_its_mode_says(OpponentKind kind, string prefs, string atOnce, string after, string scene, bool shown) =>
        Expect(Beaten(kind, prefs), atOnce, after, scene, shown);

    [Fact]
    public void Death_explodes_and_deactivates_the_opponent_at_exactly_zero()
    {
        var f = Fight.Start();
        f.Opponent.TakeDamage(1980);
        Assert.True(f.Foe.ActiveSelf);
        // The first hit opened the hurt window, in which further hits cost nothing. Setting
        // isDamage by hand ends it without waiting, so that the last 20 points count and health
        // lands on exactly 0.
        Fight.Set(f.Opponent, "isDamage", true);
        f.Opponent.TakeDamage(20);
        Assert.False(f.Foe.ActiveSelf);
        Assert.Single(f.Scene.Objects, o => o.GetComponent<explosao_script>() != null);
        Assert.Equal(1, f.Pending("reset"));
        var bar = f.Scene.Objects.First(o => o.Name == "EnemyHealthBar").GetComponent<Slider>()!;
        Assert.Equal(0f, bar.NormalizedValue);
    }

    /// <summary>
    /// The failed load destroys the ad object even before the win, and the change of scene must not
    /// depend on having an ad.
    /// </summary>
    [Fact]
    public void An_interstitial_that_failed_to_load_is_destroyed_and_the_scene_change_goes_ahead()
    {
        var f = Beaten(OpponentKind.enemy_battle, "", AdFill.NoFill);
        var ad = Fight.Get<Interstitial>(f.Opponent, "interstitial");
        Assert.True(ad.IsDestroyed);
        Expect(f, "", "", "title", false);
    }

    /// <summary>
    /// This opponent keeps the failed ad object undestroyed, in contrast to enemy_battle, but still
    /// shows nothing and still reaches the title.
    /// </summary>
    [Fact]
    public void The_second_tournaments_opponent_ignores_a_failed_load()
    {
        var f = Beaten(OpponentKind.enemy_battle_top2, "", AdFill.NoFill);
        Assert.False(Fight.Get<Interstitial>(f.Opponent, "interstitial").IsDestroyed);
        Expect(f, "", "", "title", false);
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed()
    {
        var f = Beaten(OpponentKind.enemy_battle, "");
        // The ad object is fetched before the two seconds are over, because the opponent that
        // holds it goes with the arena.
        var ad = Fight.Get<Interstitial>(f.Opponent, "interstitial");
        f.Seconds(2);
        // A showing ad pauses the engine, and closing it both destroys the ad and lets the engine
        // run on.
        Assert.True(f.Engine.IsPaused);
        f.Engine.Ads.CloseShowing();
        Assert.True(ad.IsDestroyed);
        Assert.False(f.Engine.IsPaused);
    }

    [Fact]
    public void Three_survival_wins_from_inter_zero_offer_the_interstitial_after_the_first_and_third()
    {
        var f = Fight.Start(new FightSetup { Fighter = FighterKind.player_battle_top2, Opponent = OpponentKind.enemy_battle_top2 },
            p => p.SetInt("survival", 1));
        // Without automatic closing the first ad would leave the engine paused and the following
        // fights could not advance.
        f.Engine.Ads.AutoClose = true;
        var shownAfter = new List<int>();
        for (int win = 0; win < 3; win++)
        {
            f.LetAdsLoad();
            // After each win the arena is loaded anew, so this reaches the opponent of the current
            // scene, with its own full health and its own ad.
            f.Opponent.TakeDamage(2000);
            f.Seconds(2);
            Assert.Equal("Battle_arena8_2", f.Scene.Name);
            f.Step(3);
            shownAfter.Add(f.Engine.Ads.InterstitialsShown);
        }
        // The flag inter goes 0, 1, 0, 1 over the three wins; an ad appears where it was 0, so the
        // running totals are 1, 1 and 2.
        Assert.Equal([1, 1, 2], shownAfter);
        Assert.Equal(1, f.Prefs.GetInt("inter"));
        Assert.Equal(3, f.Prefs.GetInt("enemy_index"));
    }

    /// <summary>
    /// At exactly 70 units it still chases; at 70.5 it stands still and schedules checkmagia on
    /// each frame, once in the starting frame and four times after. The opponent enemy_battle still
    /// chases at 70.5, so the limit belongs to this kind only.
    /// </summary>
    [Fact]
    public void Chasing_range_of_the_second_tournaments_opponent_ends_at_seventy()
    {
        var near = Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle_top2, FoeAt = new(-3 + 70f, ArenaKit.FloorTop + 1) });
        Assert.True(Fight.Get<bool>(near.Opponent, "isFollowing"));

        var far = Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle_top2, FoeAt = new(-3 + 70.5f, ArenaKit.FloorTop + 1) });
        var at = far.Foe.Position;
        far.Step(4);
        Assert.Equal(at, far.Foe.Position);
        Assert.False(Fight.Get<bool>(far.Opponent, "isFollowing"));
        Assert.Equal(5, far.Pending("checkmagia"));

        var first = Fight.Start(new FightSetup { Opponent = OpponentKind.enemy_battle, FoeAt = new(-3 + 70.5f, ArenaKit.FloorTop + 1) });
        Assert.True(Fight.Get<bool>(first.Opponent, "isFollowing"));
    }
}
