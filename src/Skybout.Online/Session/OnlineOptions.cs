using Skybout.Online.Lockstep;
using Skybout.Online.Protocol;
using Skybout.Online.Transport;

namespace Skybout.Online.Session;

/// <summary>How an online session is made: its build, its settings, and (for tests) its link and timings.</summary>
public sealed record OnlineOptions
{
    public const int DefaultPort = 47150;

    public BuildIdentity Build { get; init; } = BuildIdentity.Current;

    /// <summary>Input delay: 0-6 frames, or <see cref="InputDelay.Auto"/>.</summary>
    public int Delay { get; set; } = InputDelay.Auto;

    /// <summary>Silence from the other side this long: "Connection interrupted" (the game waits).</summary>
    public double InterruptedAfter { get; init; } = 0.75;

    /// <summary>Silence this long: "Opponent disconnected", and back to the Online menu.</summary>
    public double DisconnectedAfter { get; init; } = 5;

    public Func<ITransport> Transport { get; init; } = static () => new LiteNetTransport(answersSearches: true);

    public Func<IStepPolicy> Policy { get; init; } = static () => new LockstepPolicy();

    /// <summary>The seed of each match the host starts (a fresh one by default).</summary>
    public Func<int> Seeds { get; init; } = static () => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>Where replays and out-of-step reports go (a folder), or one replay file; null keeps none.</summary>
    public string? Replays { get; init; }

    /// <summary>Said to the player beside the screens (a replay saved, a report written).</summary>
    public Action<string> Note { get; init; } = static _ => { };
}
