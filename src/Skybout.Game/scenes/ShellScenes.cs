/*
 * Lays out three menu screens from fixed pixel rectangles: the title, tournament two's menu and
 * the free-battle hub. Each builder adds a component to the scene, then hands it to its buttons
 * with the name of the method a press should run, so the component must exist before its buttons.
 * Both tournament screens share ModeButtons, and Link makes a button that only changes scene.
 * Nothing is kept between calls; the scene passed in holds what is built.
 */
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Audio;
using Skybout.Game.Content;
using Skybout.Game.Shell;
using Skybout.Game.Versus;

namespace Skybout.Game.Scenes;

/// <summary>The title hub, tournament two's menu and the free-battle hub.</summary>
public static class ShellScenes
{
    // Menus keep clear of the top 100 pixels, where the banner shows.
    static readonly Rect Heading = new(0, 110, 1280, 70);

    /// <summary>
    /// Tournament one's modes stand on the left with the two-player strip below, the links on the
    /// right. The mode panel ends at y 602, the strip starts at 614, and strip and right panel both
    /// end at 692, so a taller mode panel would run into the strip.
    /// </summary>
    public static void Title(Scene scene)
    {
        // The word mark in place of a text heading, just under the banner.
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Logo(scene, new Rect(445, 98, 390, 112));
        SceneKit.Panel(scene, new Rect(140, 222, 360, 380));
        SceneKit.Text(scene, "Tournament One", new Rect(120, 230, 400, 40), 26);
        SceneKit.Panel(scene, new Rect(780, 222, 360, 470));
        var menu = scene.Add("ManagerTournament", new ManagerTournament());
        ModeButtons(scene, menu, nameof(ManagerTournament.Story), nameof(ManagerTournament.Survival),
            nameof(ManagerTournament.Battle_mode), nameof(ManagerTournament.QuitGame));
        SceneKit.Text(scene, "More to play", new Rect(760, 230, 400, 40), 26);
        string[] labels = ["Tournament Two", "Campaign", "Chapter One", "Chapter Two", "Stages", "Free Battle"];
        string[] targets = ["tournament2", "campaign", "chapter_one", "chapter_two", "start2", "free_battle"];
        // Labels and targets pair up by index, so a new entry needs the same place in both arrays.
        // The sixth link ends at 280 + 5 * 66 + 54 = 664, inside the panel's 692; a seventh would
        // end at 730, outside it.
        for (int i = 0; i < labels.Length; i++) Link(scene, labels[i], new Rect(810, 280 + i * 66, 300, 54), targets[i]);
        // Two on one machine, and a room to practise in.
        SceneKit.Panel(scene, new Rect(140, 614, 360, 78));
        var versus = scene.Add("VersusMenu", new VersusMenu());
        SceneKit.Button(scene, "Versus", new Rect(152, 626, 108, 54), versus, nameof(VersusMenu.Versus)).TextSize = 22;
        SceneKit.Button(scene, "Practice", new Rect(266, 626, 108, 54), versus, nameof(VersusMenu.Practice)).TextSize = 22;
        SceneKit.Button(scene, "Online", new Rect(380, 626, 108, 54), versus, nameof(VersusMenu.Online)).TextSize = 22;
        scene.Add("admob", new admob());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>Tournament two's fighters: the first twenty of the cast, its selection screen's roster.</summary>
    const int Tournament2Field = 20;

    public static void Tournament2(Scene scene)
    {
        Menu(scene, "Tournament Two", "Choose a mode");
        SceneKit.Panel(scene, new Rect(140, 222, 360, 380));
        var menu = scene.Add("Manager_Tournament2", new Manager_Tournament2());
        ModeButtons(scene, menu, nameof(Manager_Tournament2.Story), nameof(Manager_Tournament2.Survival),
            nameof(Manager_Tournament2.Battle_mode), nameof(Manager_Tournament2.QuitGame));
        // The other half, as on the title: who fights in this tournament, and the way back.
        SceneKit.Panel(scene, new Rect(780, 222, 360, 470));
        SceneKit.Text(scene, "The field", new Rect(760, 230, 400, 40), 26);
        // Five faces to a row: face 7 is column 2, row 1, at x 807 + 124 = 931 and y 278 + 62 =
        // 340. Twenty fill four rows ending at y 522, ten above the text; a fifth row would cover
        // it.
        for (int i = 0; i < Tournament2Field; i++)
        {
            var face = new GameObject("FieldFace" + i);
            face.AddComponent(new UIImage { Rect = new Rect(807 + i % 5 * 62, 278 + i / 5 * 62, 58, 58), Sprite = Art.Portrait(i), Depth = 5 });
            scene.Add(face);
        }
        var about = SceneKit.Text(scene, "Story: twelve fights told in videos. Survival: all twenty in a row.",
            new Rect(796, 532, 328, 70), 18, name: "FieldText");
        about.Wrap = true;
        Link(scene, "Back", new Rect(810, 610, 300, 54), "title");
        scene.Add("admob_top2", new admob_top2());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    public static void FreeBattle(Scene scene)
    {
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Text(scene, "Free Battle", Heading, 56, name: "Title");
        SceneKit.Panel(scene, new Rect(410, 178, 460, 498));
        SceneKit.Text(scene, "Pick a roster", new Rect(440, 184, 400, 40), 26);
        (string Label, string Scene)[] rosters =
        [
            ("Thirty-nine fighters", "Menu_battle"),
            ("Sixty fighters", "Menu_battle2"),
            ("Seventeen fighters", "Menu_battle5"),
            ("All seventy-one", "Menu_battle6"),
            ("Twelve fighters", "Menu_battle7"),
        ];
        // The fifth button ends at 230 + 4 * 70 + 56 = 566, clear of Back and Banner at 600; a
        // sixth would end at 636 and overlap them.
        for (int i = 0; i < rosters.Length; i++)
        {
            var link = scene.Add("Link " + rosters[i].Scene, new BattleModeLink(rosters[i].Scene));
            SceneKit.Button(scene, rosters[i].Label, new Rect(440, 230 + i * 70, 400, 56), link, nameof(BattleModeLink.Open));
        }
        var glue = scene.Add("SceneGlue", new EscapeToTitle());
        SceneKit.Button(scene, "Back", new Rect(440, 600, 190, 56), glue, nameof(EscapeToTitle.Back));
        var ads = scene.Add("adsmanager", new adsmanager());
        // The operation is a plain string here, so a rename on the component has to be repeated by
        // hand.
        SceneKit.Button(scene, "Banner", new Rect(650, 600, 190, 56), ads, "RequestBanner");
        scene.Add("admob_battle", new admob_battle());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>A button that loads a scene by name.</summary>
    public static Button Link(Scene scene, string label, Rect rect, string sceneName)
    {
        // The object takes its name from the target, so two links to one scene on the same screen
        // would share a name.
        var link = scene.Add("Link " + sceneName, new SceneLink(sceneName));
        return SceneKit.Button(scene, label, rect, link, nameof(SceneLink.Open));
    }

    static void Menu(Scene scene, string title, string subtitle)
    {
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Text(scene, title, Heading, 56, name: "Title");
        SceneKit.Text(scene, subtitle, new Rect(120, 230, 400, 40), 26);
    }

    /// <summary>
    /// The operations must arrive in the order of the labels: all four are strings, so a swapped
    /// pair compiles and puts the wrong action behind a caption.
    /// </summary>
    static void ModeButtons(Scene scene, Component menu, string story, string survival, string battle, string quit)
    {
        string[] labels = ["Story", "Survival", "Battle", "Quit"];
        string[] ops = [story, survival, battle, quit];
        for (int i = 0; i < ops.Length; i++) SceneKit.Button(scene, labels[i], new Rect(170, 280 + i * 80, 300, 62), menu, ops[i]);
    }
}
