using System.Net;
using System.Net.Sockets;

namespace Skybout.Online.Protocol;

/// <summary>
/// A short code for an IPv4 address and a port, to read out to a friend: ten letters and digits of a 32-letter
/// alphabet without look-alikes (no I, L, O, U), shown as three groups.
/// </summary>
public static class JoinCode
{
    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string Of(IPEndPoint at)
    {
        if (at.AddressFamily != AddressFamily.InterNetwork) throw new ArgumentException("a join code holds an IPv4 address", nameof(at));
        Span<byte> a = stackalloc byte[4];
        at.Address.TryWriteBytes(a, out _);
        ulong v = ((ulong)a[0] << 40) | ((ulong)a[1] << 32) | ((ulong)a[2] << 24) | ((ulong)a[3] << 16) | (ushort)at.Port;
        Span<char> c = stackalloc char[10];
        for (int i = 9; i >= 0; i--)
        {
            c[i] = Alphabet[(int)(v & 31)];
            v >>= 5;
        }
        return $"{c[..4]}-{c[4..8]}-{c[8..]}";
    }

    /// <summary>The address and port in a code as typed (any case, dashes and spaces anywhere); null when it is none.</summary>
    public static IPEndPoint? Read(string text)
    {
        ulong v = 0;
        int n = 0;
        foreach (char ch in text)
        {
            if (ch is '-' or ' ') continue;
            char u = char.ToUpperInvariant(ch) switch { 'O' => '0', 'I' or 'L' => '1', var x => x };
            int d = Alphabet.IndexOf(u, StringComparison.Ordinal);
            if (d < 0 || ++n > 10) return null;
            v = (v << 5) | (uint)d;
        }
        if (n != 10 || v >> 48 != 0) return null;
        int port = (int)(v & 0xffff);
        if (port == 0) return null;
        var address = new IPAddress(new[] { (byte)(v >> 40), (byte)(v >> 32), (byte)(v >> 24), (byte)(v >> 16) });
        return new IPEndPoint(address, port);
    }
}
