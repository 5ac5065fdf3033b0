/*
 * Fills an empty Scene with the story's screens: chapter menus, pre-scenes, tournament videos and
 * the campaign's end. The scene methods place the camera, backdrop, text and pictures first, then
 * add the components that run the screen and buttons that name an operation on one of them.
 * Nothing is returned or kept here between calls; a label, bar or panel that must change later is
 * handed to its component as a field. The three chapter menus share BuildChapterMenu and the two
 * videos share VideoScene, while PreScene picks its manager, buttons and banner from the level's
 * range.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Audio;
using Skybout.Game.Content;
using Skybout.Game.Shell;
using Skybout.Game.Story;

namespace Skybout.Game.Scenes;

/// <summary>Chapter menus, pre-scenes, the tournament videos, the end of the campaign and the epilogue.</summary>
public static class StoryScenes
{
    /// <summary>
    /// Alpha 210 of 255 lets a little of the backdrop through while text on top stays readable.
    /// Shared by the menu panels and the pre-scene's caption box.
    /// </summary>
    static readonly Color Panel = new(8, 10, 24, 210);

    // ---- chapter menus ----

    public static void Campaign(Scene scene)
    {
        // 33 is the last level of the whole campaign: 17 of chapter one plus 16 of chapter two. It
        // goes to the Continue status, not to the level buttons, which stop at 14.
        BuildChapterMenu(scene, new GameManager4(), "The Campaign", "Both chapters, from the Lantern Road to the Crown", StoryArt.Noon, 33, false, "Chapter One menu >",
            "Chapter One, levels 01-14");
        scene.Add("admob_new", new admob_new());
    }

    public static void ChapterOne(Scene scene)
    {
        // 17 ends chapter one. It is a literal here, while PreScene splits the chapters at
        // StoryTables.LastChapterOneLevel, so the two have to change together.
        BuildChapterMenu(scene, new GameManager2(), StoryText.ChapterOne, "Seventeen trials up to the Crown Arena: 01-14 here, 15-17 after 14", StoryArt.Dawn, 17, false,
            "Chapter Two menu >", "Levels 01-14");
        scene.Add("admob_wt", new admob_wt());
    }

    public static void ChapterTwo(Scene scene)
    {
        // The one menu that passes true for levelOneIsChapterTwo; like lastLevel, the flag only
        // reaches the ContinueStatus component. The level heading still names chapter one, because
        // the numbered buttons are the same on this menu.
        BuildChapterMenu(scene, new GameManager3(), StoryText.ChapterTwo, "Sixteen bouts in the Crown Arena, from New game or Continue", StoryArt.Storm, 33, true,
            "The sky stages >", "Chapter One, levels 01-14");
        scene.Add("admob_new", new admob_new());
    }

    /// <summary>A chapter menu; its level buttons are chapter one's 01-14 on every menu, and <paramref name="levels"/> says so.</summary>
    static void BuildChapterMenu(Scene scene, ChapterMenu menu, string title, string subtitle, StoryArt.Sky sky, int lastLevel, bool levelOneIsChapterTwo,
        string nextLabel, string levels)
    {
        SceneKit.Camera(scene, 20f);
        SceneKit.Backdrop(scene, StoryArt.Backdrop(sky));
        SceneKit.Text(scene, title, new Rect(0, 108, 1280, 60), 48, name: "Title");
        SceneKit.Text(scene, subtitle, new Rect(0, 164, 1280, 36), 26, name: "Subtitle");
        // Named after the runtime type, so the object is called GameManager2, GameManager3 or
        // GameManager4 depending on the caller, although the parameter is the base type.
        scene.Add(menu.GetType().Name, menu);

        // The left column spans y 222 to 662. Its buttons step by 78, except that Battle mode
        // starts 112 below Continue, which leaves room for the status line at 384 to 418.
        PanelBox(scene, new Rect(60, 222, 420, 440));
        SceneKit.Button(scene, "New game", new Rect(90, 240, 360, 62), menu, nameof(ChapterMenu.newgame), "n");
        SceneKit.Button(scene, "Continue", new Rect(90, 318, 360, 62), menu, nameof(ChapterMenu.Continue), "c");
        // Starts blank; the ContinueStatus component added next holds this label together with the
        // chapter's limits.
        var status = SceneKit.Text(scene, "", new Rect(90, 384, 360, 34), 22, name: "ContinueStatus");
        scene.Add("ContinueStatusGlue", new ContinueStatus { label = status, lastLevel = lastLevel, levelOneIsChapterTwo = levelOneIsChapterTwo });
        SceneKit.Button(scene, "Battle mode", new Rect(90, 430, 360, 62), menu, nameof(ChapterMenu.battle_mode), "b");
        SceneKit.Button(scene, "Quit", new Rect(90, 508, 360, 62), menu, nameof(ChapterMenu.QuitGame), "q");
        var back = scene.Add("BackLink", new SceneLink("title"));
        SceneKit.Button(scene, "Back to the title (Esc)", new Rect(90, 586, 360, 56), back.GetComponent<SceneLink>()!, nameof(SceneLink.Open));

        PanelBox(scene, new Rect(520, 222, 700, 300));
        SceneKit.Text(scene, levels, new Rect(520, 230, 700, 40), 30, name: "LevelsHeading");
        // Kept in level order, so level n sits at index n - 1 when the list goes to LevelTaken
        // after the loop.
        var levelButtons = new List<Button>();
        for (int n = 1; n <= 14; n++)
        {
            // Two rows of seven. Level 08 gives column 0, row 1, so x 545 and y 390; level 14
            // gives column 6, so x 1115 and a right edge of 1195, which leaves the same 25 margin
            // inside the panel as on the left.
            int col = (n - 1) % 7, row = (n - 1) / 7;
            // Builds carregar01 to carregar14 as plain text. Unlike the nameof operations above,
            // the compiler does not check these names, so a rename in the menu has to be repeated
            // here.
            string op = $"carregar{n:00}";
            levelButtons.Add(SceneKit.Button(scene, $"{n:00}", new Rect(545 + col * 95, 290 + row * 100, 80, 80), menu, op));
        }
        var hint = SceneKit.Text(scene, "Level 01 opens its trial at once; the others open their story first.",
            new Rect(520, 480, 700, 30), 20, name: "LevelsHint");
        scene.Add("LevelTakenGlue", new LevelTaken { menu = menu, hint = hint, levelButtons = levelButtons });

        // The scene after this one in the list: the menus lead on to each other, the last one to the stages.
        SceneKit.Button(scene, nextLabel, new Rect(540, 548, 300, 56), menu, nameof(ChapterMenu.nextlevel));

        // The hero, standing on a small isle in the corner.
        scene.Add(new GameObject("Isle") { LocalPosition = new Vector2(6.5f, -7.4f) }).AddComponent(new ShapeRenderer { Size = new Vector2(4.5f, 0.5f), Fill = sky.Grass, Depth = 0 });
        scene.Add(new GameObject("Hero") { LocalPosition = new Vector2(6.5f, -6.1f) }).AddComponent(Art.Figure(StoryText.Hero, false));
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>
    /// Boxes made here are all named "Panel", so a lookup by that name cannot tell a menu's two
    /// boxes apart.
    /// </summary>
    static void PanelBox(Scene scene, Rect rect)
    {
        var o = new GameObject("Panel");
        o.AddComponent(new UIImage { Rect = rect, Color = Panel, Rounded = true, Depth = 1 });
        scene.Add(o);
    }

    // ---- pre-scenes ----

    /// <summary>The pre-scene of a campaign level (1..33, and the epilogue at 34).</summary>
    public static void PreScene(Scene scene, int level)
    {
        // Supplies the heading, the captions and the cast numbers of both fighters; those numbers
        // pick the figures as well as the portraits below.
        var page = StoryText.PreScene(level);
        float duration = Duration(level);
        var sky = StoryArt.ForLevel(level);
        SceneKit.Camera(scene, 10f);
        SceneKit.Backdrop(scene, StoryArt.Backdrop(sky));

        // The level's two fighters face each other on a floating ring.
        scene.Add(new GameObject("Ring") { LocalPosition = new Vector2(0, -1.2f) }).AddComponent(new ShapeRenderer { Size = new Vector2(10f, 0.4f), Fill = sky.Grass });
        scene.Add(new GameObject("RingRock") { LocalPosition = new Vector2(0, -1.6f) }).AddComponent(new ShapeRenderer { Size = new Vector2(8f, 0.5f), Fill = sky.Rock });
        scene.Add(new GameObject("FighterLeft") { LocalPosition = new Vector2(-2.4f, 0f) }).AddComponent(Art.Figure(page.Left, false));
        // Drawn as an opponent: facing the left-hand fighter.
        scene.Add(new GameObject("FighterRight") { LocalPosition = new Vector2(2.4f, 0f) }).AddComponent(Art.Figure(page.Right, opponent: true));
        Portrait(scene, page.Left, new Rect(36, 16, 120, 120), UIText.Align.Left);
        Portrait(scene, page.Right, new Rect(1124, 16, 120, 120), UIText.Align.Right);

        // A plate under the headings keeps them readable over the sun and clouds.
        var plate = new GameObject("HeadingPlate");
        plate.AddComponent(new UIImage { Rect = new Rect(190, 178, 900, 94), Color = new Color(8, 10, 24, 150), Rounded = true, Depth = 3 });
        scene.Add(plate);
        // Level 17 still reads as chapter one, 18 to 33 as chapter two, and the epilogue at 34
        // falls through to the game's name.
        string chapter = level <= StoryTables.LastChapterOneLevel ? StoryText.ChapterOne : level <= StoryTables.LastLevel ? StoryText.ChapterTwo : "Skybout";
        SceneKit.Text(scene, chapter, new Rect(0, 182, 1280, 30), 24, name: "Chapter");
        SceneKit.Text(scene, page.Heading, new Rect(0, 212, 1280, 56), 44, name: "Heading");

        var box = new GameObject("CaptionBox");
        box.AddComponent(new UIImage { Rect = new Rect(90, 486, 1100, 160), Color = Panel, Rounded = true, Depth = 5 });
        scene.Add(box);
        var caption = SceneKit.Text(scene, "", new Rect(120, 496, 1040, 140), 30, name: "Caption");
        caption.Wrap = true;
        var bar = new GameObject("TimeBar");
        // Depth 6 puts the bar over the caption box at depth 5, just inside the box's lower edge:
        // 634 to 639, where the box ends at 646.
        var barImage = bar.AddComponent(new UIImage { Rect = new Rect(110, 634, 1060, 5), Color = new Color(250, 200, 90, 200), Depth = 6 });
        scene.Add(bar);
        // The captions pass through StoryText.Names into a new array, so the page's own array is
        // left as it was.
        var captions = new string[page.Captions.Length];
        for (int i = 0; i < captions.Length; i++) captions[i] = StoryText.Names(page.Captions[i]);
        scene.Add("StoryPanels", new StoryPanels(captions, duration) { caption = caption, timeBar = barImage });

        var glue = scene.Add("SceneGlue", new EscapeToTitle());
        // Chapter one runs on manager1 without a loading panel. Later levels, the epilogue
        // included, get manager2, which needs the panel and slider built first.
        if (level <= StoryTables.LastChapterOneLevel)
        {
            scene.Add("manager1", new manager1());
            var skip = scene.Add("PreSceneSkip", new PreSceneSkip());
            SceneKit.Button(scene, "Skip", new Rect(1090, 656, 160, 50), skip, nameof(PreSceneSkip.skip), "enter");
        }
        else
        {
            var (panel, slider) = SceneKit.LoadingPanel(scene);
            var manager = scene.Add("manager2", new manager2 { panel = panel, slider = slider });
            if (level <= StoryTables.LastLevel)
            {
                var skip = scene.Add("PreSceneSkip", new PreSceneSkip());
                var button = SceneKit.Button(scene, "Skip", new Rect(1090, 656, 160, 50), skip, nameof(PreSceneSkip.load_battle), "enter");
                // Makes manager2 a second target beside PreSceneSkip, so one press sends
                // load_battle to both. Both types must therefore answer to that name.
                button.Targets.Add(manager);
            }
        }

        // The epilogue got no Skip button above, so the enter key is free for its Back button.
        if (level == StoryTables.EpilogueLevel)
        {
            // The epilogue has no next scene: it stays until the player goes back.
            SceneKit.Button(scene, "Back to the title", new Rect(490, 656, 300, 54), glue.GetComponent<EscapeToTitle>()!, nameof(EscapeToTitle.Back), "enter");
            scene.Add("adsbanner", new adsbanner());
        }
        else scene.Add("top_banner2", new top_banner2());
        AudioKit.Music(scene, MusicKind.Story);
    }

    /// <summary>How long a pre-scene plays: its manager's wait, or a reading time for the epilogue.</summary>
    public static float Duration(int level)
    {
        // Levels count from 1 and the table from 0, so level 1 reads entry 0. A level below 1 has
        // no entry and fails here.
        if (level <= StoryTables.LastChapterOneLevel) return StoryTables.ChapterOne[level - 1].Delay;
        if (level <= StoryTables.LastLevel) return StoryTables.ChapterTwoDelay;
        // Reached by any level past the last one, not just the epilogue.
        return 25f;
    }

    /// <summary>
    /// Draws a portrait with its name plate, which sticks out 6 past the portrait's outer edge. The
    /// left one at X 36 gets a plate from 30 to 266; the right one at 1124 gets 1014 to 1250, its
    /// mirror image on a 1280 wide screen. Any alignment other than Left takes the right-hand rule.
    /// </summary>
    static void Portrait(Scene scene, int fighter, Rect rect, UIText.Align align)
    {
        var o = new GameObject("Portrait");
        o.AddComponent(new UIImage { Rect = rect, Sprite = Art.Portrait(fighter), Depth = 4 });
        scene.Add(o);
        // The name on a small plate under the portrait, flush with its outer edge.
        float x = align == UIText.Align.Left ? rect.X - 6 : rect.X + rect.W + 6 - 236;
        var plate = new GameObject("PortraitNamePlate");
        plate.AddComponent(new UIImage { Rect = new Rect(x, rect.Y + rect.H + 4, 236, 30), Color = new Color(8, 10, 24, 180), Rounded = true, Depth = 3 });
        scene.Add(plate);
        SceneKit.Text(scene, Cast.Get(fighter).Name, new Rect(x + 8, rect.Y + rect.H + 5, 220, 28), 22, align, name: "PortraitName");
    }

    // ---- videos ----

    public static void VideoTournament(Scene scene)
    {
        var manager = new GameObject("manager_video");
        // One player per clip, attached in step order to the same object as the manager that
        // follows them.
        for (int step = 1; step <= 5; step++) manager.AddComponent(new VideoPlayer(StoryClips.TournamentOne(step)));
        var video = manager.AddComponent(new manager_video());
        VideoScene(scene, manager, video, 4);
        var (panel, slider) = SceneKit.LoadingPanel(scene);
        // The manager is already in the scene by now, so the loading panel is filled in afterwards
        // through its fields.
        video.panel = panel;
        video.slider = slider;
        // This manager has no Escape rule of its own.
        scene.Add("SceneGlue", new EscapeToTitle());
    }

    public static void VideoTournament2(Scene scene)
    {
        var manager = new GameObject("manager_video2");
        for (int step = 1; step <= 12; step++) manager.AddComponent(new VideoPlayer(StoryClips.TournamentTwo(step)));
        var video = manager.AddComponent(new manager_video2());
        VideoScene(scene, manager, video, 12);
        var (panel, slider) = SceneKit.LoadingPanel(scene);
        video.panel = panel;
        video.slider = slider;
    }

    /// <summary>
    /// Shared by both tournaments. The caller attaches the clips and the manager to the object
    /// first, and this method adds it to the scene. Besides going to VideoSkip, lastFight picks the
    /// heading: 4 means Tournament One, any other value Tournament Two.
    /// </summary>
    static void VideoScene(Scene scene, GameObject manager, Component video, int lastFight)
    {
        SceneKit.Camera(scene, 20f, background: Color.Black);
        // Behind the clips (drawn before them): what shows between clips or when there is no clip to play.
        SceneKit.Backdrop(scene, Art.LoadingBackdrop, SceneKit.MenuDim);
        var heading = SceneKit.Text(scene, lastFight == 4 ? "Tournament One" : "Tournament Two", new Rect(0, 300, 1280, 80), 56, colour: SceneKit.Accent, name: "VideoHeading");
        heading.Depth = -50;
        scene.Add(manager);
        // The target is typed only as Component, so the operations are plain strings; both video
        // managers must keep answering to load_battle and reset.
        var skip = SceneKit.Button(scene, "Skip", new Rect(1090, 24, 160, 56), video, "load_battle", "enter");
        // Covers the Skip button's area (970 to 1250 against 1090 to 1250) and takes the same key,
        // so the two only work if one is up at a time. VideoSkip receives both owners for that.
        var back = SceneKit.Button(scene, "Back to the title", new Rect(970, 24, 280, 56), video, "reset", "enter");
        scene.Add("VideoSkip", new VideoSkip { skip = skip.Owner, back = back.Owner, lastFight = lastFight });
    }

    // ---- the end of the campaign ----

    public static void Final(Scene scene)
    {
        SceneKit.Camera(scene, 20f);
        SceneKit.Backdrop(scene, StoryArt.Backdrop(StoryArt.Dusk));
        SceneKit.Panel(scene, new Rect(110, 108, 1060, 380));
        SceneKit.Text(scene, StoryText.FinalHeading, new Rect(0, 120, 1280, 70), 56, colour: SceneKit.Accent, name: "Title");
        var text = SceneKit.Text(scene, StoryText.FinalText, new Rect(160, 210, 960, 130), 30, name: "FinalText");
        text.Wrap = true;
        // Cast numbers in order from left to right. Ten portraits, 100 apart from x 150, end at
        // 1134 inside the panel's edge at 1170; an eleventh would end at 1234, outside it.
        int[] company = [35, 25, 1, 23, 29, 26, 40, 41, 24, 42];
        for (int i = 0; i < company.Length; i++)
        {
            var o = new GameObject("Portrait");
            o.AddComponent(new UIImage { Rect = new Rect(150 + i * 100, 380, 84, 84), Sprite = Art.Portrait(company[i]), Depth = 4 });
            scene.Add(o);
        }
        var menu = scene.Add("GameManager4", new GameManager4());
        // Despite its label this calls nextlevel, not the menu's own Continue operation, so it
        // follows the scene list rather than a saved game.
        SceneKit.Button(scene, "Continue", new Rect(490, 560, 300, 66), menu, nameof(ChapterMenu.nextlevel), "enter");
        scene.Add("adsbanner", new adsbanner());
        AudioKit.Music(scene, MusicKind.Story);
    }
}
