namespace Skybout.Online.Lockstep;

/// <summary>
/// One side's inputs of a match by frame, in a window of frames around the present: <see cref="Next"/> is the first
/// frame not yet known (every frame below it is), and frames far behind are forgotten.
/// </summary>
public sealed class InputLog
{
    /// <summary>Frames kept: far more than can be in flight.</summary>
    public const int Window = 512;

    readonly byte[] bits = new byte[Window];
    readonly bool[] known = new bool[Window];

    /// <summary>Every frame below this is known.</summary>
    public int Next { get; private set; }

    /// <summary>The highest frame known plus one (some between <see cref="Next"/> and it may be missing).</summary>
    public int End { get; private set; }

    /// <summary>Frames 0..<paramref name="frames"/>-1 are empty (the first frames of a match, before any input can arrive).</summary>
    public void Prefill(int frames)
    {
        for (int f = 0; f < frames; f++) Put(f, Actions.None);
    }

    /// <summary>The input of a frame; false when it is not known yet, or long forgotten.</summary>
    public bool TryGet(int frame, out byte input)
    {
        input = 0;
        if (frame < 0 || frame >= End || frame < End - Window) return false;
        int i = frame % Window;
        if (!known[i]) return false;
        input = bits[i];
        return true;
    }

    /// <summary>Take a frame's input. A frame already known keeps what it has; one too far ahead of the window is refused.</summary>
    public bool Put(int frame, byte input)
    {
        if (frame < Next || frame >= Next + Window) return false;
        int i = frame % Window;
        if (frame >= End)
        {
            // The slots passed over belong to frames a whole window ago: they are free again.
            for (int f = End; f < frame; f++) known[f % Window] = false;
            End = frame + 1;
        }
        else if (known[i]) return false;
        known[i] = true;
        bits[i] = input;
        while (Next < End && known[Next % Window]) Next++;
        return true;
    }
}
