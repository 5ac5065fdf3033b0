using System.Numerics;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Content;
using Skybout.Game.Scenes;
using Skybout.Game.Shell;
using static Raylib_cs.Raylib;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Platform;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;

namespace Skybout.Desktop;

/// <summary>
/// `--gallery DIR`: pictures of the game drawn by the real renderer in a hidden window: the cast sheet, the cast in
/// motion, a fight as a player sees it (its start, close up, a hit landing, the K.O.), a versus round and the
/// practice room with its hit boxes and input display, every arena once per background picture, every menu and
/// selection screen, and the loading panel.
/// Runs on a fresh in-memory preference store, so nothing a player saved is touched.
/// </summary>
public static class Gallery
{
    // A story pair for each arena of the game's list, so every picture shows other faces.
    static readonly (int Player, int Enemy)[] Pairs = [(25, 38), (12, 11), (0, 2), (35, 39), (1, 30), (23, 36), (18, 8), (13, 11)];

    static readonly string[] States =
        ["idle", "running", "back", "up", "defesa", "attack1", "attack2", "attack3", "attack4", "attack5", "magia", "damage", "dead", "explosao"];

    public static int Run(string dir, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"error: gallery folder \"{dir}\": {e.Message}");
            return 1;
        }
        var game = GameSetup.CreateEngine(null, 1);
        game.Ads.Fill = AdFill.Never;
        game.Start(0);
        if (!IsWindowReady() && !WindowHost.OpenWindow(new Settings(), hidden: true)) return 1;
        using var host = new WindowHost(game, hidden: true, withAudio: false);
        var renderer = host.Renderer;
        int written = 0, failed = 0;

        void Save(GameEngine engine, string name)
        {
            BeginDrawing();
            renderer.DrawFrame(engine);
            EndDrawing();
            var path = Path.Combine(dir, name + ".png");
            if (Screenshots.SaveCanvas(renderer, path) is { } error)
            {
                errors.WriteLine("error: " + error);
                failed++;
            }
            else
            {
                output.WriteLine(path);
                written++;
            }
        }

        var sheets = SheetEngine();
        foreach (var sheet in new[] { "cast", "cast_figures", "cast_in_motion", "attack_styles", "loading_panel" })
        {
            sheets.Start(sheets.SceneList.Find(sheet));
            Steps(sheets, 14);
            Save(sheets, sheet);
        }

        Fight(game, host.Session.Show, Save);
        Versus(game, host.Session.Show, Save);
        Practice(game, renderer, host.Settings.PlayerOne, Save);

        for (int a = 0; a < Arenas.All.Count; a++)
        {
            var arena = Arenas.All[a];
            var bgs = Art.Backgrounds(arena.Theme);
            for (int k = 0; k < bgs.Count; k++)
            {
                var engine = ArenaEngine(game, arena.Scene, Pairs[a % Pairs.Length], k, bgs);
                Save(engine, $"arena_{arena.Scene}_{k}");
            }
        }

        var list = game.SceneList;
        for (int i = 0; i < list.Count; i++)
        {
            var name = list.NameOf(i);
            if (!SceneCatalog.KindOf(i).IsMenu()) continue;
            game.Prefs.SetInt(SavedKeys.Survival, 0);
            game.Start(i);
            Steps(game, 20);
            Save(game, $"menu_{i:00}_{name}");
        }
        // A selection screen as a player opens it: the last pick focused, its fighter large on the panel.
        foreach (var (name, key, pick, file) in new[]
        {
            ("Menu_battle6", SavedKeys.PlayerIndex, 12, "selection_focused"),
            ("Menu_battle_enemy", SavedKeys.EnemyIndex, 30, "selection_two_arenas"),
        })
        {
            game.Prefs.SetInt(key, pick);
            game.Start(list.Find(name));
            Steps(game, 20);
            var focus = new MenuFocus();
            focus.EnsureDefault(game.Scene, game.Prefs);
            renderer.Highlight = new ButtonHighlight(Focused: focus.Focused);
            Save(game, file);
            renderer.Highlight = default;
        }

        // The survival run's own heading on the two screens that start one.
        foreach (var name in new[] { "Menu_battle8", "Menu_battle8_2" })
        {
            game.Prefs.SetInt(SavedKeys.Survival, 1);
            game.Start(list.Find(name));
            Steps(game, 20);
            Save(game, $"survival_{name}");
        }
        game.Prefs.SetInt(SavedKeys.Survival, 0);

        output.WriteLine($"{written} pictures written to {dir}");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// One fight played by the gallery itself: the "Fight!" call, the two close up, the frame a hit lands (its spark
    /// and flash), and the K.O. with its result.
    /// </summary>
    static void Fight(GameEngine game, Game.Show.FightShow show, Action<GameEngine, string> save)
    {
        ModeKeys.WriteBattleMode(game.Prefs);
        game.Prefs.SetInt(SavedKeys.PlayerIndex, 12);
        game.Prefs.SetInt(SavedKeys.EnemyIndex, 38);
        game.Start(game.SceneList.Find("battle_arena6"));
        // The call is up and the opponent's opening shot on its way.
        Steps(game, 8);
        save(game, "fight_start");
        var player = game.Scene.FindWithTag(Tags.Player)!;
        var opponent = game.Scene.FindComponent<Game.Combat.ArenaOpponent>()!;
        // Past the call, the two close in.
        game.Input.SetKey("d", true);
        for (int i = 0; i < 120 && (game.Scene.Clock.Now < 1.4 || MathF.Abs(opponent.Position.X - player.Position.X) > 3.2f); i++) game.Step();
        game.Input.SetKey("d", false);
        game.Step();
        save(game, "fight_close");
        // Swings until one lands on the opponent: that frame, its spark and the opponent's flash.
        game.Input.SetKey("space", true);
        for (int i = 0; i < 180 && show.FlashOf(opponent.Owner, game.Scene.Clock.Now) < 0.99f; i++) game.Step();
        game.Input.SetKey("space", false);
        Steps(game, 3);
        save(game, "fight_hit");
        // The decisive blow (outside the opponent's hurt window), then the call that follows it.
        for (int i = 0; i < 60 && opponent.Owner.ActiveInScene; i++)
        {
            opponent.TakeDamage(100_000);
            game.Step();
        }
        Steps(game, 45);
        save(game, "fight_ko");
    }

    /// <summary>
    /// A versus fight in its second round (player one has won a round): both fly in, and the frame player two's
    /// swing lands on player one.
    /// </summary>
    static void Versus(GameEngine game, Game.Show.FightShow show, Action<GameEngine, string> save)
    {
        game.Prefs.SetInt(SavedKeys.PlayerIndex, 44);
        game.Prefs.SetInt(SavedKeys.PlayerTwoIndex, 9);
        game.Prefs.SetInt(SavedKeys.Place, 1);
        game.Prefs.SetInt(SavedKeys.VersusRound, 2);
        game.Prefs.SetInt(SavedKeys.WinsOne, 1);
        game.Prefs.SetInt(SavedKeys.WinsTwo, 0);
        game.Start(game.SceneList.Find(VersusScenes.Fight));
        Steps(game, 90);
        var one = game.Scene.FindWithTag(Tags.Player)!;
        var two = game.Scene.FindWithTag(Tags.Enemy)!;
        game.Input.SetKey("d", true);
        game.Input.SetKey("p2:up", true);
        for (int i = 0; i < 90 && two.Position.X - one.Position.X > 2.2f; i++) game.Step();
        game.Input.SetKey("d", false);
        game.Input.SetKey("p2:up", false);
        for (int i = 0; i < 40 && two.Position.Y - one.Position.Y > 0.6f; i++)
        {
            game.Input.SetKey("p2:down", true);
            game.Step();
        }
        game.Input.SetKey("p2:down", false);
        for (int i = 0; i < 120 && show.FlashOf(one, game.Scene.Clock.Now) < 0.99f; i++)
        {
            game.Input.SetKey("p2:attack", i % 30 == 0);
            game.Step();
        }
        game.Input.SetKey("p2:attack", false);
        Steps(game, 2);
        save(game, "versus_round");
        // The result screen, among the menus, shows a match of three rounds.
        game.Prefs.SetInt(SavedKeys.WinsOne, 2);
        game.Prefs.SetInt(SavedKeys.WinsTwo, 1);
    }

    /// <summary>The practice room with its views on: the dummy guards, the player swings and fires, hit boxes and inputs shown.</summary>
    static void Practice(GameEngine game, Renderer renderer, PlayerBindings keys, Action<GameEngine, string> save)
    {
        game.Prefs.SetInt(SavedKeys.PlayerIndex, 27);
        game.Prefs.SetInt(SavedKeys.DummyIndex, 50);
        game.Prefs.SetInt(SavedKeys.Place, 5);
        game.Start(game.SceneList.Find(VersusScenes.Practice));
        var inputs = new InputDisplay(keys);
        // A key held for some frames, then some frames with nothing.
        void Play(string key, int frames, int after)
        {
            game.Input.SetKey(key, true);
            for (int i = 0; i < frames + after; i++)
            {
                if (i == frames) game.Input.SetKey(key, false);
                game.Step();
                inputs.History.Sample(game.Scene);
            }
        }
        Steps(game, 30);
        ButtonKeys.Find(game.Scene, nameof(Game.Practice.PracticeRoom.guard))?.Click();
        Play("up", 12, 8);
        Play("l", 20, 6);
        Play("right", 14, 4);
        // A swing, then a shot while the swing's hit box is still out: both in the picture.
        Play("j", 1, 2);
        Play("k", 1, 4);
        renderer.HitBoxes = true;
        renderer.Inputs = inputs;
        save(game, "practice_room");
        renderer.HitBoxes = false;
        renderer.Inputs = null;
    }

    static void Steps(GameEngine engine, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            engine.Step();
            if (engine.Loader.HasPendingChange) engine.ApplyPendingSceneChange();
        }
    }

    /// <summary>
    /// The real arena with a given pair and background. The arena's own picker draws its picture at random, so the
    /// picture is set afterwards on the image that shows one of the arena's backgrounds.
    /// </summary>
    static GameEngine ArenaEngine(GameEngine game, string arena, (int Player, int Enemy) pair, int background, IReadOnlyList<Sprite> bgs)
    {
        ModeKeys.WriteBattleMode(game.Prefs);
        game.Prefs.SetInt(SavedKeys.PlayerIndex, pair.Player);
        game.Prefs.SetInt(SavedKeys.EnemyIndex, pair.Enemy);
        game.Start(game.SceneList.Find(arena));
        Steps(game, 40);
        bool set = false;
        foreach (var img in game.Scene.FindComponents<UIImage>())
        {
            if (img.Sprite == null || !bgs.Contains(img.Sprite)) continue;
            img.Sprite = bgs[background];
            set = true;
        }
        if (set) return game;
        // An arena still without its fight: show the place itself with the pair in it.
        var sheets = SheetEngine(arena, pair, bgs[background]);
        sheets.Start(0);
        Steps(sheets, 14);
        return sheets;
    }

    static GameEngine SheetEngine(string? arena = null, (int Player, int Enemy) pair = default, Sprite? backdrop = null)
    {
        var list = new SceneList();
        if (arena != null) list.Add(arena, s => Place(s, pair, backdrop!));
        list.Add("cast", CastSheet);
        list.Add("cast_figures", CastFigures);
        list.Add("cast_in_motion", CastInMotion);
        list.Add("attack_styles", StylesSheet);
        list.Add("loading_panel", Loading);
        return new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
    }

    /// <summary>Where the cast sheet shows portrait <paramref name="i"/>: twelve to a row, names beneath.</summary>
    public static Rect PortraitRect(int i) => new(22 + i % 12 * 104f, 52 + i / 12 * 111f, 92, 92);

    /// <summary>Every fighter's portrait and name on one screen.</summary>
    public static void CastSheet(Scene scene)
    {
        SceneKit.Camera(scene);
        SceneKit.MenuBackdrop(scene, 3);
        SceneKit.Text(scene, "The cast of Skybout", new Rect(0, 6, 1280, 44), 34, colour: SceneKit.Accent);
        for (int i = 0; i < Cast.Count; i++)
        {
            var r = PortraitRect(i);
            var o = new GameObject("portrait" + i);
            o.AddComponent(new UIImage { Rect = r, Sprite = Art.Portrait(i), Depth = 5 });
            scene.Add(o);
            SceneKit.Text(scene, Cast.Get(i).Name, new Rect(r.X - 6, r.Y + 93, 104, 16), 12, name: "name" + i);
        }
    }

    static GameObject Fighter(Scene scene, int index, bool opponent, Vector2 at, string state)
    {
        var o = new GameObject((opponent ? "enemy" : "fighter") + index) { LocalPosition = at };
        o.AddComponent(new Animator(state));
        o.AddComponent(Art.Figure(index, opponent));
        scene.Add(o);
        return o;
    }

    static void CastFigures(Scene scene)
    {
        SceneKit.Camera(scene, 16f, new Vector2(0, 0));
        SceneKit.MenuBackdrop(scene, 1);
        SceneKit.Text(scene, "Seventy-one fighters", new Rect(0, 6, 1280, 44), 34, colour: SceneKit.Accent);
        const int perRow = 18;
        for (int i = 0; i < Cast.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            var at = new Vector2(-13.6f + col * 1.6f, 4.6f - row * 3.3f);
            Fighter(scene, i, false, at, i % 3 == 0 ? "idle" : i % 3 == 1 ? "defesa" : "magia");
        }
    }

    static void CastInMotion(Scene scene)
    {
        SceneKit.Camera(scene, 14f, new Vector2(0, 0));
        SceneKit.MenuBackdrop(scene, 6);
        SceneKit.Text(scene, "Every move, both ways round", new Rect(0, 4, 1280, 40), 30, colour: SceneKit.Accent);
        float ppu = 720 / 14f;
        for (int k = 0; k < States.Length; k++)
        {
            for (int who = 0; who < 2; who++)
            {
                int row = who * 2 + k / 7;
                var at = new Vector2(-10.5f + k % 7 * 3.5f, 4.3f - row * 3.15f);
                Fighter(scene, who == 0 ? 12 : 38, who == 1, at, States[k]);
                float cx = 640 + at.X * ppu, cy = 360 - (at.Y - 1.05f) * ppu;
                SceneKit.Text(scene, States[k], new Rect(cx - 90, cy, 180, 20), 18, name: "state" + row + k);
            }
        }
    }

    /// <summary>The five attacks of each attack style, thrown by the first fighter whose look has it.</summary>
    static void StylesSheet(Scene scene)
    {
        SceneKit.Camera(scene, 16f, new Vector2(0, 0));
        SceneKit.MenuBackdrop(scene, 4);
        SceneKit.Text(scene, "Six ways to throw five attacks", new Rect(0, 4, 1280, 40), 30, colour: SceneKit.Accent);
        float ppu = 720 / 16f;
        var styles = Enum.GetValues<AttackStyle>();
        for (int row = 0; row < styles.Length; row++)
        {
            int who = Enumerable.Range(0, Cast.Count).First(i => AttackStyles.Of(Cast.Get(i).Look) == styles[row]);
            float y = 5.4f - row * 2.45f;
            float cy = 360 - y * ppu;
            SceneKit.Text(scene, styles[row].ToString(), new Rect(24, cy - 34, 220, 30), 24, UIText.Align.Left, name: "style" + row);
            SceneKit.Text(scene, Cast.Get(who).Name, new Rect(24, cy - 4, 220, 24), 16, UIText.Align.Left, name: "who" + row);
            for (int k = 0; k < 5; k++) Fighter(scene, who, false, new Vector2(-6.5f + k * 4.1f, y), "attack" + (k + 1));
        }
    }

    /// <summary>The loading panel as a fight loads, over the battle hub's backdrop.</summary>
    static void Loading(Scene scene)
    {
        SceneKit.Camera(scene);
        SceneKit.MenuBackdrop(scene, 11);
        var (panel, slider) = SceneKit.LoadingPanel(scene);
        panel.SetActive(true);
        slider.Value = 0.62f;
    }

    static void Place(Scene scene, (int Player, int Enemy) pair, Sprite backdrop)
    {
        SceneKit.Camera(scene, 20f, new Vector2(0, 0));
        SceneKit.Backdrop(scene, backdrop);
        Fighter(scene, pair.Player, false, new Vector2(-3, -6.6f), "idle");
        Fighter(scene, pair.Enemy, true, new Vector2(3, -6.6f), "idle");
        var bar = new GameObject("health");
        bar.AddComponent(new UIImage { Rect = new Rect(20, 20, 76, 76), Sprite = Art.Portrait(pair.Player), Depth = 5 });
        scene.Add(bar);
        var bar2 = new GameObject("health2");
        bar2.AddComponent(new UIImage { Rect = new Rect(1184, 20, 76, 76), Sprite = Art.Portrait(pair.Enemy), Depth = 5 });
        scene.Add(bar2);
        SceneKit.Text(scene, Cast.Get(pair.Player).Name, new Rect(106, 30, 500, 36), 28, UIText.Align.Left);
        SceneKit.Text(scene, Cast.Get(pair.Enemy).Name, new Rect(674, 30, 500, 36), 28, UIText.Align.Right);
    }
}
