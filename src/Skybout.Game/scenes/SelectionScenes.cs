using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Audio;
using Skybout.Game.Content;
using Skybout.Game.Setup;

namespace Skybout.Game.Scenes;

/// <summary>
/// The fighter and opponent selection screens: a grid of portrait buttons per manager, Random, Back and the
/// loading panel. "Menu_battle" is served by <see cref="GameManager_battle"/> (its picks only lead on to
/// "Menu_battle_enemy", the same for both of its managers); "Menu_battle_enemy" offers both arenas, one grid each.
/// </summary>
public static class SelectionScenes
{
    /// <summary>Left of the grids: the highlighted fighter, large, with its name and its line.</summary>
    public static readonly Rect PreviewArea = new(40, 170, 250, 430);

    /// <summary>The portrait grids.</summary>
    internal static readonly Rect Area = new(310, 170, 930, 430);

    /// <summary>The row of Back, Random, Last fight and Quit, across the whole screen.</summary>
    internal static readonly Rect Bottom = new(40, 630, 1200, 56);

    public static void Selection(Scene scene, string name)
    {
        var playerRows = SelectionFamily.Rows.Where(r => r.PlayerScene == name).Take(1).ToList();
        var rows = playerRows.Count > 0 ? playerRows : SelectionFamily.Rows.Where(r => r.OpponentScene == name).ToList();
        bool playerScreen = playerRows.Count > 0;

        var (title, preview) = Heading(scene, playerScreen ? "Choose your fighter" : "Choose your opponent");

        var managers = new List<SelectionManager>();
        const float gap = 14, heading = 32;
        float bandH = (Area.H - gap * (rows.Count - 1)) / rows.Count;
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            var manager = row.Create();
            scene.Add(row.Class.Name, manager);
            managers.Add(manager);
            var band = new Rect(Area.X, Area.Y + k * (bandH + gap), Area.W, bandH);
            if (rows.Count > 1)
            {
                // Two grids of the same fighters: each says plainly where its fight takes place.
                SceneKit.Panel(scene, new Rect(band.X, band.Y, band.W, heading - 4), "ArenaHeading");
                SceneKit.Text(scene, ArenaCaption(row.Arena), new Rect(band.X + 12, band.Y, band.W - 24, heading - 4), 20, UIText.Align.Left,
                    SceneKit.Accent, name: "ArenaCaption");
                band = band with { Y = band.Y + heading, H = band.H - heading };
            }
            Grid(scene, manager, row.Roster, band, preview);
            if (row.Survival)
                scene.Add("SurvivalTitle", new SurvivalTitle
                {
                    title = title,
                    shadow = scene.FindByName("TitleShadow")?.GetComponent<UIText>(),
                    opponents = row.Roster,
                });
        }
        BottomRow(scene, managers);

        var (panel, slider) = SceneKit.LoadingPanel(scene);
        foreach (var m in managers)
        {
            m.panel = panel;
            m.slider = slider;
        }
        if (playerScreen) scene.Add("admob_battle", new admob_battle());
        else scene.Add("admob", new admob());
        AudioKit.Music(scene, MusicKind.Menu);
    }

    /// <summary>A selection screen's camera, backdrop, title and the panel that shows the highlighted fighter.</summary>
    internal static (UIText Title, PreviewPanel Preview) Heading(Scene scene, string text)
    {
        SceneKit.Camera(scene);
        var backdrop = SceneKit.Backdrop(scene, null, SceneKit.Night);
        backdrop.Owner.AddComponent(new background());
        var title = SceneKit.Text(scene, text, new Rect(0, 110, 1280, 50), 40, name: "Title");
        SceneKit.Panel(scene, PreviewArea, "PreviewBackground");
        var preview = scene.Add(new GameObject("PreviewPanel")).AddComponent(new PreviewPanel
        {
            Rect = PreviewArea,
            Depth = 40,
            Placeholder = "Point at a fighter to meet them",
            TitleColor = SceneKit.Accent,
            TextColor = SceneKit.Ink,
        });
        return (title, preview);
    }

    /// <summary>Back, then per manager Random and a fight with the pair already saved, then Quit.</summary>
    static void BottomRow(Scene scene, List<SelectionManager> managers)
    {
        var buttons = new List<(string Label, Component Target, string Op)> { ("Back", managers[0], nameof(SelectionManager.reset)) };
        bool two = managers.Count > 1;
        foreach (var m in managers)
            buttons.Add((two ? "Random " + ArenaNumber(m) : "Random", m, nameof(SelectionManager.random)));
        foreach (var m in managers)
            buttons.Add((two ? "Last fight " + ArenaNumber(m) : "Last fight", m, nameof(SelectionManager.load_battle)));
        buttons.Add(("Quit", managers[0], nameof(SelectionManager.QuitGame)));
        Row(scene, buttons, two ? 20 : 24);
    }

    /// <summary>Buttons side by side across the foot of the screen.</summary>
    internal static void Row(Scene scene, List<(string Label, Component Target, string Op)> buttons, float textSize)
    {
        const float gap = 16;
        float w = (Bottom.W - gap * (buttons.Count - 1)) / buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (label, target, op) = buttons[i];
            var b = SceneKit.Button(scene, label, new Rect(Bottom.X + i * (w + gap), Bottom.Y, w, Bottom.H), target, op);
            b.TextSize = textSize;
        }
    }

    static string ArenaNumber(SelectionManager m) => SelectionFamily.Of(m.GetType()).Arena == "battle_arena" ? "(1)" : "(2)";

    static string ArenaCaption(string arena) =>
        (arena == "battle_arena" ? "Arena One: " : "Arena Two: ") + Arenas.Of(arena)!.Place;

    /// <summary>
    /// One portrait button per pick, bound to <c>player0</c> .. <c>playerN</c>, filling the band row by row, each
    /// with its fighter's name at the grid's one size, and its preview on the panel.
    /// </summary>
    internal static void Grid(Scene scene, SelectionManager manager, int count, Rect band, PreviewPanel preview)
    {
        int cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count * band.W / band.H * 0.8)));
        int rowsN = (count + cols - 1) / cols;
        // As few columns as those rows need: wider cards give the names more room.
        cols = (count + rowsN - 1) / rowsN;
        float w = band.W / cols, h = band.H / rowsN;
        // Small cards show the face whole with the name on a strip across its foot (the window decides, from the
        // card's size); their names are set smaller.
        bool strip = MathF.Min(0.68f * (h - 6) - 12, w - 18) < 48;
        float size = strip ? Math.Clamp((w - 6) / 7.5f, 9f, 13f) : Math.Min(18, h * 0.28f);
        for (int i = 0; i < count; i++)
        {
            var cell = new Rect(band.X + i % cols * w + 3, band.Y + i / cols * h + 3, w - 6, h - 6);
            var who = Cast.Get(i);
            var b = SceneKit.Button(scene, who.Name, cell, manager, "player" + i);
            b.Icon = Art.Portrait(i);
            b.TextSize = size;
            preview.Add(b, new Preview(b.Icon, who.Name, who.Description));
        }
    }
}
