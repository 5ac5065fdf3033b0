using static Skybout.Game.Tests.E2e.StoryTournamentRuns;

namespace Skybout.Game.Tests.E2e;

/// <summary>Battle mode of both tournaments from the menu's button to the end of the fight.</summary>
public class BattleModeRuns
{
    /// <summary>Battle mode from a menu: fighter 5 against opponent 12, until the arena's first frames have run.</summary>
    static State Into(ScriptedRun run, string menu, string fill = "fill")
    {
        var s = run.One($"ads {fill}\nload {menu}\npress Battle_mode\npress player5\npress player12\nwait 0.3\nstate");
        Assert.Equal((0, 0, 1), (s.Pref("story"), s.Pref("survival"), s.Pref("battlemode")));
        Assert.Equal((5, 12), (s.Pref("player_index"), s.Pref("enemy_index")));
        Assert.Equal(("fighter5", "enemy12"), s.Ring);
        return s;
    }

    /// <summary>One side killed; one state just before its 2 s outcome, one just after.</summary>
    static string Kill(string component) => $"call {component}.TakeDamage 100000\nwait 1.9\nstate\nwait 0.2\nstate\n";

    [Theory]
    [InlineData("title", "battle_arena8", "enemy_battle", "fill", 1)]
    [InlineData("title", "battle_arena8", "player_battle", "fill", 1)]
    [InlineData("title", "battle_arena8", "enemy_battle", "nofill", 0)]
    [InlineData("title", "battle_arena8", "player_battle", "nofill", 0)]
    [InlineData("tournament2", "battle_arena8_2", "enemy_battle_top2", "fill", 1)]
    [InlineData("tournament2", "battle_arena8_2", "player_battle_top2", "fill", 1)]
    [InlineData("tournament2", "battle_arena8_2", "enemy_battle_top2", "nofill", 0)]
    [InlineData("tournament2", "battle_arena8_2", "player_battle_top2", "nofill", 0)]
    public void A_battle_mode_fight_won_or_lost_ends_in_the_title_with_the_interstitial_if_one_loaded(
        string menu, string arena, string loser, string fill, int shown)
    {
        var run = new ScriptedRun();
        var fight = Into(run, menu, fill);
        Assert.Equal(arena, fight.Scene);
        var (dead, after) = Pair(run.Do(Kill(loser)));
        Assert.Equal(arena, dead.Scene);
        Assert.Equal(("title", 0), (after.Scene, after.Number));
        Assert.Equal(shown, after.Shown - fight.Shown);
    }

    /// <summary>A chapter-two pre-scene left at once by Escape: "menu3" 1 and "level" 18 stay behind.</summary>
    static void LeaveTheCampaign(ScriptedRun run)
    {
        var s = run.One("load chapter_two\npress newgame\nframes 2\ntap escape\nframes 2\nstate");
        Assert.Equal(("title", 1, 18), (s.Scene, s.Pref("menu3"), s.Pref("level")));
    }

    // A campaign bout left for the title used to carry its "menu3" into the next mode: a battle-mode win went on to
    // chapter two's next bout, a loss fought the same fight again. Every way into a mode now writes its keys in full.
    [Theory]
    [InlineData("title", "Battle_mode", "player_battle")]
    [InlineData("title", "Battle_mode", "enemy_battle")]
    [InlineData("tournament2", "Battle_mode", "player_battle_top2")]
    [InlineData("tournament2", "Battle_mode", "enemy_battle_top2")]
    [InlineData("chapter_one", "battle_mode", "player_battle")]
    [InlineData("chapter_one", "battle_mode", "enemy_battle")]
    [InlineData("free_battle", "Menu_battle6", "player_battle")]
    [InlineData("free_battle", "Menu_battle6", "enemy_battle")]
    public void After_leaving_the_campaign_a_battle_mode_fight_won_or_lost_ends_on_the_title(string menu, string entry, string loser)
    {
        var run = new ScriptedRun();
        LeaveTheCampaign(run);
        run.Do($"load {menu}\nframes 1");
        if (menu == "free_battle") Follow(run, entry);
        else run.Do("press " + entry);
        var fight = run.One("press player5\npress player12\nwait 0.3\nstate");
        Assert.StartsWith("battle_arena", fight.Scene);
        Assert.Equal((0, 0, 1, 0, 18), (fight.Pref("story"), fight.Pref("survival"), fight.Pref("battlemode"), fight.Pref("menu3"), fight.Pref("level")));
        var (_, after) = Pair(run.Do(Kill(loser)));
        Assert.Equal("title", after.Scene);
    }

    [Fact]
    public void After_leaving_the_campaign_a_lost_survival_fight_ends_the_run_on_the_title()
    {
        var run = new ScriptedRun();
        LeaveTheCampaign(run);
        var fight = run.One("press Survival\npress player4\nwait 0.3\nstate\n");
        Assert.Equal((("fighter4", "enemy0")), fight.Ring);
        Assert.Equal(0, fight.Pref("menu3"));
        var (_, after) = Pair(run.Do(Kill("player_battle")));
        Assert.Equal("title", after.Scene);
    }

    [Fact]
    public void After_leaving_a_story_tournament_a_campaign_win_goes_on_to_the_next_pre_scene()
    {
        // "story" 1 left behind used to take the campaign's win for a tournament win and end it on the title.
        var run = new ScriptedRun();
        run.Do("load title\nframes 1\npress Story\nframes 2\ntap escape\nframes 2");
        var arena = run.One("load chapter_two\npress newgame\nwait 11\nstate");
        Assert.Equal(("battle_arena3", 0, 1), (arena.Scene, arena.Pref("story"), arena.Pref("menu3")));
        var (_, next) = Pair(run.Do(Kill("enemy_battle")));
        Assert.Equal("pre19_2", next.Scene);
    }

    [Fact]
    public void The_campaign_menus_battle_mode_clears_menu3_so_a_lost_fight_returns_to_the_title()
    {
        var run = new ScriptedRun();
        LeaveTheCampaign(run);
        var pick = run.One("load campaign\npress battle_mode\nstate");
        Assert.Equal(("Menu_battle", 0), (pick.Scene, pick.Pref("menu3")));
        var fight = run.One("press player6\npress player9\nwait 0.3\nstate");
        Assert.StartsWith("battle_arena", fight.Scene);
        Assert.Equal(("fighter6", "enemy9"), fight.Ring);
        var (_, after) = Pair(run.Do(Kill("player_battle")));
        Assert.Equal("title", after.Scene);
    }

    [Theory]
    [InlineData("Menu_battle", "Menu_battle_enemy", "battle_arena")]
    [InlineData("Menu_battle2", "Menu_battle_enemy2", "battle_arena2")]
    [InlineData("Menu_battle5", "Menu_battle_enemy5", "battle_arena5")]
    [InlineData("Menu_battle6", "Menu_battle_enemy6", "battle_arena6")]
    [InlineData("Menu_battle7", "Menu_battle_enemy7", "battle_arena7")]
    public void The_other_rosters_lead_from_their_pick_to_their_arena_and_a_win_to_the_title(string players, string opponents, string arena)
    {
        var run = new ScriptedRun();
        var pick = run.One($"load {players}\nframes 1\npress player1\nstate");
        Assert.Equal((opponents, 1), (pick.Scene, pick.Pref("player_index")));
        var fight = run.One("press player2\nwait 0.3\nstate");
        Assert.Equal((arena, "fighter1", "enemy2"), (fight.Scene, fight.Ring.Player, fight.Ring.Enemy));
        var (_, after) = Pair(run.Do(Kill("enemy_battle")));
        Assert.Equal(("title", fight.Shown + 1), (after.Scene, after.Shown));
    }

    [Theory]
    [InlineData("player7", "battle_arena")]
    [InlineData("GameManager_battle.player7", "battle_arena")]
    [InlineData("GameManager_battle3.player7", "battle_arena2")]
    public void The_opponent_screen_of_the_first_roster_offers_both_arenas(string press, string arena)
    {
        var run = new ScriptedRun();
        run.One("load Menu_battle\nframes 1\npress player1\nstate");
        var fight = run.One($"press {press}\nwait 0.3\nstate");
        Assert.Equal((arena, "fighter1", "enemy7"), (fight.Scene, fight.Ring.Player, fight.Ring.Enemy));
    }

    [Theory]
    [InlineData("Menu_battle5", "title")]          // its loading ends the campaign's fights
    [InlineData("Menu_battle6", "battle_arena6")]  // "menu3" stays 1: the lost fight is fought again
    public void With_menu3_left_by_the_campaign_only_the_fifth_roster_clears_it(string players, string afterLoss)
    {
        var run = new ScriptedRun();
        LeaveTheCampaign(run);
        var fight = run.One($"load {players}\nframes 1\npress player1\npress player2\nwait 0.3\nstate");
        Assert.Equal(afterLoss == "title" ? 0 : 1, fight.Pref("menu3"));
        var (_, after) = Pair(run.Do(Kill("player_battle")));
        Assert.Equal(afterLoss, after.Scene);
    }

    /// <summary>Clicks the button of the active scene whose link goes to <paramref name="scene"/>.</summary>
    static void Follow(ScriptedRun run, string scene)
    {
        run.Engine.Scene.FindComponents<Skybout.Engine.Button>().Single(b =>
            (b.Target as Skybout.Game.Shell.SceneLink)?.sceneName == scene ||
            (b.Target as Skybout.Game.Shell.BattleModeLink)?.sceneName == scene).ClickAsPerson();
        run.Do("frames 1");
    }

    // Keys a tournament leaves behind must not strand a free battle's winner in an empty arena, nor send them into
    // another mode's next fight.
    [Theory]
    [InlineData("story")]     // "story" 1 with a fighter outside the tournament: the win used to leave the arena empty
    [InlineData("survival")]  // "survival" 1: the win used to start the next survival fight in battle_arena8
    public void A_free_battle_win_after_a_tournament_ends_on_the_title(string leftOver)
    {
        var run = new ScriptedRun();
        if (leftOver == "story") run.Do("pref story 1\nload Menu_battle6\nframes 1");
        else
        {
            var back = run.One("load title\npress Survival\npress reset\nframes 1\nstate");
            Assert.Equal(("title", 1), (back.Scene, back.Pref("survival")));
            Follow(run, "free_battle");
            Follow(run, "Menu_battle6");
        }
        var fight = run.One("press player5\npress player12\nwait 0.3\nstate");
        Assert.Equal(("battle_arena6", "fighter5", "enemy12"), (fight.Scene, fight.Ring.Player, fight.Ring.Enemy));
        var (_, after) = Pair(run.Do(Kill("enemy_battle")));
        Assert.Equal(("title", 12), (after.Scene, after.Pref("enemy_index")));
    }

    [Fact]
    public void A_fight_can_be_won_with_the_attack_button_alone()
    {
        var run = new ScriptedRun();
        var fight = Into(run, "title");
        // Keep punching, a press every third frame, until the opponent falls (a minute at most).
        for (int i = 0; i < 1200 && run.Engine.Scene.Name == "battle_arena8"; i++)
        {
            var opponent = run.Engine.Scene.FindComponents<Skybout.Game.Combat.enemy_battle>(includeInactive: false);
            if (opponent.Count == 0) break;
            run.Do("press attack_player\nframes 3");
        }
        var dead = run.One("state");
        Assert.Equal("battle_arena8", dead.Scene);
        Assert.Empty(dead.Tagged("enemy"));
        Assert.Equal("fighter5", Assert.Single(dead.Tagged("Player"))); // still standing
        var (_, after) = Pair(run.Do("wait 1.9\nstate\nwait 0.2\nstate"));
        Assert.Equal(("title", fight.Shown + 1), (after.Scene, after.Shown));
    }
}
