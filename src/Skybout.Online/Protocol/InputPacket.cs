using System.Buffers.Binary;

namespace Skybout.Online.Protocol;

/// <summary>
/// The inputs packet, sent every frame on the sequenced channel: which match it belongs to, the frame up to which
/// the sender holds the receiver's inputs (its acknowledgement), every input of the sender's not yet acknowledged
/// (one byte of action bits per frame, from <see cref="First"/> on), and the sender's latest checksums.
/// </summary>
public readonly ref struct InputPacket
{
    /// <summary>The most inputs one packet repeats; past that the oldest unacknowledged ones go first.</summary>
    public const int MaxInputs = 64;
    public const int MaxSums = 4;
    const int MaxFrame = int.MaxValue - MaxInputs;

    public int Match { get; init; }
    /// <summary>The sender holds every input of the receiver's below this frame.</summary>
    public int Ack { get; init; }
    public int First { get; init; }
    public ReadOnlySpan<byte> Bits { get; init; }
    readonly ReadOnlySpan<byte> sums;

    InputPacket(ReadOnlySpan<byte> sums) => this.sums = sums;

    public int SumCount => sums.Length / 8;

    public (int Frame, uint Sum) SumAt(int i) =>
        ((int)BinaryPrimitives.ReadUInt32LittleEndian(sums.Slice(i * 8)), BinaryPrimitives.ReadUInt32LittleEndian(sums.Slice(i * 8 + 4)));

    public static WireWriter Write(WireWriter w, int match, int ack, int first, ReadOnlySpan<byte> bits, ReadOnlySpan<(int Frame, uint Sum)> sums)
    {
        w.Reset().U8((int)MessageType.Input).U8(match).U32((uint)ack).U32((uint)first).U8(bits.Length).Bytes(bits).U8(sums.Length);
        foreach (var (frame, sum) in sums) w.U32((uint)frame).U32(sum);
        return w;
    }

    /// <summary>An inputs packet, or false when the packet is none or is malformed in any way.</summary>
    public static bool TryRead(ReadOnlySpan<byte> p, out InputPacket packet)
    {
        packet = default;
        if (p.Length > Messages.MaxPacket) return false;
        var r = new WireReader(p);
        if (r.U8() != (byte)MessageType.Input) return false;
        int match = r.U8();
        uint ack = r.U32(), first = r.U32();
        int count = r.U8();
        var bits = r.Bytes(count);
        int n = r.U8();
        var sums = r.Bytes(n * 8);
        if (!r.Done || count > MaxInputs || n > MaxSums || ack > MaxFrame || first > MaxFrame) return false;
        for (int i = 0; i < n; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(sums.Slice(i * 8)) > MaxFrame) return false;
        packet = new InputPacket(sums) { Match = match, Ack = (int)ack, First = (int)first, Bits = bits };
        return true;
    }
}
