using System.Buffers.Binary;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skybout.Desktop.Platform;

/// <summary>
/// GLFW, built into the Raylib we ship, tells every input event to a callback, but its functions are not exported.
/// Their addresses are in the library's own symbol table: this finds the callback setters there, checks that the
/// code in memory is the file's, and puts callbacks of ours in front of Raylib's. Anything unexpected leaves Raylib
/// as it was. Two are hooked:
/// - the mouse buttons: Raylib keeps only their state, sampled once a frame, so a press and its release between two
///   frames (a touchpad's tap) never shows; ours notes each change of the left button before passing it on;
/// - the keys: Raylib itself saves "screenshotNNN.png" into the working directory whenever F12 goes down, beside the
///   picture the game saves where it should; ours keeps F12 from Raylib and notes its presses for the game.
/// </summary>
public static unsafe class GlfwHooks
{
    const int Capacity = 64;
    const int GlfwKeyF12 = 301;
    static readonly bool[] Changes = new bool[Capacity];
    static int count, f12Presses;
    static nint hooked;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouse;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;

    /// <summary>Every change of the left mouse button is heard.</summary>
    public static bool MouseInstalled { get; private set; }

    /// <summary>F12 reaches the game only through <see cref="TakeF12"/>.</summary>
    public static bool KeysInstalled { get; private set; }

    /// <summary>Hook the window's mouse buttons and keys (after the window opened); where it fails, Raylib's own ways stay.</summary>
    public static void TryInstall(nint window)
    {
        if (!OperatingSystem.IsLinux() || window == 0) return;
        // A new window (tests open several in one process) needs its own hooks.
        if (window != hooked)
        {
            MouseInstalled = KeysInstalled = false;
            count = f12Presses = 0;
            hooked = window;
        }
        if (MouseInstalled && KeysInstalled) return;
        try
        {
            if (LoadedLibrary() is not { } lib) return;
            // Mapped, not read: the symbol table is wanted once, and an array of the library's size would be
            // large-object garbage.
            using var map = MemoryMappedFile.CreateFromFile(lib.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* mapped = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref mapped);
            try
            {
                var file = new Elf(mapped + view.PointerOffset, Math.Min(view.Capacity, new FileInfo(lib.Path).Length));
                Hook(window, file, lib.Start);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or FormatException or OverflowException)
        {
            // Raylib's own input stays as it is.
        }
    }

    static void Hook(nint window, Elf file, long start)
    {
        if (!MouseInstalled && Find(file, start, "glfwSetMouseButtonCallback") is { } mouse)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)mouse;
            var previous = set(window, &OnMouseButton);
            // Raylib set none: nothing to pass on to, so put things back.
            if (previous == null) set(window, null);
            else
            {
                raylibMouse = previous;
                MouseInstalled = true;
            }
        }
        if (!KeysInstalled && Find(file, start, "glfwSetKeyCallback") is { } keys)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)keys;
            var previous = set(window, &OnKey);
            if (previous == null) set(window, null);
            else
            {
                raylibKey = previous;
                KeysInstalled = true;
            }
        }
    }

    /// <summary>Whether F12 went down since the last call.</summary>
    public static bool TakeF12()
    {
        bool pressed = f12Presses > 0;
        f12Presses = 0;
        return pressed;
    }

    /// <summary>The left button's changes since the last call, in order (true: went down).</summary>
    public static void Drain(List<bool> into)
    {
        for (int i = 0; i < count; i++) into.Add(Changes[i]);
        count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release. Called on the frame thread, inside the poll.
        if (button == 0 && action is 0 or 1 && count < Capacity) Changes[count++] = action == 1;
        raylibMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == GlfwKeyF12)
        {
            // GLFW: action 1 press, 0 release, 2 repeat.
            if (action == 1) f12Presses++;
            return;
        }
        raylibKey(window, key, scancode, action, mods);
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
