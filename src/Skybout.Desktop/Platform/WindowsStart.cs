using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Skybout.Desktop.Platform;

/// <summary>
/// The Windows download's first step. The .NET runtime opens a diagnostics pipe through which another program could
/// attach to the game or make it load code, unless DOTNET_EnableDiagnostics=0 was in its environment when it
/// started: no build setting turns it off for this build (the native build, which has no such pipe, cannot be made
/// for Windows from Linux). So a game started without the variable starts itself again with it, hands the new game
/// its standard input and output, and passes on its exit status. A start from the desktop (no standard handles,
/// nobody waiting for a status) leaves the new game to itself at once, so that only the game runs.
/// </summary>
[SupportedOSPlatform("windows")]
static partial class WindowsStart
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>The exit status of the game started again, or null when this process is to be the game.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An empty location is what tells the single-file download.")]
    public static int? Relaunch(string[] args)
    {
        if (Environment.GetEnvironmentVariable(Variable) == "0") return null;
        // Only the download's single-file executable (its assemblies have no file of their own), whatever it is
        // called: `dotnet skybout.dll` is a developer's run.
        var self = Environment.ProcessPath;
        if (self == null || typeof(WindowsStart).Assembly.Location.Length > 0) return null;
        Environment.SetEnvironmentVariable(Variable, "0");
        var line = new StringBuilder();
        foreach (var a in args.Prepend(self)) WindowsCommandLine.Append(line, a);

        nint[] std = [GetStdHandle(StdInput), GetStdHandle(StdOutput), GetStdHandle(StdError)];
        bool detached = std.All(h => h is 0 or -1);
        var startup = new StartupInfo { Size = Marshal.SizeOf<StartupInfo>() };
        if (!detached)
        {
            foreach (var h in std)
                if (h is not (0 or -1)) SetHandleInformation(h, HandleFlagInherit, HandleFlagInherit);
            startup.Flags = UseStdHandles;
            (startup.StdInput, startup.StdOutput, startup.StdError) = (std[0], std[1], std[2]);
        }
        // Waited for, the new game goes when this one goes (killed, say), through a job closed with this process.
        nint job = detached ? 0 : KillOnCloseJob();
        // Writable and ended by a zero, as CreateProcess wants its command line.
        var text = (line.ToString() + "\0").ToCharArray();
        if (!Start(text, !detached, ref startup, out var child))
        {
            // Better a game with the pipe open than none.
            Environment.SetEnvironmentVariable(Variable, null);
            return null;
        }
        if (job != 0) AssignProcessToJobObject(job, child.Process);
        ResumeThread(child.Thread);
        CloseHandle(child.Thread);
        if (detached) return 0;
        WaitForSingleObject(child.Process, Infinite);
        GetExitCodeProcess(child.Process, out uint code);
        return unchecked((int)code);
    }

    static unsafe bool Start(char[] line, bool inherit, ref StartupInfo startup, out ProcessInformation child)
    {
        fixed (char* p = line) return CreateProcessW(null, p, 0, 0, inherit, CreateSuspended, 0, null, ref startup, out child);
    }

    static nint KillOnCloseJob()
    {
        nint job = CreateJobObjectW(0, null);
        if (job == 0) return 0;
        var limits = new ExtendedLimits { LimitFlags = KillOnJobClose };
        return SetInformationJobObject(job, ExtendedLimitInformation, ref limits, Marshal.SizeOf<ExtendedLimits>()) ? job : 0;
    }

    const int StdInput = -10, StdOutput = -11, StdError = -12;
    const uint HandleFlagInherit = 1, UseStdHandles = 0x100, CreateSuspended = 4, Infinite = 0xFFFFFFFF, KillOnJobClose = 0x2000;
    const int ExtendedLimitInformation = 9;

    [StructLayout(LayoutKind.Sequential)]
    struct StartupInfo
    {
        public int Size;
        public nint Reserved, Desktop, Title;
        public uint X, Y, XSize, YSize, XCountChars, YCountChars, FillAttribute, Flags;
        public ushort ShowWindow, Reserved2Size;
        public nint Reserved2, StdInput, StdOutput, StdError;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ProcessInformation
    {
        public nint Process, Thread;
        public uint ProcessId, ThreadId;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ExtendedLimits
    {
        public long PerProcessUserTimeLimit, PerJobUserTimeLimit;
        public uint LimitFlags;
        public nuint MinimumWorkingSetSize, MaximumWorkingSetSize;
        public uint ActiveProcessLimit;
        public nuint Affinity;
        public uint PriorityClass, SchedulingClass;
        public ulong ReadOperationCount, WriteOperationCount, OtherOperationCount, ReadTransferCount, WriteTransferCount, OtherTransferCount;
        public nuint ProcessMemoryLimit, JobMemoryLimit, PeakProcessMemoryUsed, PeakJobMemoryUsed;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetHandleInformation(nint handle, uint mask, uint flags);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool CreateProcessW(string? application, char* commandLine, nint processAttributes, nint threadAttributes,
        [MarshalAs(UnmanagedType.Bool)] bool inheritHandles, uint flags, nint environment, string? directory, ref StartupInfo startup,
        out ProcessInformation info);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateJobObjectW(nint attributes, string? name);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetInformationJobObject(nint job, int infoClass, ref ExtendedLimits info, int size);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AssignProcessToJobObject(nint job, nint process);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint ResumeThread(nint thread);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint WaitForSingleObject(nint handle, uint milliseconds);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetExitCodeProcess(nint process, out uint code);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseHandle(nint handle);
}

/// <summary>A Windows command line made from arguments, so that the started program's parser reads them back as they were.</summary>
static class WindowsCommandLine
{
    /// <summary>One argument as the C runtime's parser reads it back: quoted when it holds blanks or quotes, backslashes before a quote doubled.</summary>
    internal static void Append(StringBuilder line, string arg)
    {
        if (line.Length > 0) line.Append(' ');
        if (arg.Length > 0 && arg.IndexOfAny([' ', '\t', '\n', '\v', '"']) < 0)
        {
            line.Append(arg);
            return;
        }
        line.Append('"');
        for (int i = 0; i < arg.Length; i++)
        {
            int slashes = 0;
            while (i < arg.Length && arg[i] == '\\')
            {
                slashes++;
                i++;
            }
            if (i == arg.Length) line.Append('\\', slashes * 2);
            else if (arg[i] == '"') line.Append('\\', slashes * 2 + 1).Append('"');
            else line.Append('\\', slashes).Append(arg[i]);
        }
        line.Append('"');
    }
}
