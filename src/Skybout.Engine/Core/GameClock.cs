namespace Skybout.Engine;

/// <summary>Fixed-step game time. Every frame lasts the same, in the window and headless.</summary>
[Snapshotted]
public sealed class GameClock
{
    public const int FramesPerSecond = 60;
    public const float Step = 1f / FramesPerSecond;

    /// <summary>Seconds since the scene started.</summary>
    public double Now { get; internal set; }

    /// <summary>Frames since the scene started.</summary>
    public long Frame { get; internal set; }

    /// <summary>The duration of the current frame in seconds.</summary>
    public float DeltaTime => Step;

    /// <summary>The duration of a physics step in seconds.</summary>
    public float FixedDeltaTime => Step;

    /// <summary>Frames needed for a span of game time, rounded to the nearest frame.</summary>
    public static int FramesFor(double seconds) => (int)Math.Round(seconds * FramesPerSecond);
}
