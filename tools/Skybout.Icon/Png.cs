/*
 * Turns a row-major array of pixels into a complete PNG in memory. Encode lays out the rows,
 * compresses them and writes the signature and three chunks in the order the format requires;
 * Chunk frames each one and Checksum, using the Crc table, seals it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skybout.Engine;

namespace Skybout.Icon;

/// <summary>The smallest PNG writer that serves: 8-bit RGBA, no filtering, one zlib stream.</summary>
static class Png
{
    static readonly uint[] Crc = MakeCrcTable();

    public static byte[] Encode(Color[] px, int width, int height)
    {
        // Each row takes one filter byte plus four per pixel, so a 16 by 16 image needs 16 * 65 =
        // 1040 bytes. px must hold at least width * height entries.
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0, o = 0; y < height; y++)
        {
            raw[o++] = 0; // filter: none
            for (int x = 0; x < width; x++)
            {
                var c = px[y * width + x];
                raw[o++] = c.R;
                raw[o++] = c.G;
                raw[o++] = c.B;
                raw[o++] = c.A;
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the last block and the zlib trailer, so it has to happen
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers the type as well, hence the joined
    /// body. type must be at least four ASCII characters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(four, Checksum(body));
        s.Write(four);
    }

    static uint Checksum(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Entry n is n after eight shift steps of the reflected CRC-32: 128 reaches 1 after seven, and
    /// the eighth makes it 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
