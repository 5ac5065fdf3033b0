/*
 * Tests the fighter selection screens, from the shape of their manager classes to the arena a pick
 * leads to. SelectionFamily.Rows is the table behind it: each row ties a manager class to its
 * roster size, player scene, opponent scene and arena, and the theories over Classes run once per
 * row. A pick on the player scene stores player_index and opens the opponent scene; a pick there
 * stores enemy_index and loads the arena in the background. A survival run skips the opponent
 * scene and starts with opponent 0.
 */
using System.Reflection;
using Skybout.Engine;
using Skybout.Game.Setup;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Setup;

public class SelectionTests
{
    /// <summary>
    /// Passes class names, not types, as theory data; Row turns a name back into its row and throws
    /// if it fits none or more than one.
    /// </summary>
    public static TheoryData<string> Classes => new(SelectionFamily.Rows.Select(r => r.Class.Name));

    static SelectionRoster Row(string cls) => SelectionFamily.Rows.Single(r => r.Class.Name == cls);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_class_has_exactly_its_rosters_handlers_and_only_panel_and_slider(string cls)
    {
        var row = Row(cls);
        // Collects the public handlers player0, player1 and so on that take no arguments. Both
        // sides are sorted as text, where player10 comes before player2, so the order agrees.
        var picks = row.Class.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name.StartsWith("player", StringComparison.Ordinal) && m.GetParameters().Length == 0)
            .Select(m => m.Name).Order().ToList();
        Assert.Equal(Enumerable.Range(0, row.Roster).Select(i => "player" + i).Order(), picks);
        foreach (var op in new[] { "random", "load_battle", "reset", "QuitGame" }) Assert.NotNull(row.Class.GetMethod(op, Type.EmptyTypes));
        foreach (var op in new[] { "menu_player", "Loadlevel" })
            Assert.NotNull(Scheduler.Resolve(row.Class, op)); // private, found by name as delayed calls find it
        var fields = new List<string>();
        // Climbs from the class to just below Component and reads each level's own fields, because
        // reflection on a derived type leaves out the private fields of its bases. Any extra field
        // at any level fails the test.
        for (var t = row.Class; t != typeof(Component); t = t.BaseType!)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(f => f.Name));
        Assert.Equal(["panel", "slider"], fields);
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_pick_on_the_player_scene_leads_on_and_on_the_opponent_scene_loads_the_arena(string cls)
    {
        var row = Row(cls);
        // The highest pick, so a roster cut short by one would show here.
        int last = row.Roster - 1;
        // Survival must be off: during a run a pick would go straight to the arena and never reach
        // the opponent scene.
        var play = new Play().Do("pref survival 0", "load " + row.PlayerScene, "frames 1");
        // "Menu_battle" carries GameManager_battle only: GameManager_battle3's picks there would do the same.
        play.Do("press player" + last);
        Assert.Equal(last, play.Pref("player_index"));
        Assert.Equal(row.OpponentScene, play.Scene);

        // Recording starts before the click, and the same list is read after it.
        var asked = play.Do("frames 1").RecordBackgroundLoads();
        var manager = play.Engine.Scene.FindComponents<SelectionManager>().Single(m => m.GetType() == row.Class);
        // Found by class as well as by name, because the shared opponent screen has a player5
        // button for each of its two managers.
        play.Button(row.Class, "player5").ClickAsPerson();
        Assert.Equal(5, play.Pref("enemy_index"));
        // The second pick must not overwrite the first: only enemy_index changes on this screen.
        Assert.Equal(last, play.Pref("player_index"));
        Assert.Equal([row.Arena], asked);
        Assert.True(manager.panel!.ActiveSelf);
        Assert.Equal(row.OpponentScene, play.Scene); // the load runs in the background
    }

    [Theory]
    [InlineData("title", "Menu_battle8", "Menu_battle_enemy8", "battle_arena8")]
    [InlineData("tournament2", "Menu_battle8_2", "Menu_battle8_2_enemy", "battle_arena8_2")]
    public void Battle_mode_through_the_menus_into_the_assembled_arena(string menu, string players, string opponents, string arena)
    {
        var play = new Play().Do("load " + menu, "frames 1", "press Battle_mode");
        Assert.Equal(players, play.Scene);
        play.Do("frames 1", "press player5");
        Assert.Equal(opponents, play.Scene);
        // 5 and 12 differ, so mixed-up indices would fail the arena check below.
        play.Do("frames 1", "press player12").UntilArena();
        Assert.Equal(arena, play.Scene);
        ArenaAssertions.Shows(play, fighter: 5, opponent: 12);
    }

    [Theory]
    [InlineData("title", "Menu_battle8", "battle_arena8")]
    [InlineData("tournament2", "Menu_battle8_2", "battle_arena8_2")]
    public void A_survival_run_starts_with_opponent_0_and_one_pick_goes_straight_to_the_arena(string menu, string players, string arena)
    {
        foreach (var op in new[] { "player3", "random" })
        {
            // Stores 9 beforehand, so the 0 found below can only come from starting the run.
            var play = new Play().Do("pref enemy_index 9", "load " + menu, "frames 1", "press Survival", "frames 1");
            Assert.Equal(players, play.Scene);
            Assert.Equal(0, play.Pref("enemy_index"));
            play.Do("press " + op); // straight into the loading sequence, not to the opponent screen
            // A random pick has no known value; for it the arena is compared with whatever index
            // was stored.
            if (op == "player3") Assert.Equal(3, play.Pref("player_index"));
            play.UntilArena();
            Assert.Equal(arena, play.Scene);
            ArenaAssertions.Shows(play, fighter: play.Pref("player_index"), opponent: 0);
        }
    }

    [Fact]
    public void Load_battle_fights_the_pair_the_store_still_holds()
    {
        // No fighter is picked here: both indices come from the store, as they would from an
        // earlier fight.
        var play = new Play().Do("pref player_index 2", "pref enemy_index 9", "load Menu_battle6", "frames 1", "press load_battle").UntilArena();
        Assert.Equal("battle_arena6", play.Scene);
        ArenaAssertions.Shows(play, fighter: 2, opponent: 9);
    }

    [Fact]
    public void Outside_a_survival_run_the_survival_managers_follow_the_family_rule()
    {
        // With survival off, entering the screen must leave the stored opponent at 9, and a pick
        // must lead to the opponent screen as in the other managers.
        var play = new Play().Do("pref survival 0", "pref enemy_index 9", "load Menu_battle8", "frames 1");
        Assert.Equal(9, play.Pref("enemy_index"));
        play.Do("press player3");
        Assert.Equal("Menu_battle_enemy8", play.Scene);
    }

    [Fact]
    public void The_shared_opponent_screen_offers_both_arenas()
    {
        foreach (var (cls, arena) in new[] { (typeof(GameManager_battle), "battle_arena"), (typeof(GameManager_battle3), "battle_arena2") })
        {
            var play = new Play().Do("load Menu_battle", "frames 1", "press player7");
            Assert.Equal("Menu_battle_enemy", play.Scene);
            play.Do("frames 1");
            // Both grids have a player12 button, so the class decides which arena follows.
            play.Button(cls, "player12").ClickAsPerson();
            play.UntilArena();
            Assert.Equal(arena, play.Scene);
            ArenaAssertions.Shows(play, fighter: 7, opponent: 12);
        }
        // A plain "press" takes the first grid, the first arena's.
        var first = new Play().Do("load Menu_battle_enemy", "frames 1");
        var asked = first.RecordBackgroundLoads();
        // No frame is asked for between the presses, and the screen is still there for the second
        // one; each press adds its own request to the list.
        first.Do("press player1", "press random");
        Assert.Equal(["battle_arena", "battle_arena"], asked);
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Random_draws_every_pick_of_its_roster_about_equally_often(string cls)
    {
        var row = Row(cls);
        var play = new Play(seed: 42).Do("pref survival 0", "load " + row.OpponentScene, "frames 1");
        play.RecordBackgroundLoads();
        // The loop calls the manager directly and runs no frames in between, so this instance and
        // its scene serve for all the draws.
        var manager = play.Engine.Scene.FindComponents<SelectionManager>().Single(m => m.GetType() == row.Class);
        // With 300 expected for each pick, the accepted range is 225 to 375; the fixed seed makes
        // the counts repeatable.
        const int PerPick = 300;
        // One slot more than the roster: a draw past the end is clamped into it, and it has to
        // stay at 0.
        var count = new int[row.Roster + 1];
        for (int i = 0; i < row.Roster * PerPick; i++)
        {
            manager.random();
            int drawn = play.Pref("enemy_index");
            count[Math.Clamp(drawn, 0, row.Roster)]++;
        }
        Assert.Equal(0, count[row.Roster]); // nothing beyond the roster
        // The last pick too (three rosters once never drew it); each within a quarter of its share.
        Assert.All(count[..row.Roster], c => Assert.InRange(c, PerPick * 3 / 4, PerPick * 5 / 4));
    }

    [Theory]
    [InlineData("Menu_battle8", 1, "Survival: one fighter, 18 opponents")]
    [InlineData("Menu_battle8_2", 1, "Survival: one fighter, 20 opponents")]
    [InlineData("Menu_battle8", 0, "Choose your fighter")]
    [InlineData("Menu_battle8_2", 0, "Choose your fighter")]
    public void A_survival_run_says_so_on_its_selection_screen_with_the_number_of_opponents(string screen, int survival, string heading)
    {
        var play = new Play().Do($"pref survival {survival}", "load " + screen, "frames 1");
        // The heading is drawn twice, as text and as its shadow, and both must change together.
        foreach (var name in new[] { "Title", "TitleShadow" })
            Assert.Equal(heading, play.Engine.Scene.FindByName(name)!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_shared_opponent_screen_titles_each_grid_with_its_arena()
    {
        var play = new Play().Do("load Menu_battle_enemy", "frames 1");
        var captions = play.Engine.Scene.Objects.Where(o => o.Name == "ArenaCaption").Select(o => o.GetComponent<UIText>()!).ToList();
        Assert.Equal(2, captions.Count);
        Assert.StartsWith("Arena One: ", captions[0].Text);
        Assert.StartsWith("Arena Two: ", captions[1].Text);
        // Each heading sits right above its own grid: the first arena's picks under the first, the second's under the second.
        var grids = new[] { typeof(GameManager_battle), typeof(GameManager_battle3) }.Select(t =>
            play.Engine.Scene.FindComponents<Button>().Where(b => b.Target?.GetType() == t && b.OnClick?.StartsWith("player", StringComparison.Ordinal) == true).ToList()).ToList();
        for (int k = 0; k < 2; k++)
        {
            Assert.Equal(39, grids[k].Count);
            // Y grows downwards, so the smallest Y is the grid's top edge and the largest Y plus
            // height its bottom.
            float top = grids[k].Min(b => b.Rect.Y), bottom = grids[k].Max(b => b.Rect.Y + b.Rect.H);
            // The heading's lower edge may lie at most 12 above the grid and may not overlap it.
            Assert.InRange(captions[k].Rect.Y + captions[k].Rect.H, top - 12, top);
            if (k == 0) Assert.True(bottom < captions[1].Rect.Y, "the first grid ends before the second heading");
        }
    }

    [Fact]
    public void Every_selection_scene_has_its_portrait_grid_random_back_and_a_hidden_loading_panel()
    {
        var play = new Play();
        foreach (var (player, opponent) in Skybout.Game.Scenes.SceneCatalog.SelectionPairs)
            foreach (var name in new[] { player, opponent })
            {
                play.Do("load " + name, "frames 1");
                var managers = play.Engine.Scene.FindComponents<SelectionManager>();
                // The shared opponent screen carries one manager for each of its two arenas; the
                // other screens have a single one.
                Assert.Equal(name == "Menu_battle_enemy" ? 2 : 1, managers.Count);
                var buttons = play.Engine.Scene.FindComponents<Button>();
                foreach (var m in managers)
                {
                    var row = SelectionFamily.Of(m.GetType());
                    Assert.True(row.PlayerScene == name || row.OpponentScene == name);
                    // Filtering by target keeps the two grids of the shared screen apart, so each
                    // is counted against its own roster.
                    var picks = buttons.Where(b => b.Target == m && b.OnClick!.StartsWith("player", StringComparison.Ordinal)).ToList();
                    Assert.Equal(row.Roster, picks.Count);
                    Assert.All(picks, b => Assert.NotNull(b.Icon));
                    // Each card names its fighter, all at the grid's one size, and shows it large on the panel.
                    var panel = play.Find<PreviewPanel>();
                    for (int i = 0; i < picks.Count; i++)
                    {
                        // The number in the handler's name is the index into the cast: player12
                        // must show the name, icon and description of entry 12.
                        var who = Skybout.Game.Content.Cast.Get(int.Parse(picks[i].OnClick!["player".Length..], System.Globalization.CultureInfo.InvariantCulture));
                        Assert.Equal(who.Name, picks[i].Label);
                        Assert.Equal(new Preview(picks[i].Icon, who.Name, who.Description), panel.Of(picks[i]));
                    }
                    Assert.Single(picks.Select(b => b.TextSize).Distinct());
                    Assert.Contains(buttons, b => b.Target == m && b.OnClick == "random");
                    Assert.Contains(buttons, b => b.Target == m && b.OnClick == "load_battle");
                    Assert.NotNull(m.slider);
                    // The loading panel stays hidden until a pick starts a load.
                    Assert.False(m.panel!.ActiveSelf);
                }
                Assert.Contains(buttons, b => b.OnClick == "reset");
                Assert.Contains(buttons, b => b.OnClick == "QuitGame");
                // Comes last because it leaves the screen, and the managers and buttons checked
                // above belong to that scene.
                play.Do("press reset");
                Assert.Equal(0, play.Engine.Scene.Number);
            }
    }
}
