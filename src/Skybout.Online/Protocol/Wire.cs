using System.Buffers.Binary;
using System.Text;

namespace Skybout.Online.Protocol;

/// <summary>
/// Reads a packet without trusting it: every read checks what is left, a text must be short printable ASCII, and
/// a reader that ran short stays failed (the caller drops the packet).
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> data = data;
    int at;

    public bool Failed { get; private set; }

    /// <summary>Everything was read and nothing is left over.</summary>
    public readonly bool Done => !Failed && at == data.Length;

    bool Take(int n, out ReadOnlySpan<byte> bytes)
    {
        if (Failed || n < 0 || data.Length - at < n)
        {
            Failed = true;
            bytes = default;
            return false;
        }
        bytes = data.Slice(at, n);
        at += n;
        return true;
    }

    public byte U8() => Take(1, out var b) ? b[0] : (byte)0;
    public ushort U16() => Take(2, out var b) ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;
    public uint U32() => Take(4, out var b) ? BinaryPrimitives.ReadUInt32LittleEndian(b) : 0;
    public int I32() => (int)U32();

    /// <summary>A byte that must lie in 0..<paramref name="max"/>.</summary>
    public int Below(int max)
    {
        int v = U8();
        if (v > max) Failed = true;
        return v;
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n, out var b) ? b : default;

    /// <summary>A short text: a length byte, then that many printable ASCII characters.</summary>
    public string Text(int maxLength)
    {
        int n = U8();
        if (n > maxLength)
        {
            Failed = true;
            return "";
        }
        if (!Take(n, out var b)) return "";
        foreach (byte c in b)
            if (c is < 0x20 or > 0x7e)
            {
                Failed = true;
                return "";
            }
        return Encoding.ASCII.GetString(b);
    }
}

/// <summary>Writes a packet into a buffer of its own, reused from one packet to the next.</summary>
public sealed class WireWriter
{
    byte[] buffer = new byte[256];
    int length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public WireWriter Reset()
    {
        length = 0;
        return this;
    }

    Span<byte> Room(int n)
    {
        if (buffer.Length - length < n) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var s = buffer.AsSpan(length, n);
        length += n;
        return s;
    }

    public WireWriter U8(int v)
    {
        Room(1)[0] = (byte)v;
        return this;
    }

    public WireWriter U16(int v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Room(2), (ushort)v);
        return this;
    }

    public WireWriter U32(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Room(4), v);
        return this;
    }

    public WireWriter I32(int v) => U32((uint)v);

    public WireWriter Bytes(ReadOnlySpan<byte> b)
    {
        b.CopyTo(Room(b.Length));
        return this;
    }

    /// <summary>A short printable text; anything else is cut or replaced, so what is written always reads back.</summary>
    public WireWriter Text(string s, int maxLength)
    {
        int n = Math.Min(s.Length, Math.Min(maxLength, 255));
        U8(n);
        var room = Room(n);
        for (int i = 0; i < n; i++) room[i] = s[i] is >= ' ' and <= '~' ? (byte)s[i] : (byte)'?';
        return this;
    }

    public byte[] ToArray() => Written.ToArray();

    /// <summary>A refusal as the transport sends it back to someone it turns away before the game hears of them.</summary>
    internal static byte[] RefusalOf(RefuseReason reason) => Messages.Refuse(new WireWriter(), reason, BuildIdentity.Current).ToArray();
}

public static class Wire
{
    public static byte[] Refusal(RefuseReason reason) => WireWriter.RefusalOf(reason);
}
