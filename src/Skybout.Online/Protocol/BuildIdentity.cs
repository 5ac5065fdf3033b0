using System.Reflection;
using System.Runtime.InteropServices;

namespace Skybout.Online.Protocol;

/// <summary>
/// What a game must share with the other to fight it: lockstep runs both games' rules side by side, so the two must
/// be the same build (version, and the system and processor it was made for).
/// </summary>
public sealed record BuildIdentity(string Version, string Os, string Arch)
{
    public const int MaxText = 48;

    public static readonly BuildIdentity Current = new(VersionOf(typeof(Game.GameSetup).Assembly), OsName(), ArchName());

    static string VersionOf(Assembly a) =>
        a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString() ?? "0";

    static string OsName() =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other";

    static string ArchName() => RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();

    /// <summary>The version as a player reads it: the commit cut to seven characters.</summary>
    public string ShortVersion
    {
        get
        {
            int plus = Version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 && Version.Length > plus + 8 ? Version[..(plus + 8)] : Version;
        }
    }

    public override string ToString() => $"{ShortVersion} {Os} {Arch}";

    /// <summary>Why a game of <paramref name="other"/> build cannot fight this one, or null when it can.</summary>
    public RefuseReason? Differs(BuildIdentity other) =>
        other.Version != Version ? RefuseReason.Version : other.Os != Os ? RefuseReason.Os : other.Arch != Arch ? RefuseReason.Arch : null;
}
