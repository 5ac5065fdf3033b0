using System.Net;

namespace Skybout.Online.Transport;

/// <summary>Events nobody listens to any more (a link on its way out): every asker is turned away.</summary>
public sealed class Ignore : ITransportEvents
{
    public static readonly Ignore Events = new();

    public byte[]? Request(IPEndPoint from, ReadOnlySpan<byte> hello) => Protocol.Wire.Refusal(Protocol.RefuseReason.Busy);
    public void Connected(IPEndPoint peer) { }
    public void Received(Channel channel, ReadOnlySpan<byte> packet) { }
    public void Dropped(DropReason reason, ReadOnlySpan<byte> said) { }
    public void Stray(IPEndPoint from, ReadOnlySpan<byte> packet) { }
}
