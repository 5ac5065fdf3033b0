/*
 * Presses the buttons of the game's menus in a headless game and checks what they leave behind:
 * the saved keys, the scene loaded, a request to quit. Each test builds its own Play, brings it to
 * a known state with script lines, presses, then reads the result from the saved keys and the
 * engine. The order matters: keys set before the load stand for an earlier run, and a frame passes
 * before the press so that the menu has started.
 */
using Skybout.Game.Shell;

namespace Skybout.Game.Tests.Shell;

public class ModeMenuTests
{
    /// <summary>
    /// A row that leaves out player_index, enemy_index or level claims that its button does not
    /// touch that key: the test then expects the leftover 4, 9 or 20.
    /// </summary>
    public static TheoryData<string, string, string, string> Buttons => new()
    {
        // menu scene, button, keys written afterwards ("key=value ..."), scene loaded
        { "title", "Story", "survival=0 battlemode=0 story=1 menu3=0 storyscene=1 enemy_index=18 player_index=18", "Video_tournament" },
        { "title", "Survival", "adcount=0 survival=1 battlemode=0 story=0 menu3=0", "Menu_battle8" },
        { "title", "Battle_mode", "story=0 survival=0 battlemode=1 menu3=0", "Menu_battle8" },
        { "tournament2", "Story", "survival=0 battlemode=0 story=1 menu3=0 storyscene=1", "Video_tournament2" },
        { "tournament2", "Survival", "survival=1 battlemode=0 story=0 menu3=0", "Menu_battle8_2" },
        { "tournament2", "Battle_mode", "story=0 survival=0 battlemode=1 menu3=0", "Menu_battle8_2" },
        // The chapter menus' own way into battle mode, and the campaign's ways in, leave no tournament mode behind.
        { "chapter_one", "battle_mode", "story=0 survival=0 battlemode=1 menu3=0", "Menu_battle" },
        { "chapter_two", "battle_mode", "story=0 survival=0 battlemode=1 menu3=0", "Menu_battle" },
        { "chapter_two", "newgame", "story=0 survival=0 battlemode=0 level=18", "pre18_1" },
        { "campaign", "Continue", "story=0 survival=0 battlemode=0 level=20", "pre20_3" },
        { "campaign", "carregar01", "story=0 survival=0 battlemode=0 level=20", "scene_01" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_mode_button_writes_its_keys_and_loads_its_scene(string menu, string op, string keys, string next)
    {
        // Leftovers of an earlier run: the buttons must overwrite the mode keys (campaign's "menu3" too) and leave the rest alone.
        var play = new Play().Do("pref story 1", "pref survival 1", "pref battlemode 1", "pref player_index 4",
            "pref enemy_index 9", "pref menu3 1", "pref level 20", "load " + menu, "frames 1");
        int banner = play.Pref("banner"); // the menu's own banner placement may have written it
        play.Do("press " + op);
        Assert.Equal(next, play.Scene);
        // "survival=0 story=1" becomes survival → 0 and story → 1. ToDictionary throws on a key
        // given twice, so a row can name each key only once.
        var written = keys.Split(' ').Select(k => k.Split('=')).ToDictionary(k => k[0], k => int.Parse(k[1]));
        foreach (var (key, value) in written) Assert.Equal(value, play.Pref(key));
        // Battle mode and survival leave the picks to the selection screens; only the campaign's own buttons write "level".
        if (!written.ContainsKey("player_index")) Assert.Equal(4, play.Pref("player_index"));
        if (!written.ContainsKey("enemy_index")) Assert.Equal(9, play.Pref("enemy_index"));
        if (!written.ContainsKey("level")) Assert.Equal(20, play.Pref("level"));
        Assert.Equal(banner, play.Pref("banner"));
    }

    [Theory]
    [InlineData("title", true)]
    [InlineData("tournament2", false)]
    public void Quit_ends_the_game_and_only_the_first_menu_clears_banner(string menu, bool writesBanner)
    {
        // The key is set to 1 only after the menu's first frame, because the menu may write it
        // while starting. What is read at the end is then the work of QuitGame.
        var play = new Play().Do("load " + menu, "frames 1", "pref banner 1", "press QuitGame");
        Assert.True(play.Engine.QuitRequested);
        Assert.Equal(writesBanner ? 0 : 1, play.Pref("banner"));
    }

    [Fact]
    public void The_second_menu_prepares_an_interstitial_it_never_loads_or_shows()
    {
        var play = new Play().Do("ads fill", "load tournament2", "frames 1");
        var menu = play.Find<Manager_Tournament2>();
        Assert.Equal(play.Engine.Ads.UnitId(Skybout.Game.Ads.AdUnits.Tournament2), menu.interstitial!.UnitId);
        Assert.True(play.Engine.Ads.Initialisations >= 1);
        play.Do("wait 2");
        Assert.False(menu.interstitial!.IsLoaded());
        Assert.Equal(0, play.Engine.Ads.InterstitialsShown);
        // Called by hand, since no ad was shown whose closing could raise it. The handler destroys
        // the interstitial but leaves it in the field, where its state can still be read.
        menu.HandleOnAdClosed(null, EventArgs.Empty);
        Assert.True(menu.interstitial.IsDestroyed);
    }

    [Fact]
    public void The_first_tournaments_story_starts_with_fighter_and_opponent_18()
    {
        // A survival run with a picked fighter comes first, so that survival and the picks hold
        // values of their own which the Story button has to replace.
        var play = new Play().Do("load title", "frames 1", "press Survival", "frames 1", "press player3");
        play.UntilArena().Do("load 0", "frames 1", "press Story");
        Assert.Equal("Video_tournament", play.Scene);
        Assert.Equal((0, 1, 1, 18, 18), (play.Pref("survival"), play.Pref("story"), play.Pref("storyscene"), play.Pref("player_index"), play.Pref("enemy_index")));
    }

    [Fact]
    public void The_title_hub_reaches_the_other_menus_and_the_stages()
    {
        foreach (var (label, scene) in new[] { ("Tournament Two", "tournament2"), ("Campaign", "campaign"), ("Chapter One", "chapter_one"),
                     ("Chapter Two", "chapter_two"), ("Stages", "start2"), ("Free Battle", "free_battle") })
        {
            // A new game for each label, because the click leaves the hub.
            var play = new Play().Do("load 0", "frames 1");
            // Single throws when the label is missing or stands on two buttons, so either one
            // fails the test.
            play.Engine.Scene.FindComponents<Skybout.Engine.Button>().Single(b => b.Label == label).ClickAsPerson();
            // The click only asks for the scene; the change is carried out here, and the name is
            // read before the new scene has run a frame.
            play.Engine.ApplyPendingSceneChange();
            Assert.Equal(scene, play.Scene);
        }
    }
}
