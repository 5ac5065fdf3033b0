using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Audio;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Practice;
using Skybout.Game.Setup;
using Skybout.Game.Shell;
using Skybout.Game.Versus;

namespace Skybout.Game.Scenes;

/// <summary>
/// Versus (two players on one machine, best of three) and practice (the player against a dummy): each player's
/// pick from the whole cast on a screen of their own, the pick of a place, the fight or the room, and the match's
/// result.
/// </summary>
public static class VersusScenes
{
    public const string PickOne = VersusMenu.VersusScene, PickTwo = "versus_pick_two", VersusPlace = "versus_place";
    public const string Fight = "versus", Result = "versus_result";
    public const string PracticePick = VersusMenu.PracticeScene, DummyPick = "practice_dummy", PracticePlace = "practice_place", Practice = "practice";

    // ---- the screens before a fight ----

    /// <summary>One player's pick of a fighter: the whole cast, its preview, Back and Random; only that player's keys and pad move the focus.</summary>
    public static void Pick(Scene scene, string heading, string key, string back, string next, int player)
    {
        scene.MenuPlayer = player;
        var (_, preview) = SelectionScenes.Heading(scene, heading);
        var pick = scene.Add("VersusPick", new VersusPick { key = key, back = back, next = next });
        SelectionScenes.Grid(scene, pick, Cast.Count, SelectionScenes.Area, preview);
        SelectionScenes.Row(scene, [("Back", pick, nameof(VersusPick.reset)), ("Random", pick, nameof(VersusPick.random))], 24);
        (pick.panel, pick.slider) = SceneKit.LoadingPanel(scene);
        scene.Add("admob_battle", new admob_battle());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>The eight places, each with its picture at day, and Random; the pick loads <paramref name="arena"/>.</summary>
    public static void Place(Scene scene, string back, string arena, bool startsMatch)
    {
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Text(scene, "Choose the place", new Rect(0, 110, 1280, 50), 40, name: "Title");
        var pick = scene.Add("PlacePick", new PlacePick { back = back, arena = arena, startsMatch = startsMatch });
        const float w = 280, h = 200, gap = 20, left = (1280 - 4 * w - 3 * gap) / 2, top = 190;
        for (int i = 0; i < Arenas.All.Count; i++)
        {
            var place = Arenas.All[i];
            var b = SceneKit.Button(scene, place.Place, new Rect(left + i % 4 * (w + gap), top + i / 4 * (h + gap), w, h), pick, "place" + i);
            b.Icon = Art.Backgrounds(place.Theme)[1];
            b.TextSize = 22;
        }
        SelectionScenes.Row(scene, [("Back", pick, nameof(PlacePick.reset)), ("Random", pick, nameof(PlacePick.random))], 24);
        (pick.panel, pick.slider) = SceneKit.LoadingPanel(scene);
        scene.Add("admob_battle", new admob_battle());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    // ---- versus ----

    /// <summary>
    /// A versus round: player one's fighter against player two's, both the player's fighter component, in the
    /// chosen place; the round counter between the bars, a mark under each bar per round won.
    /// </summary>
    public static VersusMatch Versus(Scene scene)
    {
        scene.Players = 2;
        var fight = ArenaKit.Build(scene, new ArenaSpec(FighterKind.VersusFighter, null) { Rival = FighterKind.VersusFighter });
        Sides(scene, fight, SavedKeys.PlayerTwoIndex);
        var roundText = SceneKit.Text(scene, "Round 1", new Rect(500, 16, 280, 44), 30, name: "Round");
        roundText.Depth = 30;
        var match = scene.Add("VersusMatch", new VersusMatch
        {
            sideOne = fight.Fighters,
            sideTwo = fight.Rivals,
            roundText = roundText,
            marksOne = Marks(scene, fight.PlayerBar, fromRight: true),
            marksTwo = Marks(scene, fight.EnemyBar, fromRight: false),
        });
        foreach (var f in fight.Fighters.Concat(fight.Rivals)) f.GetComponent<VersusFighter>()!.match = match;
        Place(scene, fight, SavedKeys.PlayerTwoIndex);
        return match;
    }

    /// <summary>The marks of rounds won, under a bar's inner end, nearest the middle first.</summary>
    static List<UIImage> Marks(Scene scene, Rect bar, bool fromRight)
    {
        var marks = new List<UIImage>();
        for (int i = 0; i < VersusMatch.RoundsToWin; i++)
        {
            float x = fromRight ? bar.X + bar.W - 22 - i * 28 : bar.X + i * 28;
            var o = new GameObject("RoundWon");
            marks.Add(o.AddComponent(new UIImage { Rect = new Rect(x, bar.Y + bar.H + 10, 22, 22), Color = VersusMatch.MarkOpen, Rounded = true, Depth = 30 }));
            scene.Add(o);
        }
        return marks;
    }

    /// <summary>The end of a match: who won, the score, the winner's portrait; Rematch, Change fighters, Title.</summary>
    public static void ResultScreen(Scene scene)
    {
        SceneKit.Camera(scene);
        SceneKit.Backdrop(scene, null, SceneKit.Night);
        SceneKit.Panel(scene, new Rect(390, 184, 500, 512));
        var heading = SceneKit.Text(scene, "Player one wins", new Rect(0, 110, 1280, 60), 48, name: "Title");
        var portrait = scene.Add(new GameObject("WinnerPortrait")).AddComponent(new UIImage { Rect = new Rect(550, 200, 180, 180), Depth = 5 });
        var who = SceneKit.Text(scene, "", new Rect(390, 384, 500, 34), 26, colour: SceneKit.Accent, name: "Winner");
        var score = SceneKit.Text(scene, "2 - 0", new Rect(390, 420, 500, 56), 44, name: "Score");
        var result = scene.Add("VersusResult", new VersusResult
        {
            heading = heading,
            shadow = scene.FindByName("TitleShadow")?.GetComponent<UIText>(),
            score = score,
            winnerName = who,
            portrait = portrait,
            portraits = Enumerable.Range(0, Cast.Count).Select(Art.Portrait).ToList(),
        });
        portrait.Sprite = result.portraits[0];
        string[] labels = ["Rematch", "Change fighters", "Title"];
        string[] ops = [nameof(VersusResult.Rematch), nameof(VersusResult.ChangeFighters), nameof(VersusResult.Title)];
        for (int i = 0; i < ops.Length; i++) SceneKit.Button(scene, labels[i], new Rect(440, 490 + i * 66, 400, 56), result, ops[i]);
        (result.panel, result.slider) = SceneKit.LoadingPanel(scene);
        AudioKit.Music(scene, MusicKind.Menu);
    }

    // ---- practice ----

    /// <summary>
    /// The practice room: the player's fighter, the dummy (the player's fighter component, driven by the room) and,
    /// standing in for it when it fights, the computer's opponent; the room's buttons along the foot, its captions
    /// between the bars. The pad's Back puts both back at the start.
    /// </summary>
    public static void Room(Scene scene)
    {
        scene.PadBackKey = "backspace";
        var fight = ArenaKit.Build(scene, new ArenaSpec(FighterKind.PracticeFighter, OpponentKind.PracticeOpponent) { Rival = FighterKind.PracticeFighter });
        var dummyStart = Sides(scene, fight, SavedKeys.DummyIndex);
        var mode = SceneKit.Text(scene, "Dummy: stands", new Rect(500, 14, 280, 30), 22, name: "DummyMode");
        var hits = SceneKit.Text(scene, "Hit the dummy", new Rect(500, 46, 280, 28), 19, colour: SceneKit.Accent, name: "Hits");
        mode.Depth = hits.Depth = 30;
        var room = scene.Add("PracticeRoom", new PracticeRoom
        {
            fighters = fight.Fighters,
            dummies = fight.Rivals,
            opponents = fight.Opponents,
            playerStart = fight.StartPosition,
            dummyStart = dummyStart,
            keys = fight.Keys,
            modeText = mode,
            hitText = hits,
        });
        (string Label, string Op, string Key)[] buttons =
        [
            ("Stand", nameof(PracticeRoom.stand), "1"),
            ("Guard", nameof(PracticeRoom.guard), "2"),
            ("Jump", nameof(PracticeRoom.jump), "3"),
            ("Fight", nameof(PracticeRoom.fight), "4"),
            ("Record", nameof(PracticeRoom.record), "r"),
            ("Play", nameof(PracticeRoom.playback), "t"),
            ("Reset", nameof(PracticeRoom.reset), "backspace"),
        ];
        // Reset is wider: its key's name is long.
        const float w = 92, wide = 150, gap = 8;
        float x = 640 - (6 * w + wide + 6 * gap) / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            float width = i == buttons.Length - 1 ? wide : w;
            var b = SceneKit.Button(scene, buttons[i].Label, new Rect(x, 662, width, 46), room, buttons[i].Op, buttons[i].Key);
            b.TextSize = 19;
            x += width + gap;
        }
        Place(scene, fight, SavedKeys.DummyIndex);
    }

    // ---- parts of both ----

    /// <summary>The two sides set up from the keys; returns the second side's start.</summary>
    static GameObject Sides(Scene scene, ArenaObjects fight, string rivalKey)
    {
        var rivalStart = scene.Add(new GameObject("RivalPosition") { LocalPosition = ArenaKit.OpponentStart });
        scene.Add("VersusSides", new VersusSides
        {
            fighters = fight.Fighters,
            rivals = fight.Rivals,
            playerPosition = fight.StartPosition,
            rivalPosition = rivalStart,
            rivalKey = rivalKey,
        });
        return rivalStart;
    }

    /// <summary>The chosen place's picture, both portraits, the fight's music and its volume/Escape manager.</summary>
    static void Place(Scene scene, ArenaObjects fight, string rivalKey)
    {
        var pictures = Arenas.All.SelectMany(a => Art.Backgrounds(a.Theme)).ToList();
        ArenaScenes.Backdrop(scene, new PlacePicture(), pictures);
        ArenaScenes.Portraits(scene, fight, new PortraitPicker { key = rivalKey });
        AudioKit.Music(scene, MusicKind.Fight);
        scene.Add("manager_battle", new manager_battle());
    }
}
