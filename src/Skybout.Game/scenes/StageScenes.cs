/*
 * Builds the side-scrolling stages from a table of plans, and a closing scene from the same
 * helpers. Stage looks up the plan by scene name and Build turns it into walls, ground, ledges,
 * hazards, foes, the runner, the camera and the HUD. The order matters near the end: the camera
 * follows the runner and the HUD needs its StageHero, so the runner is made before both. Stage
 * objects use world units with y upwards and the ground's top at 0, while panels, texts and
 * buttons use screen pixels.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Audio;
using Skybout.Game.Content;
using Skybout.Game.Shell;
using Skybout.Game.Story;

namespace Skybout.Game.Scenes;

/// <summary>The side-scrolling stages and their closing scene.</summary>
public static class StageScenes
{
    /// <summary>Gentler than the arenas' gravity, so that the runner's jump of 5 clears a step of about 1.5.</summary>
    public const float Gravity = -8f;
    /// <summary>The stage's line of keys along the foot (the window writes the player's own bindings there).</summary>
    public const string KeysLine = "Controls", DefaultKeys = "A/D or arrows: run   Space: jump   J: punch   Esc: title";
    public const float ViewHeight = 12f;
    /// <summary>
    /// With 12 units of height around 4.5 the view runs from -1.5 to 10.5, so the upper half of the
    /// 3 unit thick ground shows along the foot of the screen.
    /// </summary>
    const float CameraY = 4.5f;
    /// <summary>
    /// Half the width of a 16:9 view: 12 * 16 / 9 / 2, about 10.67 units. Build uses it to stop the
    /// camera at the stage's ends.
    /// </summary>
    const float HalfViewWidth = ViewHeight * 16f / 9f / 2f;
    /// <summary>
    /// The runner's box is 1.2 high, so a centre at 0.7 puts its feet 0.1 above the ground and it
    /// starts with a tiny drop instead of inside the floor.
    /// </summary>
    public static readonly Vector2 Start = new(1.5f, 0.7f);

    public enum FoeKind { Walker, Flyer, Boss }

    /// <summary>
    /// Only X is placed by hand; Foe derives the height from the kind. Beat and Speed go to
    /// StageFoe and Health to deatheffect, and the bosses are the ones that override the default
    /// health.
    /// </summary>
    public sealed record FoeSpot(float X, FoeKind Kind, float Beat = 2f, float Speed = 1.5f, int Health = 100);

    /// <summary>Ground runs from X0 to X1 with its top at 0; ledges by centre, top and width; spikes by centre and width.</summary>
    public sealed record Plan(
        string Title, StageArt.Palette Palette, float Width,
        (float X0, float X1)[] Ground, (float X, float Top, float W)[] Ledges,
        FoeSpot[] Foes, (float X, float W)[] Spikes, Vector2 Secret);

    static readonly StageArt.Palette Meadow = new(new(120, 190, 240), new(150, 200, 220), new(110, 170, 120), new(96, 186, 72), new(130, 92, 60), new(255, 240, 160));
    static readonly StageArt.Palette Clouds = new(new(160, 180, 240), new(200, 210, 245), new(170, 185, 230), new(236, 240, 255), new(150, 160, 200), new(255, 255, 255));
    static readonly StageArt.Palette Hollow = new(new(46, 40, 72), new(70, 58, 100), new(56, 48, 84), new(120, 90, 160), new(62, 52, 70), new(200, 160, 255));
    static readonly StageArt.Palette Ember = new(new(240, 150, 100), new(200, 110, 90), new(150, 80, 70), new(210, 96, 52), new(96, 56, 50), new(255, 210, 120));
    /// <summary>
    /// Colours both the final stage and the closing scene, so a change here shows in both.
    /// </summary>
    static readonly StageArt.Palette Gate = new(new(30, 36, 90), new(60, 70, 140), new(44, 52, 110), new(230, 200, 90), new(80, 86, 130), new(140, 230, 255));

    /// <summary>Each stage's foes number as many as its manager's counter expects: 2, 2, 1, 3, 1.</summary>
    public static readonly IReadOnlyDictionary<string, Plan> Plans = new Dictionary<string, Plan>
    {
        ["start2"] = new("Stage 1 - Meadow Rise", Meadow, 64,
            [(-2, 20), (23, 66)],
            [(45, 1.2f, 3), (48.5f, 2.4f, 2), (57, 1.2f, 2.4f), (59.4f, 2.4f, 2.4f), (61.6f, 3.6f, 2)],
            [new(12, FoeKind.Walker, 3), new(32, FoeKind.Walker, 3)],
            [(39.5f, 1.6f)], new(61.6f, 4.3f)),
        ["level_02"] = new("Stage 2 - Cloud Steps", Clouds, 72,
            [(-2, 14), (18, 28), (32, 46), (51, 74)],
            [(16, 1.0f, 2), (48.5f, 1.0f, 2), (68, 1.2f, 2), (70, 2.4f, 2)],
            [new(23, FoeKind.Flyer, 2), new(40, FoeKind.Walker, 3, 2f)],
            [(35, 1.2f), (57, 2)], new(70, 3.1f)),
        ["level_03_vorn"] = new("Stage 3 - Vorn's Hollow", Hollow, 56,
            [(-2, 58)],
            [(36, 1.3f, 2.5f), (40, 2.6f, 2.5f), (52, 1.3f, 2), (54, 2.6f, 2)],
            [new(44, FoeKind.Boss, 4, 1.2f, 300)],
            [(14, 1.6f), (22, 1.6f)], new(54, 3.3f)),
        ["level_04"] = new("Stage 4 - Ember Ridge", Ember, 84,
            [(-2, 18), (22, 36), (40, 58), (62, 86)],
            [(38, 1.2f, 1.6f), (60, 1.2f, 1.6f), (4, 1.3f, 2), (7, 2.6f, 2), (10, 3.9f, 2)],
            [new(12, FoeKind.Walker, 3, 2f), new(48, FoeKind.Flyer, 3), new(72, FoeKind.Walker, 4, 2.2f)],
            [(29, 1.6f), (53, 1.6f), (78, 1.2f)], new(10, 4.6f)),
        ["level_final"] = new("Final Stage - The Sky Gate", Gate, 72,
            [(-2, 12), (16, 26), (30, 40), (44, 74)],
            [(14, 1.2f, 1.6f), (28, 1.2f, 1.4f), (42, 1.2f, 1.4f), (51, 1.3f, 2.5f), (55, 2.6f, 3), (66, 1.3f, 2), (68, 2.6f, 2), (71, 3.9f, 1.6f)],
            [new(58, FoeKind.Boss, 5, 1.8f, 400)],
            [(20, 1.6f), (35, 1.6f)], new(71, 4.6f)),
    };

    /// <summary>
    /// A name without a plan gets a placeholder screen instead of an exception.
    /// </summary>
    public static void Stage(Scene scene, string name)
    {
        if (Plans.TryGetValue(name, out var plan)) Build(scene, plan);
        else SceneKit.Placeholder(scene, name);
    }

    /// <summary>
    /// Reads everything stage-specific from the plan, so a new stage needs only a new entry in the
    /// table, not a change here.
    /// </summary>
    static void Build(Scene scene, Plan plan)
    {
        var pal = plan.Palette;
        scene.Physics.Gravity = new Vector2(0, Gravity);
        SceneKit.Backdrop(scene, null, pal.Sky);

        StageManager(scene);
        scene.Add("SceneGlue", new EscapeToTitle());
        scene.Add("banner_super", new banner_super());
        AudioKit.Music(scene, MusicKind.Stage);
        scene.BuildProgress = 0.2f;

        // The walls are one unit wide, so their inner faces stand at -2 and at plan.Width. The
        // plans' ground starts at -2 and runs two units past the width, which leaves no gap at
        // either wall.
        Wall(scene, -2.5f);
        Wall(scene, plan.Width + 0.5f);
        // A run from -2 to 20 becomes a block 22 wide centred at x 9. Its centre at -1.5 and
        // height of 3 put the top at exactly 0, the level the foes' heights and the start point
        // are reckoned from.
        foreach (var (x0, x1) in plan.Ground) Platform(scene, "Ground", new Vector2((x0 + x1) / 2, -1.5f), new Vector2(x1 - x0, 3), pal);
        // Top is the surface to stand on, so the centre lies half the thickness lower: a ledge
        // (45, 1.2, 3) is centred at y 0.95 and spans x 43.5 to 46.5.
        foreach (var (x, top, w) in plan.Ledges) Platform(scene, "Ledge", new Vector2(x, top - 0.25f), new Vector2(w, 0.5f), pal);
        // The trigger is 0.2 narrower than the width given to the drawing: spikes 1.6 wide hurt
        // over 1.4, so the outermost edge is forgiving.
        foreach (var (x, w) in plan.Spikes) Hazard(scene, "Spikes", new Vector2(x, 0.3f), new Vector2(w - 0.2f, 0.5f), StageArt.Spikes(w));
        // One trigger lies under the whole stage, from y -6 to -4, below the ground's underside at
        // -3, and reaches 10 units past both ends. Every gap is covered by it, so a plan lists no
        // pits. It has no picture and lies below the view.
        Hazard(scene, "Pit", new Vector2(plan.Width / 2, -5f), new Vector2(plan.Width + 20, 2), null, isPit: true);
        SecretDoor(scene, plan.Secret, pal.Accent);
        scene.BuildProgress = 0.5f;

        // All foes of a stage share this one template; the runner gets its own in another colour.
        var burst = Burst(pal.Accent);
        foreach (var spot in plan.Foes) Foe(scene, spot, burst);
        var hero = Runner(scene, Start, Burst(new Color(255, 120, 80)));
        scene.Add("StageTally", new StageTally());

        var cam = SceneKit.Camera(scene, ViewHeight, new Vector2(HalfViewWidth - 2f, CameraY), pal.Sky);
        var view = cam.GetComponent<Camera>()!;
        view.Follow = hero;
        // The view's left edge then rests at -2, on the wall's inner face, and at MaxX its right
        // edge rests at plan.Width. For a width of 64 the limits are about 8.67 and 53.33.
        // Math.Max keeps the range from turning inside out when a plan is narrower than the view.
        view.MinX = HalfViewWidth - 2f;
        view.MaxX = Math.Max(view.MinX, plan.Width - HalfViewWidth);
        cam.AddComponent(StageArt.Distance(pal));

        Hud(scene, plan.Title, hero.GetComponent<StageHero>()!);
    }

    /// <summary>The stage manager, with the stage-clear sound as its object's first audio source.</summary>
    static void StageManager(Scene scene)
    {
        var manager = new GameObject("GameManager");
        manager.AddComponent(new AudioSource(Sounds.StageClear));
        manager.AddComponent(new GameManager());
        scene.Add(manager);
    }

    static void Wall(Scene scene, float x)
    {
        // Reaches from y -10 to 30, far above the view, and has no painter, so it is an unseen
        // barrier. Unlike the platforms it is not given PlatformLayer.
        var o = new GameObject("Wall") { LocalPosition = new Vector2(x, 10) };
        o.AddComponent(new BoxCollider(1, 40) { Friction = 0 });
        scene.Add(o);
    }

    static void Platform(Scene scene, string name, Vector2 centre, Vector2 size, StageArt.Palette pal)
    {
        var o = new GameObject(name) { LocalPosition = centre, Layer = GameSetup.PlatformLayer };
        o.AddComponent(new BoxCollider(size.X, size.Y));
        o.AddComponent(StageArt.Block(size, pal));
        scene.Add(o);
    }

    static void Hazard(Scene scene, string name, Vector2 centre, Vector2 size, WorldPainter? look, bool isPit = false)
    {
        // A trigger reports contact without holding anything up, so the runner sinks into spikes
        // or falls through the pit. The isPit flag lets StageHazard tell the two apart.
        var o = new GameObject(name) { LocalPosition = centre };
        o.AddComponent(new BoxCollider(size.X, size.Y, trigger: true));
        o.AddComponent(new StageHazard { isPit = isPit });
        if (look != null) o.AddComponent(look);
        scene.Add(o);
    }

    /// <summary>
    /// The door is 1.4 high and placed by its centre, so it stands on a ledge when the point is 0.7
    /// above the top: in stage one 3.6 + 0.7 = 4.3. Each plan puts it on its last listed ledge;
    /// move that ledge and the secret point must move too.
    /// </summary>
    static void SecretDoor(Scene scene, Vector2 at, Color glow)
    {
        var note = new GameObject("SecretMessage");
        note.AddComponent(new UIText { Text = "A hidden way opens...", Rect = new Rect(0, 200, 1280, 60), Size = 40, Alignment = UIText.Align.Centre, Color = SceneKit.Ink, Depth = 30 });
        // Starts hidden; the door's SecretExit holds the reference, so the note can be shown
        // later.
        note.SetActive(false);
        scene.Add(note);
        var door = new GameObject("SecretDoor") { LocalPosition = at };
        door.AddComponent(new BoxCollider(0.9f, 1.4f, trigger: true));
        door.AddComponent(new SecretExit { message = note });
        door.AddComponent(StageArt.Door(glow));
        scene.Add(door);
    }

    /// <summary>A burst effect template: particles and a bang, gone after a moment.</summary>
    public static GameObject Burst(Color colour)
    {
        // Marked as a template and returned without being added to a scene; the callers only pass
        // it on by reference.
        var t = new GameObject("burst") { IsTemplate = true };
        t.AddComponent(new ParticleEffect { Colour = colour, Count = 12, Radius = 1.2f, Duration = 0.5f });
        t.AddComponent(new AudioSource(Sounds.Explosion));
        t.AddComponent(new EffectBurst());
        t.AddComponent(StageArt.Burst(colour));
        return t;
    }

    static void Foe(Scene scene, FoeSpot spot, GameObject burst)
    {
        // Walker and boss stand on the ground because y is half their height, 0.45 of 0.9 and 0.8
        // of 1.6, so a change of size needs a new y. The flyer's box starts at 1.75, above the
        // head of a standing runner at 1.2. A kind without its own case is built as a walker.
        var (size, y, colour) = spot.Kind switch
        {
            FoeKind.Flyer => (new Vector2(0.8f, 0.7f), 2.1f, new Color(160, 90, 200)),
            FoeKind.Boss => (new Vector2(1.6f, 1.6f), 0.8f, new Color(210, 60, 70)),
            _ => (new Vector2(0.9f, 0.9f), 0.45f, new Color(90, 170, 80)),
        };
        var o = new GameObject(spot.Kind == FoeKind.Boss ? "boss" : "foe") { Tag = Tags.Enemy, LocalPosition = new Vector2(spot.X, y) };
        // As a trigger the foe does not block the way; the runner can pass through it.
        o.AddComponent(new BoxCollider(size.X, size.Y, trigger: true));
        o.AddComponent(new deatheffect { deathEffect = burst, health2 = spot.Health });
        o.AddComponent(new StageFoe { beat = spot.Beat, walkSpeed = spot.Speed, hover = spot.Kind == FoeKind.Flyer ? 0.35f : 0f });
        o.AddComponent(StageArt.Foe(size, colour, spot.Kind == FoeKind.Flyer, spot.Kind == FoeKind.Boss));
        scene.Add(o);
    }

    /// <summary>The stage character: a body with gravity, the four animation states, and the ground point under its feet.</summary>
    public static GameObject Runner(Scene scene, Vector2 at, GameObject? burst = null)
    {
        var o = new GameObject("Player") { Tag = Tags.Player, LocalPosition = at };
        // The box ends 0.6 below the centre, so this point sits 0.05 under the soles, where it can
        // meet the ground. Change the box height and this offset has to follow.
        var feet = new GameObject("groundCheck") { LocalPosition = new Vector2(0, -0.65f) };
        o.AddComponent(new Rigidbody { Mass = 1 });
        // With no friction here or on the walls, pushing against a wall in mid-air cannot hold the
        // runner up.
        o.AddComponent(new BoxCollider(0.7f, 1.2f) { Friction = 0 });
        o.AddComponent(new Animator("idle"));
        o.AddComponent(new controller(feet));
        // The jump sound is added before the attack sound, which makes it the object's first audio
        // source; keep that order.
        o.AddComponent(new AudioSource(Sounds.Jump));
        o.AddComponent(new AudioSource(Sounds.Attack(1)));
        o.AddComponent(new StageHero { burst = burst });
        o.AddComponent(StageArt.Runner());
        // Being a child makes the point's position relative to the runner, so it travels along;
        // the controller already holds the same object.
        o.AddChild(feet);
        return scene.Add(o);
    }

    /// <summary>
    /// The title plate's width is estimated from the text, 0.56 of the 30 pixel size per character
    /// plus 28 for margins: "Stage 1 - Meadow Rise" has 21 characters and gets about 381 pixels.
    /// The hero must already exist, as the Punch button calls it and the out message is handed to
    /// it.
    /// </summary>
    static void Hud(Scene scene, string title, StageHero hero)
    {
        // Dark plates keep the HUD readable over bright skies.
        SceneKit.Panel(scene, new Rect(12, 104, 0.56f * 30 * title.Length + 28, 44), "StageTitlePlate");
        SceneKit.Panel(scene, new Rect(1036, 104, 232, 44), "FoeCounterPlate");
        SceneKit.Text(scene, title, new Rect(24, 106, 700, 40), 30, UIText.Align.Left, name: "StageTitle");
        // Empty at first; StageHud receives the text object to write the count into.
        var counter = SceneKit.Text(scene, "", new Rect(860, 106, 394, 40), 30, UIText.Align.Right, name: "FoeCounter");
        scene.Add("StageHud", new StageHud { counter = counter });
        SceneKit.Text(scene, DefaultKeys, new Rect(24, 672, 900, 30), 20, UIText.Align.Left, name: KeysLine);
        // In the ground's band under the runner's feet, where the runner never is.
        SceneKit.Button(scene, "Punch", new Rect(1100, 638, 150, 74), hero, nameof(StageHero.punch), "j");
        // Why a try ended, big in the middle, until the stage starts again.
        var message = new GameObject("OutMessage");
        var why = message.AddComponent(new UIText { Rect = new Rect(490, 300, 300, 80), Size = 64, Alignment = UIText.Align.Centre, Color = SceneKit.Accent, Depth = 31 });
        // The plate is a child of the message, so switching the message on or off takes both
        // along. Its depth of 30 is one less than the text's 31, which keeps the words in front.
        message.AddChild(new GameObject("OutPlate")).AddComponent(new UIImage { Rect = new Rect(490, 292, 300, 96), Color = SceneKit.PanelColour, Rounded = true, Depth = 30 });
        message.SetActive(false);
        scene.Add(message);
        hero.outMessage = why;
    }

    /// <summary>The closing scene of the stages.</summary>
    public static void EndGame(Scene scene)
    {
        // A fixed camera with nothing to follow: centred at y 3 it shows -3 to 9, the full
        // thickness of the ground.
        var cam = SceneKit.Camera(scene, ViewHeight, new Vector2(0, 3), Gate.Sky);
        // The last stage's far ridges behind the ground, as in the stages themselves.
        cam.AddComponent(StageArt.Distance(Gate));
        SceneKit.Backdrop(scene, null, Gate.Sky);
        scene.Add("adsbanner", new adsbanner());
        AudioKit.Music(scene, MusicKind.Menu);
        var glue = scene.Add("SceneGlue", new EscapeToTitle());
        // The stage manager stays on hand here too: the secret chain can run on from the closing scene.
        StageManager(scene);
        var again = scene.Add("Again", new SceneLink("start2"));

        SceneKit.Panel(scene, new Rect(190, 104, 900, 204));
        SceneKit.Text(scene, "The End", new Rect(0, 110, 1280, 90), 72, name: "Title");
        SceneKit.Text(scene, "The Sky Gate stands open and the meadows are quiet again.", new Rect(0, 210, 1280, 40), 28, name: "Line1");
        SceneKit.Text(scene, "Thanks for running the stages of Skybout.", new Rect(0, 252, 1280, 40), 28, name: "Line2");
        // The ground's top falls at about pixel 540 in this view, so buttons at 560 lie in its
        // band, below the figure's feet.
        SceneKit.Button(scene, "Run the stages again", new Rect(300, 560, 330, 64), again, nameof(SceneLink.Open), "enter");
        SceneKit.Button(scene, "Back to title", new Rect(650, 560, 330, 64), glue, nameof(EscapeToTitle.Back), "escape");

        // Thirty units wide against a view of about 21, so neither end of the ground comes into
        // sight.
        var ground = new GameObject("Ground") { LocalPosition = new Vector2(0, -1.5f), Layer = GameSetup.PlatformLayer };
        ground.AddComponent(new BoxCollider(30, 3));
        ground.AddComponent(StageArt.Block(new Vector2(30, 3), Gate));
        scene.Add(ground);
        // Only a picture, with an animator and a painter but no body, collider or controller: it
        // cannot fall or be steered, so its height of 0.6, half the runner's 1.2, has to put the
        // feet on the ground by itself.
        var runner = new GameObject("Runner") { LocalPosition = new Vector2(0, 0.6f) };
        runner.AddComponent(new Animator("idle"));
        runner.AddComponent(StageArt.Runner());
        scene.Add(runner);
    }
}
