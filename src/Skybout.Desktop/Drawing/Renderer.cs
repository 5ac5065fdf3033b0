using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using static Raylib_cs.Raylib;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// Draws a scene on the 1280x720 canvas, in this order: widgets behind the world (Depth &lt; 0), the world, videos,
/// widgets in front (Depth &gt;= 0), then the house ads on top.
///
/// The shape of it:
/// - Widgets are drawn by their painters (<see cref="WidgetPainter"/>, one per kind, found once per frame when the
///   scene is collected). The live path here and the still layer call the same painters; a new kind of widget is
///   one new painter and nothing here.
/// - The still layer (<see cref="StillLayer"/>, on screen only) keeps the frame's unchanging start in a texture of
///   its own and says how many leading widgets it showed; the rest are painted live. It is used on screens of many
///   widgets only (<see cref="StillFromWidgets"/>): elsewhere drawing live costs less than its texture. Its key is (widget, revision,
///   look): the host's state enters only through the painters' <see cref="WidgetPainter.LookOf"/>, from
///   <see cref="Highlight"/> and <see cref="KeyHint"/>.
/// - The world is drawn by <see cref="WorldPass"/> through one <see cref="Drawing.View"/> made from the engine's view
///   of the scene (<see cref="Scene.View"/>, the same in every host) and <see cref="Shake"/>.
/// - Drawing goes to <see cref="Target"/> (offscreen, for pictures: works in a hidden window) or straight into the
///   window's back buffer through <see cref="ScreenTransform"/>. Nothing here allocates per frame.
/// </summary>
public sealed class Renderer : IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>A scene's first frames are drawn plainly: the first shows soonest that way, and a scene often settles first.</summary>
    const int StillAfterFrames = 2;
    /// <summary>
    /// The still layer pays on a screen of many widgets (a roster of portraits); a smaller one (the title) draws in
    /// a few batches, and the layer's window-sized texture would be memory for little.
    /// </summary>
    const int StillFromWidgets = 40;

    readonly RaylibCanvas canvas;
    readonly ScreenTransform screen;
    readonly PaintContext paint;
    readonly WorldPass world;
    readonly List<DrawItem> back = new(), front = new(), sequence = new();
    readonly List<VideoPlayer> videos = new();
    readonly StillLayer still = new();
    RenderTexture2D target;
    bool hasTarget;
    int sceneFrames;
    Scene? lastScene;
    PreferenceStore? lastPrefs;

    public Renderer()
    {
        Font = new TextFont();
        Textures = new TextureCache();
        canvas = new RaylibCanvas(Font, Textures);
        screen = new ScreenTransform(canvas);
        paint = new PaintContext(canvas, Font);
        world = new WorldPass(canvas);
    }

    public TextFont Font { get; }
    public TextureCache Textures { get; }

    /// <summary>The window's highlight of the buttons (pointer and focus): the host's state, not the game's.</summary>
    public ButtonHighlight Highlight
    {
        get => paint.Highlight;
        set => paint.Highlight = value;
    }

    /// <summary>The key shown on a button: the host's binding for it, else the scene's own.</summary>
    public Func<Button, string?> KeyHint
    {
        get => paint.KeyHint;
        set => paint.KeyHint = value;
    }

    /// <summary>Canvas pixels the world is moved by this frame (the vibration shake).</summary>
    public Vector2 Shake { get; set; }

    /// <summary>A fight's sparks, flashes and calls, when the host shows them.</summary>
    public Game.Show.FightShow? Show { get; set; }

    /// <summary>The hit-box view over a fight's world (the host's F4 toggle).</summary>
    public bool HitBoxes { get; set; }

    /// <summary>Player one's last inputs at the left of the screen (the practice room's input display), or null.</summary>
    public InputDisplay? Inputs { get; set; }

    /// <summary>Widgets left undrawn this frame (the touch controls on a desktop).</summary>
    public Func<UIElement, bool>? Hidden { get; set; }

    /// <summary>The view of the world in the last frame drawn.</summary>
    public View View { get; private set; }

    /// <summary>Whether the still start of a frame is kept in a texture (on screen only; off for comparisons).</summary>
    public bool StillLayerOn { get; set; } = true;

    /// <summary>The canvas, 1280x720; drawn by <see cref="DrawFrame"/>.</summary>
    public RenderTexture2D Target
    {
        get
        {
            if (!hasTarget)
            {
                target = Gfx.LoadTarget(Width, Height);
                SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                hasTarget = true;
            }
            return target;
        }
    }

    /// <summary>Draw the engine's current scene into <see cref="Target"/>.</summary>
    public void DrawFrame(GameEngine engine)
    {
        BeginCanvas();
        DrawCanvas(engine);
        EndCanvas();
    }

    /// <summary>Bind <see cref="Target"/> for drawing in canvas pixels.</summary>
    public void BeginCanvas()
    {
        canvas.Scale = 1f;
        Gfx.BeginTarget(Target);
    }

    public void EndCanvas()
    {
        Gfx.EndTarget();
        canvas.Scale = 1f;
    }

    /// <summary>
    /// Draw straight into the window's back buffer (between BeginDrawing and EndDrawing), scaled to the window and
    /// centred with bars around it. <see cref="EndScreen"/> closes it; there is nothing to present.
    /// </summary>
    public void BeginScreen(int windowWidth, int windowHeight) => screen.Begin(windowWidth, windowHeight);

    public void EndScreen() => screen.End();

    /// <summary>Draw the canvas into whatever target is bound, in canvas pixels.</summary>
    public void DrawCanvas(GameEngine engine)
    {
        var scene = engine.Scene;
        lastPrefs = engine.Prefs;
        if (scene != lastScene)
        {
            lastScene = scene;
            Textures.NextScene();
            paint.Layout.Clear();
            still.Reset();
            sceneFrames = 0;
        }
        sceneFrames++;
        Textures.BeginFrame();
        canvas.Time = scene.Clock.Now;
        paint.Stick = engine.Input.Stick;
        Collect(scene);
        var view = WorldPass.ViewOf(scene.View, Shake);
        View = view;
        var backdrop = TakeBackdrop(scene);
        var background = world.Background;
        bool stillPays = back.Count + front.Count >= StillFromWidgets;
        int held = backdrop == null && screen.On && StillLayerOn && stillPays && sceneFrames > StillAfterFrames ? Still(background) : 0;
        if (held == 0) Gfx.Clear(background.R());

        if (backdrop != null) DrawBackdrop(backdrop, scene);
        for (int i = held; i < back.Count; i++) Paint(back[i]);
        world.Draw(view, Show);
        if (Show != null) FightOverlay.Sparks(Show, view, canvas.Time);
        if (HitBoxes && scene.Framing is Game.Combat.FightFraming) HitBoxOverlay.Draw(scene, view);
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (v.IsPlaying && v.Clip != null) v.Clip.Paint(canvas, v.Area, v.PlayTime);
        }
        for (int i = Math.Max(0, held - back.Count); i < front.Count; i++) Paint(front[i]);
        if (Show != null) FightOverlay.Calls(scene, engine.Prefs, Show, Font, canvas.Time);
        Inputs?.Draw(Font);
        AdPainter.Draw(engine.Ads, canvas, Font);
    }

    /// <summary>
    /// A framed scene's backdrop picture (its full-canvas picture at the back) leaves the widgets: it is drawn with
    /// the camera's parallax instead, never held in the still layer.
    /// </summary>
    UIImage? TakeBackdrop(Scene scene)
    {
        if (scene.Framing is not { } framing || float.IsNaN(framing.BackdropGround) || back.Count == 0) return null;
        if (back[0].Item is not UIImage { Sprite: not null, Depth: <= -100 } image || image.Rect != FullCanvas) return null;
        back.RemoveAt(0);
        return image;
    }

    static readonly Engine.Rect FullCanvas = new(0, 0, Width, Height);

    /// <summary>
    /// Whether a widget drawn in front of the world in the last frame, or a fight's names, standing or call, covers
    /// part of <paramref name="r"/> (pictures as large as half the canvas, a menu's backing, do not count).
    /// </summary>
    public bool Covers(Engine.Rect r)
    {
        for (int i = 0; i < front.Count; i++)
        {
            var a = ((UIElement)front[i].Item).Rect;
            if (a.W * a.H >= Width * Height / 2f) continue;
            if (a.X < r.X + r.W && r.X < a.X + a.W && a.Y < r.Y + r.H && r.Y < a.Y + a.H) return true;
        }
        // A run's standing, across the top between the bars.
        return lastScene != null && lastPrefs != null && (Show?.Standing(lastScene, lastPrefs) ?? Game.Show.CallOuts.Standing(lastScene, lastPrefs)) != null && r.Y < 64 && r.X < 800 && r.X + r.W > 480;
    }

    void DrawBackdrop(UIImage image, Scene scene)
    {
        var framing = scene.Framing!;
        var home = world.Home;
        var rect = ParallaxBackdrop.Place(scene.View, home, framing.BackdropGround, framing.Ground, Shake);
        canvas.DrawSprite(image.Sprite!, rect, image.Color, false, 1f);
    }

    /// <summary>The still layer for the widgets behind the world, and on a menu (no world) all of them.</summary>
    int Still(Color background)
    {
        sequence.Clear();
        sequence.AddRange(back);
        if (world.IsEmpty && videos.Count == 0) sequence.AddRange(front);
        int missed = Textures.Missed;
        int held = still.Show(sequence, sequence.Count, background, paint, screen);
        // A picture still on its way is not in the layer: held as it is, it would stay missing until its widget changed.
        if (Textures.Missed != missed) still.Reset();
        return held;
    }

    void Paint(in DrawItem d)
    {
        if (d.Painter is not { } painter) return;
        var e = (UIElement)d.Item;
        painter.Paint(e, painter.LookOf(e, paint), paint);
    }

    void Collect(Scene scene)
    {
        back.Clear();
        front.Clear();
        videos.Clear();
        world.Clear();
        var objects = scene.Objects;
        int order = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                order++;
                if (c is UIElement ui)
                {
                    if (Hidden?.Invoke(ui) == true) continue;
                    (ui.Depth < 0 ? back : front).Add(new DrawItem(ui.Depth, order, ui, WidgetPainter.For(ui)));
                }
                else if (c is VideoPlayer vp) videos.Add(vp);
                else world.Take(c, order);
            }
        }
        back.Sort();
        world.Sort();
        front.Sort();
    }

    public void Dispose()
    {
        if (hasTarget) UnloadRenderTexture(target);
        hasTarget = false;
        still.Dispose();
        Textures.Dispose();
        Font.Dispose();
    }
}
