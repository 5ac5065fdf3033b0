/*
 * Turns the engine's current scene into pixels, either in an offscreen 1280x720 texture or
 * straight in the window. The caller brackets DrawCanvas with BeginCanvas and EndCanvas, or with
 * BeginScreen and EndScreen; DrawFrame does the former, and Present then shows the texture.
 * DrawCanvas has Collect sort the scene's components into lists, then paints them from back to
 * front. On screen, the leading UI items that do not change can come from a cached texture kept by
 * Still and DrawStill, and the loops skip as many items as it holds. Letterbox supplies the scale
 * and offset that fit the canvas into a window.
 */
using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Rectangle = Raylib_cs.Rectangle;
using Rlgl = Raylib_cs.Rlgl;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Skybout.Desktop.Window;

/// <summary>
/// Draws a scene on the 1280x720 canvas: UI behind the world (Depth &lt; 0), the world by depth, particles and
/// video, UI in front (Depth &gt;= 0), then the house ads on top. Works offscreen into <see cref="Target"/>, so a
/// gallery can take pictures without showing a window. Needs a Raylib window (hidden is fine) to exist.
/// </summary>
public sealed class Renderer : IDisposable
{
    public const int Width = 1280, Height = 720;
    static readonly Color DefaultBackground = new(16, 20, 38);

    readonly RaylibCanvas canvas;
    readonly WorldCanvas worldCanvas;
    readonly TextLayout layout = new();
    /// <summary>
    /// Refilled by Collect for each frame and kept between frames to reuse their memory.
    /// </summary>
    readonly List<DrawItem> back = new(), world = new(), front = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<VideoPlayer> videos = new();
    readonly StillLayer still = new();
    readonly List<Component> sequence = new();
    /// <summary>
    /// The first is always canvas size; the second follows the window's scale and is made again
    /// when that changes.
    /// </summary>
    RenderTexture2D target, stillTarget;
    /// <summary>
    /// While drawingStill is set, buttons are drawn without hover, press or focus, so that no
    /// passing state is baked into the cached texture.
    /// </summary>
    bool hasTarget, hasStillTarget, screenTransform, onScreen, drawingStill;
    int screenHeight, sceneFrames;
    Scene? lastScene;

    public Renderer()
    {
        Font = new TextFont();
        Textures = new TextureCache();
        canvas = new RaylibCanvas(Font, Textures);
        worldCanvas = new WorldCanvas(canvas);
    }

    public TextFont Font { get; }
    public TextureCache Textures { get; }
    public RaylibCanvas Canvas => canvas;

    /// <summary>The button under the pointer and the one the pointer holds down (the host's, not the game's, state).</summary>
    public Button? Hovered { get; set; }
    public Button? Pressed { get; set; }
    /// <summary>The button with the keyboard or gamepad focus.</summary>
    public Button? Focused { get; set; }
    /// <summary>The key shown on a button: the host's binding for it, else the scene's own.</summary>
    public Func<Button, string?> KeyHint { get; set; } = static b => b.Key;

    /// <summary>Canvas pixels the world is moved by this frame (the vibration shake).</summary>
    public Vector2 Shake { get; set; }

    /// <summary>The view of the last frame drawn.</summary>
    public View View { get; private set; }

    /// <summary>The canvas, 1280x720; drawn by <see cref="DrawFrame"/>.</summary>
    public RenderTexture2D Target
    {
        get
        {
            // Made on first use, so a renderer that only draws to the screen never allocates it.
            // The Raylib window must exist by then.
            if (!hasTarget)
            {
                target = LoadRenderTexture(Width, Height);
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

    /// <summary>
    /// Draw straight into the window's back buffer (between BeginDrawing and EndDrawing), in canvas pixels scaled to
    /// the window and centred with bars around it: no texture to fill and copy, and shapes, figures and text stay
    /// sharp at any window size. <see cref="EndScreen"/> closes it; there is nothing to present.
    /// </summary>
    public void BeginScreen(int windowWidth, int windowHeight)
    {
        // A 1600x1000 window gives scale 1.25 and a picture of 1600x900, so the offset is (0, 50)
        // and there are bars above and below.
        var (scale, fit) = Letterbox.Fit(windowWidth, windowHeight);
        // Whole pixels: the still layer's copy lands exactly where drawing would.
        var offset = new Vector2(MathF.Round(fit.X), MathF.Round(fit.Y));
        bool bars = offset.X > 0 || offset.Y > 0;
        screenTransform = scale != 1f || bars;
        // The whole window is blackened before the scissor is set, because a clear inside the
        // scissor would leave the bars untouched.
        if (bars) Gfx.Clear(Raylib_cs.Color.Black);
        onScreen = true;
        screenHeight = windowHeight;
        canvas.Scale = scale;
        canvas.Origin = offset;
        canvas.BaseClip = null;
        if (bars)
        {
            // The world is drawn past the canvas's edges (the ground runs wide); the bars stay black.
            var clip = new Engine.Rect(offset.X, offset.Y, MathF.Round(Width * scale), MathF.Round(Height * scale));
            canvas.BaseClip = clip;
            Gfx.BeginScissor((int)clip.X, (int)clip.Y, (int)clip.W, (int)clip.H);
        }
        // At exactly 1280x720 there is nothing to move or scale, so the matrix is left alone.
        // EndScreen and DrawStill read the same flag to keep pushes and pops balanced.
        if (screenTransform)
        {
            // Shapes already queued are flushed before the matrix changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(offset.X, offset.Y, 0f);
            Rlgl.Scalef(scale, scale, 1f);
        }
    }

    public void EndScreen()
    {
        // Undoes BeginScreen in reverse: what is queued is flushed while transform and scissor
        // still hold, then the matrix is popped and the scissor ended. BaseClip is non-null only
        // if a scissor was begun, so it must be tested before it is cleared.
        if (screenTransform)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        if (canvas.BaseClip != null) Gfx.EndScissor();
        screenTransform = onScreen = false;
        canvas.Scale = 1f;
        canvas.Origin = Vector2.Zero;
        canvas.BaseClip = null;
    }

    public void EndCanvas()
    {
        Gfx.EndTarget();
        canvas.Scale = 1f;
    }

    /// <summary>Draw the canvas into whatever target is bound, in canvas pixels.</summary>
    public void DrawCanvas(GameEngine engine)
    {
        var scene = engine.Scene;
        // A new scene drops the cached text lines and the still layer, which belong to the
        // components of the old one, and restarts the frame count.
        if (scene != lastScene)
        {
            lastScene = scene;
            Textures.NextScene();
            layout.Clear();
            still.Reset();
            sceneFrames = 0;
        }
        sceneFrames++;
        // Particles take their age from this time, so it must be set before they are drawn.
        canvas.Time = scene.Clock.Now;
        var camera = Collect(scene);
        // The engine decides what the frame shows (the same in every host); the window only draws through it.
        var shown = scene.View;
        // Scales by height: a view 10 units high gives 72 canvas pixels per unit.
        var view = new View
        {
            Centre = shown.Centre,
            PixelsPerUnit = Height / shown.Height,
            Offset = Shake,
        };
        View = view;
        var background = camera?.Background ?? DefaultBackground;
        // Not on a scene's first frames: the first shows soonest drawn plainly, and a scene often settles first.
        int held = onScreen && StillLayerOn && sceneFrames > StillAfterFrames ? Still(engine, background) : 0;
        // When the still layer holds items, its copy has already brought the background with it,
        // and a clear here would wipe it out.
        if (held == 0) Gfx.Clear(background.R());

        // The first held items are in the still layer's copy, so drawing starts after them.
        for (int i = held; i < back.Count; i++) DrawUI(back[i].Item, engine);
        for (int i = 0; i < world.Count; i++) DrawWorld(world[i].Item, view);
        for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], view);
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (v.IsPlaying && v.Clip != null) v.Clip.Paint(canvas, v.Area, v.PlayTime);
        }
        // The held count runs through the back items and on into the front ones. With 4 back items
        // and 6 held, drawing starts at front item 2; with 3 held, the difference is negative and
        // it starts at 0.
        for (int i = Math.Max(0, held - back.Count); i < front.Count; i++) DrawUI(front[i].Item, engine);
        AdPainter.Draw(engine.Ads, canvas, Font);
    }

    /// <summary>
    /// The count is raised before it is compared, so a scene's third frame is the first that can
    /// use the still layer.
    /// </summary>
    const int StillAfterFrames = 2;

    /// <summary>Whether the still start of a frame is kept in a texture (on screen only; off for comparisons).</summary>
    public bool StillLayerOn { get; set; } = true;

    /// <summary>Whether the button is drawn in a state of the host's (under the pointer, held, focused).</summary>
    internal bool IsLive(Button b) => !drawingStill && (b.IsHeld || Pressed == b || b.IsFocused || Focused == b || Hovered == b);

    /// <summary>
    /// Unlike IsLive, this does not depend on whether the still layer is being drawn.
    /// </summary>
    internal bool IsFocusedHere(Button b) => b.IsFocused || Focused == b;

    /// <summary>Copy the still layer in (drawing it again if it changed); returns how many leading items it holds.</summary>
    int Still(GameEngine engine, Color background)
    {
        // Lists the UI in drawing order; the still layer's indices and its count refer to this
        // list.
        sequence.Clear();
        for (int i = 0; i < back.Count; i++) sequence.Add(back[i].Item);
        // Front UI may join only when nothing lies between it and the back UI. Otherwise the
        // texture, copied in first, would put it underneath the world, particles or video.
        if (world.Count == 0 && particles.Count == 0 && videos.Count == 0)
            for (int i = 0; i < front.Count; i++) sequence.Add(front[i].Item);
        var change = still.Update(sequence, sequence.Count, background, this);
        if (change != StillLayer.Change.None) DrawStill(engine, background, change == StillLayer.Change.Patch);
        int held = still.Count;
        // With nothing held there is no copy, and DrawCanvas clears and draws the frame in full.
        if (held == 0) return 0;
        var origin = canvas.Origin;
        Gfx.Blit(stillTarget, (int)MathF.Round(origin.X), (int)MathF.Round(origin.Y), screenHeight);
        // Live buttons are left out of the texture's fixed look and drawn over the copy in their
        // present state; the LiveOver items follow, so they end up on top of those buttons.
        var live = still.Live;
        for (int i = 0; i < live.Count; i++) DrawButton(live[i]);
        var over = still.LiveOver;
        for (int i = 0; i < over.Count; i++) DrawUI(over[i], engine);
        return held;
    }

    /// <summary>
    /// Redraws the cached texture, wholly or only in its changed patches, in the middle of a window
    /// frame. The window's matrix, scissor, origin and clip are set aside first and must all be
    /// back in place at the end, since the rest of the frame relies on them.
    /// </summary>
    void DrawStill(GameEngine engine, Color background, bool patch)
    {
        float scale = canvas.Scale;
        int w = (int)MathF.Round(Width * scale), h = (int)MathF.Round(Height * scale);
        // The texture matches the picture's size in window pixels, so it is copied without scaling
        // and stays sharp. At scale 1.25 it is 1600x900.
        if (!hasStillTarget || stillTarget.Texture.Width != w || stillTarget.Texture.Height != h)
        {
            if (hasStillTarget) UnloadRenderTexture(stillTarget);
            stillTarget = LoadRenderTexture(w, h);
            hasStillTarget = true;
        }
        // Leave the window's transform and scissor for the texture's, and come back after.
        Rlgl.DrawRenderBatchActive();
        if (screenTransform) Rlgl.PopMatrix();
        var origin = canvas.Origin;
        var clip = canvas.BaseClip;
        if (clip != null) Gfx.EndScissor();
        // The texture has no bars, so drawing starts at its corner and needs no base clip.
        canvas.Origin = Vector2.Zero;
        canvas.BaseClip = null;
        Gfx.BeginTarget(stillTarget);
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        drawingStill = true;
        if (!patch)
        {
            Gfx.Clear(background.R());
            // Items within the count that the layer does not hold are left out here.
            for (int i = 0; i < still.Count; i++)
                if (still.Holds(i)) DrawUI(sequence[i], engine);
        }
        else
        {
            var patches = still.Patches;
            for (int p = 0; p < patches.Count; p++)
            {
                var a = patches[p];
                // Edges are rounded outward so that partly covered pixels are redrawn too. At
                // scale 1.25, a patch from x = 10 to 15 covers 12.5 to 18.75 and becomes 12 to 19.
                int x0 = (int)MathF.Floor(a.X * scale), y0 = (int)MathF.Floor(a.Y * scale);
                int x1 = (int)MathF.Ceiling((a.X + a.W) * scale), y1 = (int)MathF.Ceiling((a.Y + a.H) * scale);
                // A clear obeys the scissor: only the patch is wiped.
                Gfx.BeginScissor(x0, y0, x1 - x0, y1 - y0);
                Gfx.Clear(background.R());
                // The wipe removes all that was inside the patch, so each held item touching it is
                // drawn again, in list order to keep overlaps right.
                for (int i = 0; i < still.Count; i++)
                    if (still.Holds(i) && still.Touches(i, a)) DrawUI(sequence[i], engine);
                Gfx.EndScissor();
            }
        }
        drawingStill = false;
        // What is queued must reach the texture before its matrix and target are given up.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Gfx.EndTarget();
        canvas.Scale = scale;
        canvas.Origin = origin;
        canvas.BaseClip = clip;
        // The scissor comes back first and the transform after it, in the order BeginScreen uses;
        // EndScreen then finds both as it expects.
        if (clip is { } c) Gfx.BeginScissor((int)c.X, (int)c.Y, (int)c.W, (int)c.H);
        if (screenTransform)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Scalef(scale, scale, 1f);
        }
    }

    /// <summary>Show <see cref="Target"/> in a window of that size, scaled to fit with bars around it.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        Gfx.Clear(Raylib_cs.Color.Black);
        var (scale, offset) = Letterbox.Fit(windowWidth, windowHeight);
        var tex = Target.Texture;
        // The negative source height flips the picture, because OpenGL stores a render texture
        // bottom row first.
        Gfx.Texture(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(offset.X, offset.Y, Width * scale, Height * scale), Raylib_cs.Color.White);
    }

    /// <summary>
    /// Sorts the components of active objects into the drawing lists and returns the first camera
    /// found, or null, in which case the default background is used.
    /// </summary>
    Engine.Camera? Collect(Scene scene)
    {
        back.Clear();
        world.Clear();
        front.Clear();
        particles.Clear();
        videos.Clear();
        Engine.Camera? camera = null;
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
                // Counts components in scene order, drawn or not; only the relative order matters,
                // to settle equal depths.
                order++;
                switch (c)
                {
                    case UIElement ui:
                        (ui.Depth < 0 ? back : front).Add(new DrawItem(ui.Depth, order, ui));
                        break;
                    case SpriteRenderer sr:
                        // A hidden or empty sprite is dropped here, which is why DrawWorld can use
                        // Sprite without a null check.
                        if (sr.Visible && sr.Sprite != null) world.Add(new DrawItem(sr.Depth, order, sr));
                        break;
                    case ShapeRenderer sh:
                        world.Add(new DrawItem(sh.Depth, order, sh));
                        break;
                    case WorldPainter wp:
                        world.Add(new DrawItem(wp.Depth, order, wp));
                        break;
                    case ParticleEffect pe:
                        // Particles and videos have no depth here and are drawn in scene order.
                        particles.Add(pe);
                        break;
                    case VideoPlayer vp:
                        videos.Add(vp);
                        break;
                    case Engine.Camera cam:
                        camera ??= cam;
                        break;
                }
            }
        }
        // List.Sort does not keep equal items in place; the order number in DrawItem does, so
        // overlapping items of one depth cannot swap between frames.
        back.Sort();
        world.Sort();
        front.Sort();
        return camera;
    }

    void DrawWorld(Component c, in View view)
    {
        var owner = c.Owner;
        float facing = owner.Facing;
        switch (c)
        {
            case SpriteRenderer sr:
            {
                // The offset turns with the owner: with facing -1, an X offset of 0.5 becomes
                // -0.5. The sprite itself is mirrored by the facing < 0 argument below.
                var centre = view.ToCanvas(owner.Position + new Vector2(sr.Offset.X * facing, sr.Offset.Y));
                float w = sr.Size.X * view.PixelsPerUnit, h = sr.Size.Y * view.PixelsPerUnit;
                canvas.DrawSprite(sr.Sprite!, new Engine.Rect(centre.X - w / 2, centre.Y - h / 2, w, h), sr.Tint, facing < 0, 1f);
                break;
            }
            case ShapeRenderer sh:
            {
                var centre = view.ToCanvas(owner.Position + new Vector2(sh.Offset.X * facing, sh.Offset.Y));
                float w = sh.Size.X * view.PixelsPerUnit, h = sh.Size.Y * view.PixelsPerUnit;
                // The ellipse takes half sizes around its centre, the rectangle its top left
                // corner and full size.
                if (sh.Shape == ShapeRenderer.ShapeKind.Circle) Gfx.Ellipse((int)centre.X, (int)centre.Y, w / 2, h / 2, sh.Fill.R());
                else Gfx.Rect(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), sh.Fill.R());
                break;
            }
            case WorldPainter wp:
                // Begin gives the shared world canvas this owner's view, position and facing, so
                // it must run before each Paint.
                worldCanvas.Begin(view, owner.Position, facing);
                wp.Paint(worldCanvas);
                break;
        }
    }

    /// <summary>
    /// Works out each particle from its index and the time since the effect started. Nothing is
    /// stored per particle, so the same moment gives the same picture.
    /// </summary>
    void DrawParticles(ParticleEffect p, in View view)
    {
        if (!p.IsPlaying || p.Count <= 0) return;
        double t = canvas.Time - p.StartedAt;
        // The lower limit keeps a zero duration from dividing by zero.
        float duration = MathF.Max(0.05f, p.Duration);
        var origin = p.Owner.Position;
        for (int i = 0; i < p.Count; i++)
        {
            // Looping particles are spread over the cycle: with 4 of them at half the duration,
            // number 1 is at 0.75 and number 3 wraps from 1.25 to 0.25. Without looping all move
            // together and vanish once past 1.
            float progress = p.Looping ? Frac((float)(t / duration) + i / (float)p.Count) : (float)(t / duration);
            if (progress > 1f) continue;
            float angle = i * 2.39996f;
            // Gives each index its own fixed speed factor, from 0.45 up to just under 1, so the
            // particles do not form a ring.
            float speed = 0.45f + 0.55f * Frac(MathF.Sin(i * 12.9898f) * 43758.547f);
            var pos = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (p.Radius * speed * progress);
            // A particle shrinks to 40 percent of its size by the end, but not below 1.5 pixels.
            float size = MathF.Max(1.5f, p.Radius * 0.14f * (1f - 0.6f * progress) * view.PixelsPerUnit);
            // The factor 57.3 turns the angle from radians into degrees.
            Gfx.Poly(view.ToCanvas(pos), 6, size, angle * 57.3f, p.Colour.Fade(1f - progress));
        }
    }

    /// <summary>
    /// Rounds down, so negative input also lands in 0 to 1: -0.25 gives 0.75. The particle speeds
    /// need this, as the sine is often negative.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);

    void DrawUI(Component c, GameEngine engine)
    {
        switch (c)
        {
            case UIImage img:
                if (img.Sprite != null) canvas.DrawSprite(img.Sprite, img.Rect, img.Color, false, img.FillAmount);
                else
                {
                    var r = img.Rect;
                    // Without a sprite, the fill cuts the width from the right: 200 pixels at 0.25
                    // leave 50. Zero or less draws nothing.
                    float fill = Math.Clamp(img.FillAmount, 0f, 1f);
                    if (fill <= 0f) break;
                    var rect = new Rectangle(r.X, r.Y, r.W * fill, r.H);
                    if (img.Rounded) Gfx.Rounded(rect, 0.4f, 8, img.Color.R());
                    else Gfx.Rect(rect, img.Color.R());
                }
                break;
            case UIText text:
                DrawText(text);
                break;
            case Slider slider:
                Gfx.Rect(slider.Rect.R(), slider.Background.R());
                break;
            case Button button:
                DrawButton(button);
                break;
            case Joystick stick:
                DrawJoystick(stick, engine.Input.Stick);
                break;
        }
    }

    void DrawText(UIText t)
    {
        if (t.Text.Length == 0) return;
        var lines = layout.Lines(t, Font);
        float lineHeight = t.Size * 1.15f;
        // The last line carries no gap below it. Three lines of size 20 are 23 apart and take 69 -
        // 3 = 66 pixels.
        float block = lines.Length * lineHeight - (lineHeight - t.Size);
        var r = t.Rect;
        // Shorter text is centred vertically; text taller than its box starts at the top and runs
        // out below.
        float y = r.H > block ? r.Y + (r.H - block) / 2 : r.Y;
        for (int i = 0; i < lines.Length; i++, y += lineHeight)
        {
            float x = r.X;
            if (t.Alignment != UIText.Align.Left)
            {
                // Only centred and right-aligned lines need measuring, each by itself.
                float w = Font.Measure(lines[i], t.Size);
                x = t.Alignment == UIText.Align.Centre ? r.X + (r.W - w) / 2 : r.X + r.W - w;
            }
            Font.Draw(lines[i], new Vector2(x, y), t.Size, t.Color.R());
        }
    }

    void DrawButton(Button b)
    {
        var r = b.Rect;
        // In the still layer all three states are off; the live buttons drawn over the copy show
        // them.
        bool pressed = !drawingStill && (b.IsHeld || Pressed == b);
        bool focused = !drawingStill && (b.IsFocused || Focused == b);
        bool hovered = !drawingStill && Hovered == b;
        // The first match wins: disabled, then pressed, then hovered or focused. A disabled button
        // thus never looks pressed.
        Color bg = !b.Interactable ? b.Normal.Scale(0.5f) : pressed ? b.Pressed : hovered || focused ? b.Hover : b.Normal;
        float roundness = 0.3f;
        Gfx.Rounded(r.R(), roundness, 8, bg.R());
        Gfx.RoundedLines(r.R(), roundness, 8, focused ? 4 : 2, (focused ? Color.White : bg.Scale(1.45f)).R());
        float labelTop = r.Y, labelHeight = r.H;
        if (b.Icon != null)
        {
            // With a label, the icon gets the top 68 percent: a button 100 high gives it 68, of
            // which 56 remain after padding, and leaves 32 for the label.
            float pad = 6, room = b.Label.Length > 0 ? r.H * 0.68f : r.H;
            float aspect = b.Icon.Height == 0 ? 1 : b.Icon.Width / (float)b.Icon.Height;
            float h = room - 2 * pad, w = h * aspect;
            // An icon too wide for the button is fitted to the width instead, keeping its
            // proportions.
            if (w > r.W - 2 * pad) { w = r.W - 2 * pad; h = w / aspect; }
            canvas.DrawSprite(b.Icon, new Engine.Rect(r.X + (r.W - w) / 2, r.Y + pad, w, h), b.Interactable ? Color.White : new Color(140, 140, 140), false, 1f);
            labelTop = r.Y + room;
            labelHeight = r.H - room;
        }
        if (b.Label.Length > 0)
        {
            float size = b.TextSize;
            float w = Font.Measure(b.Label, size);
            // A label too wide is shrunk to leave 6 pixels on each side: 220 wide in a button of
            // 172, its size is multiplied by 160 / 220.
            if (w > r.W - 12 && w > 0)
            {
                size *= (r.W - 12) / w;
                w = r.W - 12;
            }
            // The height limits the size as well, though never below 8, so the width is measured
            // again for centring.
            size = MathF.Min(size, MathF.Max(labelHeight - 4, 8));
            w = Font.Measure(b.Label, size);
            Font.Draw(b.Label, new Vector2(r.X + (r.W - w) / 2, labelTop + (labelHeight - size) / 2), size, b.TextColor.R());
        }
        // A null hint draws no key box; otherwise it sits in the top right corner, over icon and
        // label.
        if (KeyHint(b) is { } key)
        {
            var hint = KeyLabels.Of(key);
            float size = MathF.Min(16, r.H * 0.35f);
            float w = Font.Measure(hint, size);
            var box = new Rectangle(r.X + r.W - w - 10, r.Y + 3, w + 7, size + 3);
            Gfx.Rounded(box, 0.4f, 4, new Raylib_cs.Color(0, 0, 0, 110));
            Font.Draw(hint, new Vector2(box.X + 3.5f, box.Y + 1.5f), size, new Raylib_cs.Color(255, 255, 255, 200));
        }
    }

    static void DrawJoystick(Joystick j, Vector2 stick)
    {
        var r = j.Rect;
        var centre = r.Centre;
        float radius = MathF.Min(r.W, r.H) / 2;
        Gfx.Circle(centre, radius, new Raylib_cs.Color(255, 255, 255, 40));
        Gfx.CircleLines(centre, radius, new Raylib_cs.Color(255, 255, 255, 120));
        // A diagonal longer than 1 is cut to length 1, while shorter pushes keep their strength.
        if (stick.LengthSquared() > 1) stick = Vector2.Normalize(stick);
        // Stick Y points up and canvas Y down, hence the minus. At full push the knob's centre is
        // at 0.6 of the radius and its own radius is 0.4, so it just touches the rim.
        var knob = centre + new Vector2(stick.X, -stick.Y) * (radius * 0.6f);
        Gfx.Circle(knob, radius * 0.4f, new Raylib_cs.Color(255, 255, 255, 150));
    }

    public void Dispose()
    {
        // Only textures that were made are unloaded, and clearing the flags keeps a second call
        // from unloading them again. Raylib's window must still be open.
        if (hasTarget) UnloadRenderTexture(target);
        if (hasStillTarget) UnloadRenderTexture(stillTarget);
        hasTarget = hasStillTarget = false;
        Textures.Dispose();
        Font.Dispose();
    }

    readonly record struct DrawItem(int Depth, int Order, Component Item) : IComparable<DrawItem>
    {
        /// <summary>
        /// Lower depth is drawn first; at equal depth, the component met earlier in the scene.
        /// </summary>
        public int CompareTo(DrawItem other) => Depth != other.Depth ? Depth.CompareTo(other.Depth) : Order.CompareTo(other.Order);
    }
}

/// <summary>The canvas's place in a window: the largest 16:9 area, centred, bars around it.</summary>
public static class Letterbox
{
    public static (float Scale, Vector2 Offset) Fit(int windowWidth, int windowHeight)
    {
        // The tighter side sets the scale. The small minimum keeps it above zero for a window of
        // no size, so ToCanvas never divides by zero.
        float s = MathF.Max(0.0001f, MathF.Min(windowWidth / (float)Renderer.Width, windowHeight / (float)Renderer.Height));
        return (s, new Vector2((windowWidth - Renderer.Width * s) / 2, (windowHeight - Renderer.Height * s) / 2));
    }

    /// <summary>A window position on the canvas.</summary>
    public static Vector2 ToCanvas(Vector2 window, int windowWidth, int windowHeight)
    {
        var (s, o) = Fit(windowWidth, windowHeight);
        // Reverses Fit: in a 1600x1000 window, the point (800, 500) becomes (640, 360). A point on
        // the bars comes out beyond the canvas's edges, and is not clamped.
        return (window - o) / s;
    }
}
