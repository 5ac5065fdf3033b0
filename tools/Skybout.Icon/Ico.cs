using System.Buffers.Binary;

namespace Skybout.Icon;

/// <summary>A Windows icon file: one PNG picture per size (Windows reads PNG entries since Vista).</summary>
static class Ico
{
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int Header = 6, Entry = 16;
        var ico = new MemoryStream();
        Span<byte> head = stackalloc byte[Header];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pictures.Count);
        ico.Write(head);
        int offset = Header + Entry * pictures.Count;
        Span<byte> entry = stackalloc byte[Entry];
        foreach (var (size, png) in pictures)
        {
            entry.Clear();
            // 256 is written as 0: the field is one byte.
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            ico.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) ico.Write(png);
        return ico.ToArray();
    }
}
