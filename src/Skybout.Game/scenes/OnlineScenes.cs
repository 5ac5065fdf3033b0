/*
 * Fills an empty scene with the cameras, texts, panels and buttons of each step of online play;
 * SceneCatalog registers these builders under the scene names declared here. The builders keep no
 * state: each adds one component for the step, binds the buttons to its methods by name, and hands
 * it the texts it is to write to. Screen lays the common base first and Lines adds the status
 * texts to the finished component. The pick borrows its layout from SelectionScenes and the fight
 * from VersusScenes, so a change there shows online too.
 */
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Content;
using Skybout.Game.Online;

namespace Skybout.Game.Scenes;

/// <summary>
/// Online play, two machines and no server: the Online menu, the Host and Join screens, this machine's pick of a
/// fighter, the host's pick of the place, the fight (the versus match, with a result screen of its own) and that
/// result. No banners anywhere online, and nothing of the fight pauses.
/// </summary>
public static class OnlineScenes
{
    public const string Menu = OnlineScreen.MenuScene, Host = OnlineMenu.HostScene, Join = OnlineMenu.JoinScene;
    public const string Pick = "online_pick", PlaceScene = "online_place", Fight = "online_versus", Result = "online_result";

    /// <summary>
    /// Full-width lines stacked at 560-600 and 600-634, so a screen that uses Lines keeps its own
    /// content above 560 and its buttons below 634.
    /// </summary>
    static readonly Rect StatusLine = new(0, 560, 1280, 40), DetailLine = new(0, 600, 1280, 34);

    public static void OnlineMenuScreen(Scene scene)
    {
        Screen(scene, "Online");
        SceneKit.Panel(scene, new Rect(440, 200, 400, 400));
        var menu = scene.Add("OnlineMenu", new OnlineMenu());
        SceneKit.Button(scene, "Host", new Rect(480, 230, 320, 60), menu, nameof(OnlineMenu.host));
        SceneKit.Button(scene, "Join", new Rect(480, 306, 320, 60), menu, nameof(OnlineMenu.join));
        var delay = SceneKit.Button(scene, "Input delay", new Rect(480, 382, 320, 60), menu, nameof(OnlineMenu.delaySetting));
        delay.TextSize = 22;
        menu.delay = SceneKit.Text(scene, "Input delay: Auto", new Rect(440, 450, 400, 36), 22, name: "Delay");
        SceneKit.Text(scene, "The host plays on the left and picks the place.", new Rect(440, 490, 400, 30), 18, colour: SceneKit.MenuDim, name: "Hint");
        SceneKit.Button(scene, "Back", new Rect(480, 530, 320, 54), menu, nameof(OnlineMenu.reset));
    }

    public static void HostScreen(Scene scene)
    {
        Screen(scene, "Host a match");
        Lines(scene, scene.Add("HostScreen", new HostScreen()));
    }

    public static void JoinScreen(Scene scene)
    {
        Screen(scene, "Join a match");
        var join = scene.Add("JoinScreen", new JoinScreen());
        SceneKit.Panel(scene, new Rect(340, 200, 600, 70));
        join.field = SceneKit.Text(scene, "Type an address or a code", new Rect(360, 210, 560, 50), 30, name: "Field");
        // The Online prefix is needed: inside this class the bare name JoinScreen means the
        // builder method, not the component.
        SceneKit.Button(scene, "Join", new Rect(540, 290, 200, 56), join, nameof(Online.JoinScreen.join));
        // Four rows start at 362, 410, 458 and 506, the last ending at 548, just above the status
        // line at 560; a fifth would run into it.
        for (int i = 0; i < 4; i++)
        {
            // The method name is put together from the row number, game0 to game3, so the compiler
            // does not notice if one is renamed in the component.
            var b = SceneKit.Button(scene, "LAN", new Rect(440, 362 + i * 48, 400, 42), join, "game" + i);
            b.TextSize = 20;
            // Rows start hidden, and are added in order so that games[i] is the button that calls
            // "game" + i.
            b.Owner.SetActive(false);
            join.games.Add(b);
        }
        Lines(scene, join);
    }

    /// <summary>This machine's fighter: the whole cast, its preview, Random and Back; the status says who waits for whom.</summary>
    public static void PickScreen(Scene scene)
    {
        var (_, preview) = SelectionScenes.Heading(scene, "Choose your fighter");
        var pick = scene.Add("OnlinePick", new OnlinePick());
        SelectionScenes.Grid(scene, pick, Cast.Count, SelectionScenes.Area, preview);
        SelectionScenes.Row(scene, [("Back", pick, nameof(OnlinePick.back)), ("Random", pick, nameof(OnlinePick.random))], 24);
        pick.status = SceneKit.Text(scene, "", new Rect(0, 136, 1280, 30), 22, colour: SceneKit.Accent, name: "Status");
        pick.detail = SceneKit.Text(scene, "", new Rect(0, 604, 1280, 26), 18, colour: SceneKit.MenuDim, name: "Detail");
        // Unused (the match loads when both picks are in), but a selection screen's manager has one.
        (pick.panel, pick.slider) = SceneKit.LoadingPanel(scene);
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>The host's place: the eight places and Random, as on the versus screen.</summary>
    public static void PlaceScreen(Scene scene)
    {
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Text(scene, "Choose the place", new Rect(0, 110, 1280, 50), 40, name: "Title");
        var pick = scene.Add("OnlinePlace", new OnlinePlace());
        // The left margin comes to (1280 - 1120 - 60) / 2 = 50, which centres four columns at 50,
        // 350, 650 and 950.
        const float w = 280, h = 180, gap = 20, left = (1280 - 4 * w - 3 * gap) / 2, top = 180;
        for (int i = 0; i < Arenas.All.Count; i++)
        {
            var place = Arenas.All[i];
            // The remainder gives the column and the whole division the row: place 5 is column 1,
            // row 1, at (350, 380). Two rows end at 560, above the status at 574, so this grid
            // holds eight places. The number in the method name is the place's position in
            // Arenas.All.
            var b = SceneKit.Button(scene, place.Place, new Rect(left + i % 4 * (w + gap), top + i / 4 * (h + gap), w, h), pick, "place" + i);
            b.Icon = Art.Backgrounds(place.Theme)[1];
            b.TextSize = 22;
        }
        SelectionScenes.Row(scene, [("Back", pick, nameof(OnlinePlace.back)), ("Random", pick, nameof(OnlinePlace.random))], 24);
        pick.status = SceneKit.Text(scene, "", new Rect(0, 574, 1280, 30), 22, colour: SceneKit.Accent, name: "Status");
        pick.detail = SceneKit.Text(scene, "", new Rect(0, 604, 1280, 26), 18, colour: SceneKit.MenuDim, name: "Detail");
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>A round of the online match: the versus round, whose decided match goes to the online result.</summary>
    public static void FightScreen(Scene scene)
    {
        // Only the scene that follows a decided match differs from the local round. Pausing is
        // ruled out in the catalog, where the kind OnlineFight fails CanPause.
        var match = VersusScenes.Versus(scene);
        match.resultScene = Result;
    }

    public static void ResultScreen(Scene scene)
    {
        Screen(scene, "You win");
        SceneKit.Panel(scene, new Rect(390, 184, 500, 360));
        var portrait = scene.Add(new GameObject("WinnerPortrait")).AddComponent(new UIImage { Rect = new Rect(550, 200, 180, 180), Depth = 5 });
        // Screen has to run before this, because the heading is looked up by the name "Title" that
        // it gives its text; otherwise the heading is null.
        var result = scene.Add("OnlineResult", new OnlineResult
        {
            heading = scene.FindByName("Title")?.GetComponent<UIText>(),
            winnerName = SceneKit.Text(scene, "", new Rect(390, 384, 500, 34), 26, colour: SceneKit.Accent, name: "Winner"),
            score = SceneKit.Text(scene, "2 - 0", new Rect(390, 420, 500, 56), 44, name: "Score"),
            portrait = portrait,
            portraits = Enumerable.Range(0, Cast.Count).Select(Art.Portrait).ToList(),
        });
        portrait.Sprite = result.portraits[0];
        string[] labels = ["Rematch", "Change fighters", "Leave"];
        string[] ops = [nameof(OnlineResult.rematch), nameof(OnlineResult.changeFighters), nameof(OnlineResult.leave)];
        // Labels and operations pair up by index, so both arrays keep the same order and length.
        // The buttons start at 170, 490 and 810 and end at 1110, leaving 170 free on either side.
        for (int i = 0; i < ops.Length; i++) SceneKit.Button(scene, labels[i], new Rect(170 + i * 320, 640, 300, 56), result, ops[i]);
        Lines(scene, result);
    }

    static void Screen(Scene scene, string title)
    {
        SceneKit.Camera(scene);
        // No picture together with Night does not give a plain fill: SceneKit.Backdrop then asks
        // for a dimmed place by the scene's number.
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Text(scene, title, new Rect(0, 110, 1280, 60), 48, name: "Title");
        AudioKit.Music(scene, MusicKind.Menu);
    }

    static void Lines(Scene scene, OnlineScreen screen)
    {
        screen.status = SceneKit.Text(scene, "", StatusLine, 28, colour: SceneKit.Accent, name: "Status");
        screen.detail = SceneKit.Text(scene, "", DetailLine, 22, name: "Detail");
        // The result screen has Leave in its own row at 640-696, which a Back button at 650 would
        // overlap.
        if (screen is not OnlineResult) SceneKit.Button(scene, "Back", new Rect(540, 650, 200, 54), screen, nameof(OnlineScreen.back));
    }
}
