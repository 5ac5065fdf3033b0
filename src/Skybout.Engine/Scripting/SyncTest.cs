namespace Skybout.Engine;

/// <summary>
/// The sync test of a scripted run: every frame runs, then the game goes back <c>K</c> frames to a snapshot and runs
/// them again with the same input, and each frame run again must leave the very state the first run left. The
/// first difference names its frame, object and field. What a script does between frames other than input (a
/// press, a call, a load) cannot be run again: the test's window starts afresh after it, and after any frame
/// with a background load in flight (such a load is built once; see docs/scripting.md).
/// </summary>
public sealed class SyncTest
{
    readonly GameEngine engine;
    readonly int depth;
    readonly Snapshot[] ends;
    readonly HostInput[] inputs;
    readonly Snapshot again = new();
    // The first frame whose end state may be gone back to.
    long windowStart = long.MaxValue;

    public SyncTest(GameEngine engine, int depth)
    {
        if (depth is < 1 or > MaxDepth) throw new ArgumentOutOfRangeException(nameof(depth), $"between 1 and {MaxDepth}");
        this.engine = engine;
        this.depth = depth;
        engine.Snapshots.Comparable = true;
        ends = new Snapshot[depth + 1];
        inputs = new HostInput[depth + 1];
        for (int i = 0; i <= depth; i++)
        {
            ends[i] = new Snapshot();
            inputs[i] = new HostInput();
        }
    }

    public const int MaxDepth = 64;

    /// <summary>Frames run a second time (and checked) so far.</summary>
    public long FramesChecked { get; private set; }

    /// <summary>The first difference found; the test stops checking then.</summary>
    public SyncFailure? Failure { get; private set; }

    /// <summary>The game state changed between frames by other means than input: going back stops here.</summary>
    public void Barrier() => windowStart = long.MaxValue;

    Snapshot EndOf(long frame) => ends[(int)(frame % ends.Length)];

    HostInput InputOf(long frame) => inputs[(int)(frame % inputs.Length)];

    /// <summary>One frame of the run, checked.</summary>
    public void Step()
    {
        if (Failure != null)
        {
            engine.Step();
            return;
        }
        long frame = engine.Frame + 1;
        if (windowStart == long.MaxValue && engine.Loader.Background == null)
        {
            // The state as the script leaves it before this frame serves as the end of the one before.
            engine.SaveState(EndOf(frame - 1));
            windowStart = frame - 1;
        }
        engine.Input.CopySetTo(InputOf(frame));
        engine.Step();
        if (engine.Loader.Background != null)
        {
            // A load in flight is built once: no going back behind it.
            windowStart = long.MaxValue;
            return;
        }
        engine.SaveState(EndOf(frame));
        long back = Math.Min(depth, frame - windowStart);
        if (back <= 0) return;
        engine.RestoreState(EndOf(frame - back));
        engine.Log.Muted = true;
        try
        {
            for (long f = frame - back + 1; f <= frame; f++)
            {
                engine.Input.SetFrom(InputOf(f));
                engine.Step();
                engine.SaveState(again);
                FramesChecked++;
                if (SnapshotDiff.First(EndOf(f), again) is { } d)
                {
                    Failure = new SyncFailure(f, (int)back, d);
                    return;
                }
            }
        }
        finally
        {
            engine.Log.Muted = false;
        }
        // The frame's end as the second run left it is the same; the host's input for the next frame is the first run's.
        engine.Input.SetFrom(InputOf(frame));
    }
}

/// <summary>The first frame that came out differently when run again, after going back <paramref name="Back"/> frames.</summary>
public sealed record SyncFailure(long Frame, int Back, SnapshotDifference Difference)
{
    public override string ToString() => $"frame {Frame} differs when run again after going back {Back} frames: {Difference}";
}
