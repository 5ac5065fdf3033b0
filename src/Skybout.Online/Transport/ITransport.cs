using System.Net;

namespace Skybout.Online.Transport;

/// <summary>The three ways a packet travels: in order and for sure, newest only, or once and maybe not at all.</summary>
public enum Channel : byte
{
    /// <summary>Reliable and ordered: the handshake, picks, rematch, reports.</summary>
    Control,
    /// <summary>Sequenced: an older packet arriving after a newer one is dropped (inputs repeat what is not yet acknowledged).</summary>
    Inputs,
    /// <summary>Unreliable: round-trip probes.</summary>
    Probe,
}

/// <summary>Why the link went away.</summary>
public enum DropReason { Closed, TimedOut, Refused, Unreachable }

/// <summary>What the transport tells its owner, on the owner's thread, during <see cref="ITransport.Poll"/>.</summary>
public interface ITransportEvents
{
    /// <summary>Someone asks to connect with its hello: null accepts; otherwise the refusal sent back.</summary>
    byte[]? Request(IPEndPoint from, ReadOnlySpan<byte> hello);

    void Connected(IPEndPoint peer);

    /// <summary>A packet from the connected peer (never from anyone else).</summary>
    void Received(Channel channel, ReadOnlySpan<byte> packet);

    /// <summary>The link is gone; <paramref name="said"/> is what the other side sent with its refusal or goodbye.</summary>
    void Dropped(DropReason reason, ReadOnlySpan<byte> said);

    /// <summary>A packet from someone not connected (a LAN search or its answer).</summary>
    void Stray(IPEndPoint from, ReadOnlySpan<byte> packet);
}

/// <summary>
/// One link to one other game over UDP. The online code talks only to this; the game ships <see cref="LiteNetTransport"/>,
/// and tests put a <see cref="FaultRelay"/> between two of them.
/// </summary>
public interface ITransport : IDisposable
{
    /// <summary>Take connections on this UDP port (0: any free one); returns the port.</summary>
    int Listen(int port);

    /// <summary>Connect to a host from a port of the system's choosing, sending the hello.</summary>
    void Connect(IPEndPoint host, ReadOnlySpan<byte> hello);

    /// <summary>Send to the connected peer (and at once: nothing waits for the library's next tick). False when there is none.</summary>
    bool Send(Channel channel, ReadOnlySpan<byte> packet);

    /// <summary>A packet to someone not connected (a LAN search, its answer).</summary>
    void SendStray(IPEndPoint to, ReadOnlySpan<byte> packet);

    /// <summary>Deliver what arrived since the last call.</summary>
    void Poll(ITransportEvents events);

    /// <summary>Say goodbye (the other side gets <paramref name="said"/>) and stop.</summary>
    void Close(ReadOnlySpan<byte> said);

    /// <summary>Everything sent on the control channel has reached the other side.</summary>
    bool Delivered { get; }

    /// <summary>The local UDP port, 0 before it has one.</summary>
    int Port { get; }

    /// <summary>Bytes on the wire both ways, headers and acknowledgements included.</summary>
    long BytesSent { get; }
    long BytesReceived { get; }
}
