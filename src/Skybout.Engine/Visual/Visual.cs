using System.Numerics;

namespace Skybout.Engine;

/// <summary>An RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    static byte L(byte a, byte b, float t) => (byte)Math.Round(a + (b - a) * t);

    public Color WithAlpha(byte a) => this with { A = a };

    public static Color FromHex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}

/// <summary>
/// A picture generated in code. Its pixels are painted on first use and kept until a host that holds its own copy
/// (a texture) takes them over (<see cref="HandOver"/>); asking again paints them anew, the same. Pixels painted
/// that no host has taken yet are kept within <see cref="UnclaimedBudget"/>: past it the oldest go (a scene names
/// pictures it may never show, such as every mood of a place of which it shows one). The array a maker returns
/// becomes the sprite's own: a large one goes back to <see cref="PixelBuffers"/> when a host takes the picture over.
/// </summary>
[NotState]
public sealed class Sprite
{
    static readonly object Ledger = new();
    static readonly LinkedList<Sprite> Unclaimed = new();
    static long unclaimedBytes;

    readonly Func<Color[]> generate;
    readonly object gate = new();
    readonly LinkedListNode<Sprite> node;
    volatile Color[]? pixels;
    volatile bool held;
    int queued;
    long kept;

    public Sprite(string name, int width, int height, Func<Color[]> generate)
    {
        Name = name;
        Width = width;
        Height = height;
        this.generate = generate;
        node = new LinkedListNode<Sprite>(this);
    }

    /// <summary>Bytes of painted pixels that no host has taken over, kept at most (the oldest go first).</summary>
    public static long UnclaimedBudget { get; set; } = 24 << 20;

    /// <summary>Bytes of painted pixels kept now that no host has taken over.</summary>
    public static long UnclaimedBytes
    {
        get { lock (Ledger) return unclaimedBytes; }
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public Color[] Pixels
    {
        get
        {
            if (pixels is { } painted) return painted;
            Color[] made;
            lock (gate)
            {
                if (pixels is { } other) return other;
                made = generate();
                pixels = made;
            }
            if (!held) Keep(made.Length * 4L);
            return made;
        }
    }

    /// <summary>Whether the pixels are there now (asking for them would not paint them).</summary>
    public bool IsPainted => pixels != null;

    /// <summary>Neither painted nor held by a host: a picture to paint ahead of its first use.</summary>
    public bool NeedsPainting => pixels == null && !held;

    /// <summary>Paint on a pool thread now, unless it is painted, held or already on its way.</summary>
    public void PaintAhead()
    {
        if (!NeedsPainting || Interlocked.Exchange(ref queued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static s =>
        {
            _ = s.Pixels;
            Volatile.Write(ref s.queued, 0);
        }, this, preferLocal: false);
    }

    /// <summary>The host keeps its own copy now: the pixels go (asking again paints them anew).</summary>
    public void HandOver()
    {
        held = true;
        lock (Ledger) Forget();
        var taken = pixels;
        pixels = null;
        if (taken != null) PixelBuffers.Return(taken);
    }

    /// <summary>Every picture painted that no host has taken over lets its pixels go (painted anew when asked).</summary>
    public static void DropUnclaimed()
    {
        lock (Ledger)
            while (Unclaimed.First is { } oldest)
            {
                var s = oldest.Value;
                s.Forget();
                s.pixels = null;
            }
    }

    /// <summary>The host let its copy go: the picture wants painting again before it is shown.</summary>
    public void Reclaim() => held = false;

    void Keep(long bytes)
    {
        lock (Ledger)
        {
            if (node.List != null || pixels == null) return;
            Unclaimed.AddLast(node);
            kept = bytes;
            unclaimedBytes += bytes;
            while (unclaimedBytes > UnclaimedBudget && Unclaimed.First is { } oldest && oldest != node)
            {
                var victim = oldest.Value;
                victim.Forget();
                victim.pixels = null;
            }
        }
    }

    /// <summary>Off the ledger (under its lock).</summary>
    void Forget()
    {
        if (node.List == null) return;
        Unclaimed.Remove(node);
        unclaimedBytes -= kept;
    }

    /// <summary>
    /// An optional procedural painter drawn over the pixels, in the box the sprite is drawn into (canvas pixels);
    /// the number is the scene's time in seconds, for painters that move.
    /// </summary>
    public Action<ICanvas, Rect, float>? Painter { get; init; }

    public override string ToString() => Name;
}

/// <summary>A rectangle: position of the top-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
}

/// <summary>What the renderer offers to procedural drawing: canvas pixels on the 1280x720 virtual screen, y down.</summary>
public interface ICanvas
{
    void Rect(Rect r, Color c);
    void RectOutline(Rect r, float thickness, Color c);
    void RoundedRect(Rect r, float roundness, Color c);
    void Circle(Vector2 centre, float radius, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Text(string text, Vector2 position, float size, Color c);
    float MeasureText(string text, float size);
    void Sprite(Sprite sprite, Rect r, Color tint, bool flipX);
    /// <summary>Seconds of game time, for animated painters.</summary>
    double Time { get; }
}

/// <summary>A sprite in the world, drawn at the object's position and mirrored with its rotation.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    /// <summary>Higher draws later (in front).</summary>
    public int Depth { get; set; }
    public bool Visible { get; set; } = true;
}

/// <summary>Shapes in the world: a rectangle or a circle.</summary>
public sealed class ShapeRenderer : Component
{
    public enum ShapeKind { Rectangle, Circle }

    public ShapeKind Shape { get; set; }
    public Color Fill { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public int Depth { get; set; }
}

/// <summary>Procedural drawing in the world, for figures and effects that the game paints itself.</summary>
public abstract class WorldPainter : Component
{
    public int Depth { get; set; }

    /// <summary>Paint in world units: (0,0) is the object's position, x right, y up.</summary>
    public abstract void Paint(IWorldCanvas canvas);
}

/// <summary>World-space drawing for painters: units, y up, mirrored by the caller when the object faces left.</summary>
public interface IWorldCanvas
{
    /// <summary>-1 when the object faces left; painters draw as if facing right.</summary>
    float Facing { get; }
    double Time { get; }
    /// <summary>How white the host wants this object drawn now, 0..1 (a hit just landed on it).</summary>
    float Flash => 0f;
    void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0);
    void Circle(Vector2 centre, float radius, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint);
    void Text(string text, Vector2 position, float size, Color c);
}

/// <summary>The view: world units, centred on the object's position.</summary>
public sealed class Camera : Component
{
    /// <summary>World units shown from the bottom to the top of the screen.</summary>
    public float ViewHeight { get; set; } = 20f;
    public Color Background { get; set; } = new(20, 24, 40);
    /// <summary>An object to follow, within the bounds.</summary>
    public GameObject? Follow { get; set; }
    public float MinX { get; set; } = float.NegativeInfinity;
    public float MaxX { get; set; } = float.PositiveInfinity;

    public override void OnFrame()
    {
        if (Follow.Exists())
        {
            var p = Owner.Position;
            // Not Math.Clamp: a right bound left of the left bound (set by a script) leaves it at the left bound.
            Owner.Position = new Vector2(Math.Max(MinX, Math.Min(Follow!.Position.X, MaxX)), p.Y);
        }
    }
}

/// <summary>A sprite animation state machine played by state name. The look of each state is the game's.</summary>
public sealed class Animator : Component
{
    public string State { get; private set; } = "idle";
    public double StateStartedAt { get; private set; }
    public int Plays { get; private set; }
    public string? PreviousState { get; private set; }

    public Animator() { }

    public Animator(string initial) => State = initial;

    public void Play(string state)
    {
        Plays++;
        if (state == State) return;
        PreviousState = State;
        State = state;
        StateStartedAt = Owner.Scene?.IsLive == true ? Scene.Clock.Now : 0;
    }

    /// <summary>Seconds in the current state.</summary>
    public double StateTime => Owner.Scene?.IsLive == true ? Scene.Clock.Now - StateStartedAt : 0;
}

/// <summary>A particle effect: play and stop; the renderer draws its particles.</summary>
public sealed class ParticleEffect : Component
{
    public Color Colour { get; set; } = new(255, 220, 120);
    public int Count { get; set; } = 16;
    public float Radius { get; set; } = 1f;
    public bool Looping { get; set; }
    public float Duration { get; set; } = 0.4f;
    public bool IsPlaying { get; private set; }
    public double StartedAt { get; private set; }
    public int Plays { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
        StartedAt = Scene.Clock.Now;
    }

    public void Stop() => IsPlaying = false;

    public override void OnFrame()
    {
        if (IsPlaying && !Looping && Scene.Clock.Now - StartedAt >= Duration) IsPlaying = false;
    }
}
