namespace Skybout.Online.Session;

/// <summary>
/// A token bucket: up to <see cref="Burst"/> packets at once, <see cref="PerSecond"/> a second after that; the rest
/// are dropped unread. A healthy peer sends about 65 packets a second.
/// </summary>
public sealed class FloodGate(double perSecond, double burst)
{
    double tokens = burst, last = double.NaN;

    public double PerSecond { get; } = perSecond;
    public double Burst { get; } = burst;

    /// <summary>Packets turned away so far.</summary>
    public long Dropped { get; private set; }

    public bool Allow(double now)
    {
        if (!double.IsNaN(last)) tokens = Math.Min(Burst, tokens + (now - last) * PerSecond);
        last = now;
        if (tokens >= 1)
        {
            tokens -= 1;
            return true;
        }
        Dropped++;
        return false;
    }
}
