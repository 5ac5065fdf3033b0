using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Skybout.Online.Transport;

/// <summary>
/// The link over LiteNetLib: one peer at a time (a second asker is turned away before the game hears of it), the
/// library's reliable ordered, sequenced and unreliable deliveries for the three channels, and every send pushed out
/// at once (the library otherwise batches sends every 15 ms).
/// </summary>
public sealed class LiteNetTransport : ITransport, INetEventListener
{
    /// <summary>How long a silent peer is kept before the library calls it gone.</summary>
    public const int DisconnectTimeoutMs = 5000;

    static readonly byte[] Busy = Protocol.Wire.Refusal(Protocol.RefuseReason.Busy);

    readonly NetManager net;
    NetPeer? peer;
    ITransportEvents? sink;
    bool started;

    /// <param name="answersSearches">Take LAN searches sent to the broadcast address (a host).</param>
    /// <param name="connectForMs">How long a join keeps asking before it gives up.</param>
    public LiteNetTransport(bool answersSearches = false, int connectForMs = 5000)
    {
        net = new NetManager(this)
        {
            DisconnectTimeout = DisconnectTimeoutMs,
            ReconnectDelay = 250,
            MaxConnectAttempts = Math.Max(1, connectForMs / 250),
            // Resends and acknowledgements go out soon after they are due, not on a 15 ms beat.
            UpdateTime = 5,
            PingInterval = 500,
            AutoRecycle = true,
            EnableStatistics = true,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = answersSearches,
            // A game of ours never needs the library's NAT or MTU probing.
            MtuDiscovery = false,
        };
    }

    public bool Delivered => peer is not { ConnectionState: ConnectionState.Connected } p || p.GetPacketsCountInReliableQueue(0, ordered: true) == 0;

    public int Port => started ? net.LocalPort : 0;
    public long BytesSent => net.Statistics.BytesSent;
    public long BytesReceived => net.Statistics.BytesReceived;

    public int Listen(int port)
    {
        if (started) throw new InvalidOperationException("the link is already open");
        if (!net.Start(port)) throw new SocketException((int)SocketError.AddressAlreadyInUse);
        started = true;
        return net.LocalPort;
    }

    public void Connect(IPEndPoint host, ReadOnlySpan<byte> hello)
    {
        if (!started)
        {
            if (!net.Start()) throw new SocketException((int)SocketError.AddressNotAvailable);
            started = true;
        }
        peer = net.Connect(host, hello);
        net.TriggerUpdate();
    }

    public bool Send(Channel channel, ReadOnlySpan<byte> packet)
    {
        if (peer is not { ConnectionState: ConnectionState.Connected } p) return false;
        p.Send(packet, 0, Method(channel));
        net.TriggerUpdate();
        return true;
    }

    public void SendStray(IPEndPoint to, ReadOnlySpan<byte> packet)
    {
        if (!started)
        {
            if (!net.Start()) return;
            started = true;
        }
        net.SendUnconnectedMessage(packet.ToArray(), to);
    }

    public void Poll(ITransportEvents events)
    {
        if (!started) return;
        sink = events;
        try
        {
            net.PollEvents();
        }
        finally
        {
            sink = null;
        }
    }

    public void Close(ReadOnlySpan<byte> said)
    {
        if (peer != null)
        {
            net.DisconnectPeer(peer, said);
            peer = null;
        }
        if (started) net.Stop(true);
        started = false;
    }

    public void Dispose() => Close(default);

    static DeliveryMethod Method(Channel c) => c switch
    {
        Channel.Control => DeliveryMethod.ReliableOrdered,
        Channel.Inputs => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.Unreliable,
    };

    // ---- the library's events, all during PollEvents on the owner's thread ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (peer != null || sink == null)
        {
            request.Reject(Busy);
            return;
        }
        var refusal = sink.Request(request.RemoteEndPoint, request.Data.GetRemainingBytesSpan());
        if (refusal == null) peer = request.Accept();
        else request.Reject(refusal);
    }

    void INetEventListener.OnPeerConnected(NetPeer p)
    {
        if (p != peer)
        {
            net.DisconnectPeerForce(p);
            return;
        }
        sink?.Connected(p);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer p, DisconnectInfo info)
    {
        if (p != peer) return;
        peer = null;
        var reason = info.Reason switch
        {
            DisconnectReason.Timeout => DropReason.TimedOut,
            DisconnectReason.ConnectionRejected => DropReason.Refused,
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DropReason.Unreachable,
            _ => DropReason.Closed,
        };
        sink?.Dropped(reason, info.AdditionalData != null ? info.AdditionalData.GetRemainingBytesSpan() : default);
    }

    void INetEventListener.OnNetworkReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (p != peer || channel != 0) return;
        Channel? c = method switch
        {
            DeliveryMethod.ReliableOrdered => Channel.Control,
            DeliveryMethod.Sequenced => Channel.Inputs,
            DeliveryMethod.Unreliable => Channel.Probe,
            _ => null,
        };
        if (c != null) sink?.Received(c.Value, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type) =>
        sink?.Stray(from, reader.GetRemainingBytesSpan());

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer p, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer p, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer p, IPEndPoint previousAddress) { }
}
