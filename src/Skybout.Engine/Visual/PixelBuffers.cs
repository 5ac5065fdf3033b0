namespace Skybout.Engine;

/// <summary>
/// Pixel arrays large enough for the large-object heap, kept for the next picture of their size once a host has
/// taken a picture over (<see cref="Sprite.HandOver"/>): garbage there waits for a full collection, which a game
/// in play wants none of, and the big pictures (backdrops) come in a few sizes only.
/// </summary>
public static class PixelBuffers
{
    /// <summary>Arrays of this many pixels and more live in the large-object heap.</summary>
    public const int LargeFrom = 85_000 / 4;

    static readonly object Gate = new();
    static readonly Dictionary<int, Stack<Color[]>> Free = new();
    static long keptBytes;

    /// <summary>Bytes of free arrays kept at most; beyond it an array returned is left to the collector.</summary>
    public static long MaxKeptBytes { get; set; } = 8 << 20;

    /// <summary>A cleared array of the length, one kept if there is one.</summary>
    public static Color[] Rent(int length)
    {
        if (length >= LargeFrom)
            lock (Gate)
                if (Free.TryGetValue(length, out var stack) && stack.Count > 0)
                {
                    var a = stack.Pop();
                    keptBytes -= a.Length * 4L;
                    Array.Clear(a);
                    return a;
                }
        return new Color[length];
    }

    /// <summary>An array nobody reads any more, for the next picture of its size.</summary>
    public static void Return(Color[] pixels)
    {
        if (pixels.Length < LargeFrom) return;
        lock (Gate)
        {
            if (keptBytes + pixels.Length * 4L > MaxKeptBytes) return;
            if (!Free.TryGetValue(pixels.Length, out var stack)) Free[pixels.Length] = stack = new Stack<Color[]>();
            stack.Push(pixels);
            keptBytes += pixels.Length * 4L;
        }
    }
}
