namespace Skybout.Game.Online;

/// <summary>
/// What the online screens ask of the online session (which the host provides: the game itself opens no socket).
/// Each screen shows the session's texts and passes the player's choices on; the session moves the screens.
/// </summary>
public interface IOnlineLink
{
    /// <summary>The port a host listens on unless told otherwise.</summary>
    int DefaultPort { get; }

    /// <summary>The input delay setting as shown: "Auto" or "N frames".</summary>
    string DelayText { get; }

    /// <summary>Auto, 0, 1, ... 6, Auto again.</summary>
    void NextDelay();

    /// <summary>Take one player on this port (the Host screen is open while it listens).</summary>
    void Host(int port);

    /// <summary>Join a host: "address:port", "address" (the default port), or a join code.</summary>
    void Join(string where);

    /// <summary>The LAN games found so far ("address:port"), at most a few.</summary>
    IReadOnlyList<string> Found { get; }

    /// <summary>Stop hosting or joining, or leave the match, and go back to the Online menu.</summary>
    void Leave();

    /// <summary>The main line of the open screen ("Waiting for a player", "Connection interrupted", ...).</summary>
    string Status { get; }

    /// <summary>A second line: the address and code to give, the round trip and input delay, why something failed.</summary>
    string Detail { get; }

    /// <summary>This machine hosts: it plays side one and picks the place.</summary>
    bool IsHost { get; }

    void PickFighter(int fighter);
    void PickPlace(int place);

    /// <summary>The result screen's choices: both must want a rematch; either may change fighters.</summary>
    void Rematch();
    void ChangeFighters();
}

/// <summary>A component of an online screen: the host hands it the session when its scene goes live.</summary>
public interface IOnlineScreen
{
    IOnlineLink? Link { get; set; }
}
