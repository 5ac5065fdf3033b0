/*
 * Drives the chapter menus as a player would: a test opens a menu with chosen stored values,
 * presses operations by name, lets frames or seconds pass, then checks the scene reached and the
 * stored "level" and "menu3" values. Some operations change the scene at once, while others wait
 * two seconds, and several tests act inside that wait. SingleInstanceTests covers the static
 * gameManager reference of the menu classes, and runs apart from other tests because that
 * reference outlives a single engine.
 */
using Skybout.Engine;
using Skybout.Game.Story;
using static Skybout.Game.Tests.Story.StoryFixture;

namespace Skybout.Game.Tests.Story;

/// <summary>The three chapter menus: chapter_one holds GameManager2, chapter_two GameManager3, campaign GameManager4.</summary>
public class ChapterMenuTests
{
    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time. They are public so that SingleInstanceTests can use them too.
    /// </summary>
    public const string Two = "chapter_one", Three = "chapter_two", Four = "campaign";

    /// <summary>
    /// The menus differ in range: chapter_one resumes 1 to 17, while chapter_two and campaign reach
    /// 33. Chapter_two alone treats a stored 1 as a fresh start and moves it to 18. From level 18
    /// on, the scene name also carries the level minus 17, so level 20 opens pre20_3 and level 33
    /// opens pre33_16.
    /// </summary>
    [Theory]
    // menu, stored level (0: never written), scene after Continue (null: stays), level after, what the menu says
    [InlineData(Two, 0, null, 0, "No saved level yet")]
    [InlineData(Two, 1, "pre1", 1, "Continue: level 1 (Chapter One)")]
    [InlineData(Two, 2, "pre2", 2, "Continue: level 2 (Chapter One)")]
    [InlineData(Two, 17, "pre17", 17, "Continue: level 17 (Chapter One)")]
    [InlineData(Two, 18, null, 18, "Level 18 is in Chapter Two's menu")]
    [InlineData(Two, 20, null, 20, "Level 20 is in Chapter Two's menu")]
    [InlineData(Two, 33, null, 33, "Level 33 is in Chapter Two's menu")]
    [InlineData(Two, 34, null, 34, "The campaign is complete")]
    [InlineData(Two, 99, null, 99, "Saved level 99 is not in this menu")]
    [InlineData(Three, 0, null, 0, "No saved level yet")]
    [InlineData(Three, 1, "pre18_1", 18, "Continue starts Chapter Two")]
    [InlineData(Three, 2, "pre2", 2, "Continue: level 2 (Chapter One)")]
    [InlineData(Three, 17, "pre17", 17, "Continue: level 17 (Chapter One)")]
    [InlineData(Three, 18, "pre18_1", 18, "Continue: level 18 (Chapter Two)")]
    [InlineData(Three, 20, "pre20_3", 20, "Continue: level 20 (Chapter Two)")]
    [InlineData(Three, 33, "pre33_16", 33, "Continue: level 33 (Chapter Two)")]
    [InlineData(Three, 34, null, 34, "The campaign is complete")]
    [InlineData(Three, 99, null, 99, "Saved level 99 is not in this menu")]
    [InlineData(Four, 0, null, 0, "No saved level yet")]
    [InlineData(Four, 1, "pre1", 1, "Continue: level 1 (Chapter One)")]
    [InlineData(Four, 2, "pre2", 2, "Continue: level 2 (Chapter One)")]
    [InlineData(Four, 17, "pre17", 17, "Continue: level 17 (Chapter One)")]
    [InlineData(Four, 18, "pre18_1", 18, "Continue: level 18 (Chapter Two)")]
    [InlineData(Four, 20, "pre20_3", 20, "Continue: level 20 (Chapter Two)")]
    [InlineData(Four, 33, "pre33_16", 33, "Continue: level 33 (Chapter Two)")]
    [InlineData(Four, 34, null, 34, "The campaign is complete")]
    [InlineData(Four, 99, null, 99, "Saved level 99 is not in this menu")]
    public void Continue_resumes_the_stored_level_within_the_menus_range(string menu, int level, string? expected, int levelAfter, string status)
    {
        // Level 0 leaves the key unwritten instead of storing a zero, which lets the last check
        // prove that a refused Continue does not create it.
        var engine = At(menu, p => { if (level != 0) p.SetInt("level", level); });
        Assert.Equal(status, engine.Scene.FindByName("ContinueStatus")!.GetComponent<UIText>()!.Text);
        Press(engine, "Continue");
        if (expected != null) Assert.Equal(expected, engine.Scene.Name);
        else
        {
            // Three seconds is longer than the two-second delay other menu operations use, so a
            // load that was merely postponed would be noticed here.
            Seconds(engine, 3);
            Assert.Equal(menu, engine.Scene.Name);
        }
        // Pref reads 0 for a key that was never written, so the rows for level 0 expect 0 here and
        // need the separate HasKey check.
        Assert.Equal(levelAfter, Pref(engine, "level"));
        if (level == 0) Assert.False(engine.Prefs.HasKey("level"));
    }

    [Theory]
    [InlineData(Two, "Levels 01-14")]
    [InlineData(Three, "Chapter One, levels 01-14")]
    [InlineData(Four, "Chapter One, levels 01-14")]
    public void A_chapter_menus_heading_says_which_levels_its_buttons_open(string menu, string heading)
    {
        // Chapter One's said "Seventeen rings" and Chapter Two's "Sixteen bouts", each over the same fourteen
        // buttons of chapter one's levels.
        var engine = At(menu);
        string Text(string name) => engine.Scene.FindByName(name)!.GetComponent<UIText>()!.Text;
        Assert.Equal(heading, Text("LevelsHeading"));
        // Level buttons are recognised by the operation they call, which keeps Continue, newgame
        // and the rest out of the list. The comparison is ordered and exact: labels must run "01",
        // "02" up to "14", with the leading zero and no fifteenth button.
        var levels = engine.Scene.FindComponents<Button>().Where(b => b.OnClick?.StartsWith("carregar", StringComparison.Ordinal) == true).Select(b => b.Label).ToList();
        Assert.Equal(Enumerable.Range(1, 14).Select(n => $"{n:00}"), levels);
    }

    [Fact]
    public void After_clearing_a_trial_the_menu_names_the_level_its_Continue_opens()
    {
        // Playing on through chapter one keeps no level below 14: the menu said "Saved: level 1" as if that were
        // the progress; it says what Continue opens.
        var engine = At(Two);
        // newgame stores level 1 and opens pre1; the wait of 5.2 seconds then outlasts that page,
        // so the trial scene_01 is running.
        Press(engine, "newgame");
        Seconds(engine, 5.2);
        Assert.Equal("scene_01", engine.Scene.Name);
        // The trial is won: its chapter menu's next level, as the last wave's fall asks for it.
        Script(engine, "call GameManager2.nextlevel", "frames 1");
        // Moving on to pre2 does not store level 2. The value is still the 1 that newgame wrote,
        // which is why the menu offers level 1 below.
        Assert.Equal("pre2", engine.Scene.Name);
        Script(engine, "load chapter_one", "frames 1");
        Assert.Equal("Continue: level 1 (Chapter One)", engine.Scene.FindByName("ContinueStatus")!.GetComponent<UIText>()!.Text);
        Press(engine, "Continue");
        Assert.Equal("pre1", engine.Scene.Name);
    }

    [Theory]
    [InlineData(Two)]
    [InlineData(Three)]
    [InlineData(Four)]
    public void A_level_button_writes_at_once_and_opens_the_pre_scene_two_seconds_later(string menu)
    {
        var engine = At(menu);
        Press(engine, "carregar05");
        // Read before any time passes: the level is stored by the press itself, not by the scene
        // change that follows two seconds later.
        Assert.Equal(5, Pref(engine, "level"));
        AssertTime(2, UntilSceneLeaves(engine, 5));
        Assert.Equal("pre5", engine.Scene.Name);
    }

    [Fact]
    public void While_a_level_button_waits_it_shows_it_was_taken_and_a_second_choice_changes_nothing()
    {
        var engine = At(Four);
        Press(engine, "carregar05");
        engine.Step();
        Assert.Equal("Loading level 5...", engine.Scene.FindByName("LevelsHint")!.GetComponent<UIText>()!.Text);
        var taken = engine.Scene.FindComponents<Button>().First(b => b.OnClick == "carregar05");
        // The chosen button's normal colour has become its pressed one, so it keeps looking held
        // down for the rest of the wait.
        Assert.Equal(taken.Pressed, taken.Normal);
        // One second is halfway through the wait. If the later presses were accepted, carregar14
        // would store 14, newgame would store 1 and carregar01 would open scene_01 at once, so an
        // unchanged level and scene show that all three were ignored.
        Seconds(engine, 1);
        Press(engine, "carregar14");
        Press(engine, "newgame");
        Press(engine, "carregar01");
        Assert.Equal(5, Pref(engine, "level"));
        Assert.Equal(Four, engine.Scene.Name);
        UntilSceneLeaves(engine, 3);
        Assert.Equal("pre5", engine.Scene.Name);
        Assert.Equal(5, Pref(engine, "level"));
    }

    [Fact]
    public void A_level_written_by_a_button_survives_closing_the_game_before_the_scene_changes()
    {
        // The random part of the name keeps parallel or repeated runs from sharing a file, and the
        // finally block removes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"skybout-story-{Guid.NewGuid():N}.prefs");
        try
        {
            var first = At(Two, prefsPath: path);
            Press(first, "carregar05");
            first.Step();
            // The game quits one frame after the press, long before the delayed scene change, so
            // the level can reach the second engine only through the file.
            first.Quit();

            var second = At(Four, prefsPath: path);
            Press(second, "Continue");
            Assert.Equal("pre5", second.Scene.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// In the rows below, carregar01 skips the pre-scene and opens the trial directly, and only
    /// chapter_two's version also resets the level to 1. The nextlevel rows form a chain, campaign
    /// to chapter_one to chapter_two to start2, and leave both values as they were.
    /// </summary>
    [Theory]
    // menu, operation, scene it opens, then "level" and "menu3" (starting from 7 and 1): every way into a mode
    // clears "menu3", which a chapter-two pre-scene raises again as its bout opens
    [InlineData(Two, "carregar01", "scene_01", 7, 0)]
    [InlineData(Three, "carregar01", "scene_01", 1, 0)]
    [InlineData(Four, "carregar01", "scene_01", 7, 0)]
    [InlineData(Two, "newgame", "pre1", 1, 0)]
    [InlineData(Three, "newgame", "pre18_1", 18, 0)]
    [InlineData(Four, "newgame", "pre1", 1, 0)]
    [InlineData(Two, "battle_mode", "Menu_battle", 7, 0)]
    [InlineData(Three, "battle_mode", "Menu_battle", 7, 0)]
    [InlineData(Four, "battle_mode", "Menu_battle", 7, 0)]
    [InlineData(Four, "nextlevel", Two, 7, 1)]
    [InlineData(Two, "nextlevel", Three, 7, 1)]
    [InlineData(Three, "nextlevel", "start2", 7, 1)]
    public void Menu_operations_open_their_scene_at_once(string menu, string op, string scene, int level, int menu3)
    {
        // Both values start away from zero and from what newgame writes, so a key left alone can
        // be told from one that was cleared or rewritten.
        var engine = At(menu, p => { p.SetInt("level", 7); p.SetInt("menu3", 1); });
        Press(engine, op);
        Assert.Equal(scene, engine.Scene.Name);
        Assert.Equal(level, Pref(engine, "level"));
        Assert.Equal(menu3, Pref(engine, "menu3"));
    }

    [Fact]
    public void newgame_of_chapter_two_makes_every_menu_but_chapter_ones_resume_chapter_two()
    {
        var engine = At(Three);
        Press(engine, "newgame");
        foreach (var (menu, expected) in new[] { (Two, Two), (Three, "pre18_1"), (Four, "pre18_1") })
        {
            // Restarting the same engine keeps its stored values, so the level 18 written by
            // newgame meets each menu in turn. Chapter_one refuses it and stays; the other two
            // open pre18_1, which leaves 18 in place for the next round.
            engine.Start(engine.SceneList.Find(menu));
            engine.Step();
            Press(engine, "Continue");
            Assert.Equal(expected, engine.Scene.Name);
        }
    }

    [Fact]
    public void Quit_ends_the_game_and_Escape_returns_to_the_title_without_touching_a_key()
    {
        var engine = At(Two, p => p.SetInt("level", 3));
        // Copied into a new dictionary, so the comparison after Escape is with the values from
        // before the key press even if All reflects later changes.
        var before = new Dictionary<string, int>(engine.Prefs.All);
        Script(engine, "tap escape", "frames 1");
        Assert.Equal(0, engine.Scene.Number);
        Assert.Equal(before, engine.Prefs.All);

        engine = At(Four);
        Press(engine, "QuitGame");
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void die_restarts_the_scene_by_name_two_seconds_later_unless_the_scene_is_left_first()
    {
        var engine = At(Four);
        var first = engine.Scene;
        engine.Scene.FindComponent<GameManager4>()!.die();
        AssertTime(2, UntilSceneLeaves(engine, 3));
        Assert.Equal(Four, engine.Scene.Name);
        // The restarted scene has the same name as the old one, so only a different scene object
        // proves that it was really loaded again.
        Assert.NotSame(first, engine.Scene);

        engine.Step();
        engine.Scene.FindComponent<GameManager4>()!.die();
        Seconds(engine, 1);
        // carregar01 leaves the scene at once, with one second of the restart delay still to run.
        // The two seconds that follow pass that deadline, so a restart that survived the scene
        // change would have replaced scene_01.
        Press(engine, "carregar01");
        Seconds(engine, 2);
        Assert.Equal("scene_01", engine.Scene.Name);
    }

    [Fact]
    public void The_final_scene_goes_on_to_the_epilogue_and_the_epilogue_back_to_the_title()
    {
        var engine = At("final");
        Press(engine, "nextlevel");
        Assert.Equal("pre34_17", engine.Scene.Name);
        // The epilogue must come directly after "final" in the scene list, so inserting a scene
        // between the two fails here.
        Assert.Equal(engine.SceneList.Find("final") + 1, engine.Scene.Number);
        engine.Step();
        Press(engine, "Back");
        Assert.Equal(0, engine.Scene.Number);
    }

    [Theory]
    [InlineData(Two, 0, "No saved level yet")]
    [InlineData(Two, 5, "Continue: level 5 (Chapter One)")]
    [InlineData(Two, 20, "Level 20 is in Chapter Two's menu")]
    [InlineData(Four, 34, "The campaign is complete")]
    [InlineData(Three, 1, "Continue starts Chapter Two")]
    [InlineData(Four, 20, "Continue: level 20 (Chapter Two)")]
    public void The_menu_says_whether_Continue_has_a_level_to_resume(string menu, int level, string text)
    {
        // Nothing is pressed and no extra frame is stepped, so the status text must already be
        // right when the menu has opened.
        var engine = At(menu, p => { if (level != 0) p.SetInt("level", level); });
        Assert.Equal(text, engine.Scene.FindByName("ContinueStatus")!.GetComponent<UIText>()!.Text);
    }
}

/// <summary>
/// An empty class that only carries the attribute. Disabling parallelization keeps this collection
/// from running beside others, whose engines would replace the static references while they are
/// being checked.
/// </summary>
[CollectionDefinition(nameof(SingleInstance), DisableParallelization = true)]
public sealed class SingleInstance { }

/// <summary>The class-wide menu reference is shared by every engine of the process, so these run alone.</summary>
[Collection(nameof(SingleInstance))]
public class SingleInstanceTests
{
    [Fact]
    public void A_second_live_menu_of_the_same_class_removes_its_own_object_while_other_classes_stay()
    {
        var engine = At(ChapterMenuTests.Four);
        var first = engine.Scene.FindComponent<GameManager4>()!;
        Assert.Same(first, GameManager4.gameManager);

        // No step separates the two Add calls from the checks, so the duplicate must be destroyed
        // while it is being added. GameManager2 keeps its own static reference, so a live
        // GameManager4 does not count against it.
        var second = engine.Scene.Add("second", new GameManager4()).Owner;
        var other = engine.Scene.Add("other", new GameManager2()).Owner;
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Same(first, GameManager4.gameManager);
        Assert.Same(other.GetComponent<GameManager2>(), GameManager2.gameManager);

        // A new scene's menu registers afresh: the old one went with its scene.
        engine.Start(engine.SceneList.Find(ChapterMenuTests.Four));
        engine.Step();
        var fresh = engine.Scene.FindComponent<GameManager4>();
        Assert.NotNull(fresh);
        // The static reference must have let go of the first menu when its scene ended; otherwise
        // the new menu would have been taken for a duplicate and removed.
        Assert.NotSame(first, fresh);
        Assert.Same(fresh, GameManager4.gameManager);
    }
}
