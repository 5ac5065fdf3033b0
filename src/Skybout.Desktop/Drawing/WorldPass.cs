using System.Numerics;
using Skybout.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// The world of a frame: sprites, shapes and painted figures by depth, then the particles. Everything in it is
/// placed through one <see cref="View"/> (world units to canvas pixels), made in <see cref="ViewOf"/> from what the
/// engine decided the frame shows and the shake: the window only draws through it.
/// </summary>
sealed class WorldPass
{
    static readonly Color DefaultBackground = new(16, 20, 38);

    readonly RaylibCanvas canvas;
    readonly WorldCanvas worldCanvas;
    readonly List<DrawItem> items = new();
    readonly List<ParticleEffect> particles = new();
    Engine.Camera? camera;
    Game.Show.FightShow? show;

    public WorldPass(RaylibCanvas canvas)
    {
        this.canvas = canvas;
        worldCanvas = new WorldCanvas(canvas);
    }

    /// <summary>Nothing of the world to draw this frame (a menu).</summary>
    public bool IsEmpty => items.Count == 0 && particles.Count == 0;

    /// <summary>The colour under everything: the camera's, else the default.</summary>
    public Color Background => camera?.Background ?? DefaultBackground;

    /// <summary>The scene's own camera's view (what its backdrop was painted for), whatever the engine shows now.</summary>
    public ViewRect Home => camera == null ? ViewRect.Default : ViewRect.OfHeight(camera.Owner.Position, MathF.Max(0.01f, camera.ViewHeight));

    public void Clear()
    {
        items.Clear();
        particles.Clear();
        camera = null;
    }

    /// <summary>Take the component if it belongs to the world; <paramref name="order"/> breaks ties in depth.</summary>
    public bool Take(Component c, int order)
    {
        switch (c)
        {
            case SpriteRenderer sr:
                if (sr.Visible && sr.Sprite != null) items.Add(new DrawItem(sr.Depth, order, sr));
                return true;
            case ShapeRenderer sh:
                items.Add(new DrawItem(sh.Depth, order, sh));
                return true;
            case WorldPainter wp:
                items.Add(new DrawItem(wp.Depth, order, wp));
                return true;
            case ParticleEffect pe:
                particles.Add(pe);
                return true;
            case Engine.Camera cam:
                camera ??= cam;
                return true;
            default:
                return false;
        }
    }

    public void Sort() => items.Sort();

    /// <summary>The engine's view of the scene, moved by the shake (canvas pixels).</summary>
    public static View ViewOf(ViewRect shown, Vector2 shake) => new()
    {
        Centre = shown.Centre,
        PixelsPerUnit = Renderer.Height / shown.Height,
        Offset = shake,
    };

    public void Draw(in View view, Game.Show.FightShow? show = null)
    {
        this.show = show;
        for (int i = 0; i < items.Count; i++) DrawItem(items[i].Item, view);
        for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], view);
    }

    /// <summary>The picture a world component shows, made ahead of its first frame.</summary>
    public static Sprite? Art(Component c) => c is SpriteRenderer r ? r.Sprite : null;

    void DrawItem(Component c, in View view)
    {
        var owner = c.Owner;
        float facing = owner.Facing;
        switch (c)
        {
            case SpriteRenderer sr:
            {
                var centre = view.ToCanvas(owner.Position + new Vector2(sr.Offset.X * facing, sr.Offset.Y));
                float w = sr.Size.X * view.PixelsPerUnit, h = sr.Size.Y * view.PixelsPerUnit;
                canvas.DrawSprite(sr.Sprite!, new Engine.Rect(centre.X - w / 2, centre.Y - h / 2, w, h), sr.Tint, facing < 0, 1f);
                break;
            }
            case ShapeRenderer sh:
            {
                var centre = view.ToCanvas(owner.Position + new Vector2(sh.Offset.X * facing, sh.Offset.Y));
                float w = sh.Size.X * view.PixelsPerUnit, h = sh.Size.Y * view.PixelsPerUnit;
                if (sh.Shape == ShapeRenderer.ShapeKind.Circle) Gfx.Ellipse((int)centre.X, (int)centre.Y, w / 2, h / 2, sh.Fill.R());
                else Gfx.Rect(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), sh.Fill.R());
                break;
            }
            case WorldPainter wp:
                worldCanvas.Begin(view, owner.Position, facing, show?.FlashOf(owner, canvas.Time) ?? 0f);
                wp.Paint(worldCanvas);
                break;
        }
    }

    void DrawParticles(ParticleEffect p, in View view)
    {
        if (!p.IsPlaying || p.Count <= 0) return;
        double t = canvas.Time - p.StartedAt;
        float duration = MathF.Max(0.05f, p.Duration);
        var origin = p.Owner.Position;
        for (int i = 0; i < p.Count; i++)
        {
            float progress = p.Looping ? Frac((float)(t / duration) + i / (float)p.Count) : (float)(t / duration);
            if (progress > 1f) continue;
            float angle = i * 2.39996f;
            float speed = 0.45f + 0.55f * Frac(MathF.Sin(i * 12.9898f) * 43758.547f);
            var pos = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (p.Radius * speed * progress);
            float size = MathF.Max(1.5f, p.Radius * 0.14f * (1f - 0.6f * progress) * view.PixelsPerUnit);
            Gfx.Poly(view.ToCanvas(pos), 6, size, angle * 57.3f, p.Colour.Fade(1f - progress));
        }
    }

    static float Frac(float x) => x - MathF.Floor(x);
}

/// <summary>One thing to draw, in depth order, then in scene order; a widget carries its painter.</summary>
readonly record struct DrawItem(int Depth, int Order, Component Item, WidgetPainter? Painter = null) : IComparable<DrawItem>
{
    public int CompareTo(DrawItem other) => Depth != other.Depth ? Depth.CompareTo(other.Depth) : Order.CompareTo(other.Order);
}
