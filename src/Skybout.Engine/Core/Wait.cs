namespace Skybout.Engine;

/// <summary>What a timed sequence yields: a number of seconds, or the next frame.</summary>
public readonly struct Wait
{
    public double Seconds { get; }
    public bool NextFrame { get; }

    Wait(double seconds, bool nextFrame)
    {
        Seconds = seconds;
        NextFrame = nextFrame;
    }

    public static Wait For(double seconds) => new(seconds, false);

    public static Wait Frame => new(0, true);
}
