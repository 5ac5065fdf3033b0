using System.Buffers.Binary;
using System.Globalization;
using System.IO.MemoryMappedFiles;

namespace Skybout.Desktop.Platform;

/// <summary>
/// Functions of the Raylib library this process loaded that it does not export (GLFW's, built into it), found by
/// name in the library file's own symbol table. The code in memory must be the file's, byte for byte, before an
/// address is handed out.
/// </summary>
public static unsafe class LoadedRaylib
{
    /// <summary>What a look-up found.</summary>
    public enum Outcome { Found, NotFound, Stripped, NoLibrary }

    /// <summary>The addresses of <paramref name="names"/> in the loaded libraylib.so (0 where not found).</summary>
    public static Outcome Find(string[] names, nint[] addresses)
    {
        Array.Clear(addresses);
        if (LoadedLibrary() is not { } lib) return Outcome.NoLibrary;
        // Mapped, not read: the symbol table is wanted once, and an array of the library's size would be
        // large-object garbage.
        using var map = MemoryMappedFile.CreateFromFile(lib.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* mapped = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref mapped);
        try
        {
            var file = new Elf(mapped + view.PointerOffset, Math.Min(view.Capacity, new FileInfo(lib.Path).Length));
            if (!file.HasSymbols) return Outcome.Stripped;
            bool all = true;
            for (int i = 0; i < names.Length; i++)
            {
                addresses[i] = Find(file, lib.Start, names[i]) ?? 0;
                all &= addresses[i] != 0;
            }
            return all ? Outcome.Found : Outcome.NotFound;
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    /// <summary>The address of a function of the loaded libraylib.so (from its file), or null.</summary>
    static nint? Find(Elf file, long start, string name)
    {
        if (file.FindFunction(name) is not { } fn || fn.Size < 8) return null;
        if (file.SegmentAt(0) is not { } first) return null;
        // The mapping of the file's start is the first loadable segment.
        long bias = start - (first.VAddr & ~0xFFFL);
        if (file.FileOffsetOf(fn.Value) is not { } at) return null;
        // The code in memory must be the file's, byte for byte, before anything is called.
        var mapped = new ReadOnlySpan<byte>((void*)(nint)(bias + fn.Value), (int)Math.Min(fn.Size, 64));
        if (!mapped.SequenceEqual(file.Bytes(at, mapped.Length))) return null;
        return (nint)(bias + fn.Value);
    }

    /// <summary>The one libraylib.so this process has mapped, and where its start is.</summary>
    static (string Path, long Start)? LoadedLibrary()
    {
        (string Path, long Start)? found = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var path = parts[5].Trim();
            if (!path.EndsWith("/libraylib.so", StringComparison.Ordinal) && !path.Contains("/libraylib.so.", StringComparison.Ordinal)) continue;
            if (long.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            long start = long.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // Two copies loaded: which one draws the window is not ours to guess.
            if (found is { } f && (f.Path != path || f.Start != start)) return null;
            found = (path, start);
        }
        return found;
    }

    /// <summary>Just enough of a 64-bit little-endian ELF file: its loadable segments and its symbol table.</summary>
    sealed class Elf
    {
        readonly byte* data;
        readonly long length;
        readonly List<(long Offset, long VAddr, long FileSize)> loads = new();

        public Elf(byte* data, long length)
        {
            this.data = data;
            this.length = length;
            if (length < 64 || data[0] != 0x7F || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            long phoff = I64(0x20);
            int phentsize = U16(0x36), phnum = U16(0x38);
            for (int i = 0; i < phnum; i++)
            {
                long p = Checked(phoff + (long)i * phentsize, 56);
                if (U32(p) == 1) loads.Add((I64(p + 8), I64(p + 16), I64(p + 32)));
            }
        }

        public (long Offset, long VAddr)? SegmentAt(long fileOffset)
        {
            foreach (var l in loads) if (l.Offset == fileOffset) return (l.Offset, l.VAddr);
            return null;
        }

        public long? FileOffsetOf(long vaddr)
        {
            foreach (var l in loads)
                if (vaddr >= l.VAddr && vaddr < l.VAddr + l.FileSize) return vaddr - l.VAddr + l.Offset;
            return null;
        }

        /// <summary>The file has a symbol table (a stripped library has none).</summary>
        public bool HasSymbols
        {
            get
            {
                long shoff = I64(0x28);
                int shentsize = U16(0x3A), shnum = U16(0x3C);
                for (int i = 0; i < shnum; i++)
                    if (U32(Checked(shoff + (long)i * shentsize, 64) + 4) == 2) return true; // SHT_SYMTAB
                return false;
            }
        }

        public (long Value, long Size)? FindFunction(string name)
        {
            long shoff = I64(0x28);
            int shentsize = U16(0x3A), shnum = U16(0x3C);
            for (int i = 0; i < shnum; i++)
            {
                long s = Checked(shoff + (long)i * shentsize, 64);
                if (U32(s + 4) != 2) continue; // SHT_SYMTAB
                long symOff = I64(s + 24), symSize = I64(s + 32), entSize = I64(s + 56);
                long strSection = Checked(shoff + (long)U32(s + 40) * shentsize, 64);
                long strOff = I64(strSection + 24), strSize = I64(strSection + 32);
                if (entSize < 24) return null;
                for (long e = 0; e + entSize <= symSize; e += entSize)
                {
                    long sym = Checked(symOff + e, 24);
                    if ((data[sym + 4] & 0xF) != 2) continue; // STT_FUNC
                    long nameAt = U32(sym);
                    if (nameAt >= strSize || !NameIs(Checked(strOff + nameAt, name.Length + 1), name)) continue;
                    return (I64(sym + 8), I64(sym + 16));
                }
            }
            return null;
        }

        bool NameIs(long at, string name)
        {
            for (int i = 0; i < name.Length; i++) if (data[at + i] != name[i]) return false;
            return data[at + name.Length] == 0;
        }

        long Checked(long at, int count)
        {
            if (at < 0 || at > length - count) throw new InvalidDataException("ELF data out of range");
            return at;
        }

        public ReadOnlySpan<byte> Bytes(long at, int count) => new(data + Checked(at, count), count);

        int U16(long at) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(at, 2));
        long U32(long at) => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(at, 4));
        long I64(long at) => BinaryPrimitives.ReadInt64LittleEndian(Bytes(at, 8));
    }
}
