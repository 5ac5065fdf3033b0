using System.Numerics;

namespace Skybout.Engine;

/// <summary>The world rectangle a frame shows: its centre and its size, in world units.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    /// <summary>Width over height of every view: the canvas's 16:9.</summary>
    public const float Aspect = UIElement.CanvasWidth / UIElement.CanvasHeight;

    /// <summary>What a scene without a camera shows.</summary>
    public static readonly ViewRect Default = OfHeight(Vector2.Zero, 20f);

    public static ViewRect OfHeight(Vector2 centre, float height) => new(centre.X, centre.Y, height * Aspect, height);

    public Vector2 Centre => new(X, Y);
    public float Left => X - Width / 2;
    public float Right => X + Width / 2;
    public float Bottom => Y - Height / 2;
    public float Top => Y + Height / 2;

    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Width) && float.IsFinite(Height) && Height > 0;

    /// <summary>The box lies wholly inside (edges included).</summary>
    public bool Holds(WorldBox b) => b.Min.X >= Left && b.Max.X <= Right && b.Min.Y >= Bottom && b.Max.Y <= Top;
}

/// <summary>An axis-aligned box in world units, y up.</summary>
public readonly record struct WorldBox(Vector2 Min, Vector2 Max)
{
    public static WorldBox Around(Vector2 centre, Vector2 size) => new(centre - size / 2, centre + size / 2);

    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Centre => (Min + Max) / 2;
    public bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Max.X) && float.IsFinite(Max.Y);

    public WorldBox Union(WorldBox o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    public bool Overlaps(WorldBox o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
}

/// <summary>
/// A scene's camera rule: the game lists what must stay in view each frame, and the engine moves the view towards
/// the smallest one that holds it all with <see cref="Margin"/> around (never closer than
/// <see cref="ClosestHeight"/>, never past <see cref="Bounds"/> while the subjects are inside them), with a dead zone
/// and easing. It runs in the fixed step on the frame thread, so every host shows the same view.
/// </summary>
[Snapshotted]
public abstract class Framing
{
    readonly List<WorldBox> subjects = new();

    /// <summary>What may be shown: the view stays inside unless a subject itself lies outside.</summary>
    public WorldBox Bounds { get; init; } = WorldBox.Around(Vector2.Zero, new Vector2(ViewRect.Default.Width, ViewRect.Default.Height));

    /// <summary>Share of the view's width (at the sides) and height (at the bottom) kept clear around the subjects.</summary>
    public float Margin { get; init; } = 0.05f;

    /// <summary>
    /// Share of the view's height kept clear above the subjects (room for what is drawn over the top); where the
    /// bounds leave no room for it (a subject just under the ceiling), <see cref="Margin"/> is kept there instead.
    /// </summary>
    public float TopMargin { get; init; } = 0.05f;

    /// <summary>The height of the closest view.</summary>
    public float ClosestHeight { get; init; } = 6f;

    /// <summary>The ground's top: while the subjects stand near it the view keeps <see cref="GroundShare"/> of its height below it.</summary>
    public float Ground { get; init; } = float.NegativeInfinity;

    public float GroundShare { get; init; } = 0.1f;

    /// <summary>
    /// A close-up that is held, not eased into: while the subjects are at most this wide and fit in a view
    /// <see cref="CloseHeight"/> tall, the view is no taller than that.
    /// </summary>
    public float CloseSpan { get; init; }

    public float CloseHeight { get; init; } = float.PositiveInfinity;

    /// <summary>
    /// Coming in to a close-up: while the subjects are wider than <see cref="CloseSpan"/> by less than this, the view
    /// is at most <see cref="CloseLag"/> taller than the one it eases towards, that share shrinking to nothing at the
    /// close span. So the view is close by the time they are, however fast they come, without a jump.
    /// </summary>
    public float CloseLead { get; init; }

    public float CloseLag { get; init; } = 0.2f;

    /// <summary>
    /// For a host that draws the scene's backdrop picture behind the world: the share of the picture's height, from
    /// its top, where its painted ground lies (laid on <see cref="Ground"/>); NaN for a picture without one.
    /// </summary>
    public float BackdropGround { get; init; } = float.NaN;

    /// <summary>Moves of the target smaller than this share of the view are let be, so the view does not jitter.</summary>
    public float DeadZone { get; init; } = 0.02f;

    /// <summary>Share of the way to the target covered each frame.</summary>
    public float Ease { get; init; } = 0.15f;

    /// <summary>The largest change of the view's height in a frame, as a share of it, unless a subject would leave the view.</summary>
    public float MaxZoomStep { get; init; } = 0.04f;

    /// <summary>The boxes to keep in view this frame. None: the view stays where it is (at the start: all of the bounds).</summary>
    protected abstract void Collect(Scene scene, List<WorldBox> boxes);

    /// <summary>The view after <paramref name="current"/>; <paramref name="snap"/> goes straight to the target (a scene's start).</summary>
    internal ViewRect Next(Scene scene, ViewRect current, bool snap)
    {
        subjects.Clear();
        Collect(scene, subjects);
        bool any = false;
        WorldBox u = default;
        for (int i = 0; i < subjects.Count; i++)
        {
            var b = subjects[i];
            if (!b.IsFinite) continue;
            u = any ? u.Union(b) : b;
            any = true;
        }
        snap |= !current.IsFinite;
        if (!any) return snap ? Whole() : current;

        const float a = ViewRect.Aspect;
        float m = Margin;
        // The smallest view that holds the subjects with the margins around them, and without the margins (when
        // the bounds leave no room for them, a subject still stays inside).
        float need = MathF.Max(u.Height / (1 - m - TopMargin), u.Width / (1 - 2 * m) / a);
        float bare = MathF.Max(u.Height, u.Width / a);
        float widest = MathF.Max(MathF.Min(Bounds.Height, Bounds.Width / a), bare);
        float least = MathF.Min(need, widest);
        float target = MathF.Max(least, MathF.Min(ClosestHeight, widest));
        bool close = u.Width <= CloseSpan && need <= CloseHeight;
        if (close) target = MathF.Min(target, CloseHeight);

        float h = snap ? target : Toward(current.Height, target);
        if (close) h = MathF.Min(h, CloseHeight);
        else if (u.Width > CloseSpan && u.Width < CloseSpan + CloseLead)
            h = MathF.Min(h, target * (1 + CloseLag * (u.Width - CloseSpan) / CloseLead));
        // Coming in is always eased, close-up or not: only keeping a subject in view (below) moves the view faster.
        if (!snap) h = MathF.Max(h, current.Height * (1 - MaxZoomStep));
        h = Math.Clamp(h, least, widest);
        float w = h * a;

        // The subjects in the middle, but the ground kept near the bottom while they stand on it.
        float tx = u.Centre.X;
        float ty = u.Centre.Y;
        if (float.IsFinite(Ground)) ty = MathF.Max(ty, Ground - GroundShare * h + h / 2);
        float x = snap ? tx : Follow(current.X, tx, w);
        float y = snap ? ty : Follow(current.Y, ty, h);

        x = Place(x, w, u.Min.X, u.Max.X, m * w, m * w, m * w, Bounds.Min.X, Bounds.Max.X);
        y = Place(y, h, u.Min.Y, u.Max.Y, m * h, TopMargin * h, m * h, Bounds.Min.Y, Bounds.Max.Y);
        return new ViewRect(x, y, w, h);
    }

    ViewRect Whole()
    {
        float h = MathF.Min(Bounds.Height, Bounds.Width / ViewRect.Aspect);
        return ViewRect.OfHeight(Bounds.Centre, h);
    }

    float Toward(float h, float target)
    {
        float d = target - h;
        float zone = DeadZone * h;
        if (MathF.Abs(d) <= zone) return h;
        float step = (d - MathF.Sign(d) * zone) * Ease;
        return h + Math.Clamp(step, -MaxZoomStep * h, MaxZoomStep * h);
    }

    float Follow(float at, float target, float size)
    {
        float d = target - at;
        float zone = DeadZone * size;
        if (MathF.Abs(d) <= zone) return at;
        return at + (d - MathF.Sign(d) * zone) * Ease;
    }

    /// <summary>
    /// The view's centre on one axis: around the subjects (<paramref name="lo"/>..<paramref name="hi"/>) with the
    /// margins below and above them, inside the bounds. Where the bounds leave no room for the wider margin above,
    /// the common one (<paramref name="least"/>) is kept there instead; where they leave no room for any, the
    /// margins give way to the bounds, the bounds to the subjects: one outside them is still shown.
    /// </summary>
    static float Place(float at, float size, float lo, float hi, float below, float above, float least, float min, float max)
    {
        float half = size / 2;
        float b0 = min + half, b1 = max - half;
        if (Fits(ref at, half, lo, hi, below, above, b0, b1)) return at;
        if (above > least && Fits(ref at, half, lo, hi, below, least, b0, b1)) return at;
        return Within(Within((lo + hi) / 2 + (least - below) / 2, b0, b1), hi - half, lo + half);
    }

    /// <summary>Moves <paramref name="at"/> into the centres that keep both margins and the bounds; false when there are none.</summary>
    static bool Fits(ref float at, float half, float lo, float hi, float below, float above, float b0, float b1)
    {
        float a0 = hi + above - half, a1 = lo - below + half;
        // Only just room for the margins (the view as small as they allow): equal ones, whatever the rounding.
        if (a0 > a1 && a0 - a1 <= 1e-4f * half) a0 = a1 = (a0 + a1) / 2;
        float m0 = MathF.Max(a0, b0), m1 = MathF.Min(a1, b1);
        if (m0 > m1) return false;
        at = Within(at, m0, m1);
        return true;
    }

    /// <summary>Clamped into lo..hi; the middle when the range is empty (a view larger than what bounds it).</summary>
    static float Within(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2 : v < lo ? lo : v > hi ? hi : v;
}
