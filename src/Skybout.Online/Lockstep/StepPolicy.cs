namespace Skybout.Online.Lockstep;

/// <summary>The shared game as a step policy sees it: the frame about to run, and one step with both sides' inputs.</summary>
public interface IMatchSim
{
    /// <summary>The match frame about to run (frames run so far).</summary>
    int Frame { get; }

    /// <summary>The match is over: nothing more is stepped.</summary>
    bool Over { get; }

    void Step(byte sideOne, byte sideTwo);
}

/// <summary>
/// Both sides' inputs of a match as this machine knows them. The local side's input of each frame is scheduled
/// <see cref="Delay"/> frames ahead of the frame that runs when it is read; the first frames are empty on both sides.
/// </summary>
public sealed class MatchInputs
{
    public MatchInputs(int side, int delay)
    {
        if (side is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(side));
        Side = side;
        Delay = delay;
        Local.Prefill(delay);
        Remote.Prefill(delay);
    }

    /// <summary>The side this machine plays: 1 (the host) or 2.</summary>
    public int Side { get; }
    public int Delay { get; }
    public InputLog Local { get; } = new();
    public InputLog Remote { get; } = new();

    /// <summary>The local input read while frame <paramref name="frame"/> is about to run, for frame + delay (once).</summary>
    public void Schedule(int frame, byte input)
    {
        int at = frame + Delay;
        if (at >= Local.Next) Local.Put(at, input);
    }

    /// <summary>Both sides' inputs of a frame, as side one's and side two's.</summary>
    public bool Both(int frame, out byte one, out byte two)
    {
        one = two = 0;
        if (!Local.TryGet(frame, out byte mine) || !Remote.TryGet(frame, out byte theirs)) return false;
        (one, two) = Side == 1 ? (mine, theirs) : (theirs, mine);
        return true;
    }
}

/// <summary>
/// How a match steps. Delay-based lockstep runs a frame only when both inputs of it are in; a policy that predicts
/// and rolls back is another implementation over the same inputs and the same game.
/// </summary>
public interface IStepPolicy
{
    /// <summary>
    /// Run the frames that may run now, at most <paramref name="maxFrames"/>, with <paramref name="localNow"/> as
    /// the local side's input read for each; returns how many ran (0: waiting for the other side).
    /// </summary>
    int Advance(MatchInputs inputs, IMatchSim sim, byte localNow, int maxFrames);

    /// <summary>Frames run again in the last advance (0 for lockstep), for the strip.</summary>
    int Resimulated { get; }
}

public sealed class LockstepPolicy : IStepPolicy
{
    public int Resimulated => 0;

    public int Advance(MatchInputs inputs, IMatchSim sim, byte localNow, int maxFrames)
    {
        int ran = 0;
        while (ran < maxFrames && !sim.Over)
        {
            int f = sim.Frame;
            inputs.Schedule(f, localNow);
            if (!inputs.Both(f, out byte one, out byte two)) break;
            sim.Step(one, two);
            ran++;
        }
        return ran;
    }
}

/// <summary>The input delay: a setting of 0-6 frames, or Auto from the measured round trip.</summary>
public static class InputDelay
{
    public const int Auto = Protocol.Messages.AutoDelay, Max = Protocol.Messages.MaxDelay;

    /// <summary>Auto: enough frames to cover the trip one way, with a little room for jitter (100 ms: 4 frames).</summary>
    public static int For(double roundTripMs) => Math.Clamp((int)Math.Ceiling((roundTripMs / 2 + 8) / (1000.0 / 60)), 1, Max);

    /// <summary>The delay both sides use: the larger of the numbers either side set; when both say Auto, from the round trip.</summary>
    public static int Agree(int hostSetting, int guestSetting, double roundTripMs)
    {
        int fixedOne = hostSetting == Auto ? -1 : hostSetting, fixedTwo = guestSetting == Auto ? -1 : guestSetting;
        int chosen = Math.Max(fixedOne, fixedTwo);
        return chosen >= 0 ? Math.Min(chosen, Max) : For(roundTripMs);
    }

    /// <summary>"auto" or 0-6; null for anything else.</summary>
    public static int? Parse(string text) =>
        text.Equals("auto", StringComparison.OrdinalIgnoreCase) ? Auto
        : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int d) && d <= Max ? d : null;
}
