using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Skybout.Engine;

namespace Skybout.Game.Tests.Reliability;

/// <summary>
/// What the game may reach outside itself: the network only from the online room (src/Skybout.Online: its
/// transport and its session), no code loaded or started from anything it reads, files only through the preference
/// store (the engine) and the host's command-line and folder paths.
/// </summary>
public partial class SecurityTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skybout.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Skybout.slnx above " + AppContext.BaseDirectory);
    }

    internal static IEnumerable<(string File, int Line, string Text)> SourceLines(string project)
    {
        var dir = Path.Combine(RepoRoot(), "src", project);
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(RepoRoot(), file);
            if (rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ||
                rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                yield return (rel, n, line);
            }
        }
    }

    // Sockets, HTTP, web clients, name look-ups, starting programs, loading or emitting code, native entry points.
    [GeneratedRegex(@"System\.Net\b|\bSocket\b|\bTcp(Client|Listener)\b|\bUdpClient\b|\bHttp(Client|Listener|WebRequest)\b|\bWebRequest\b|\bWebClient\b|\bWebSocket\b|\bDns\b|\bProcess\.Start\b|\bProcessStartInfo\b|\bAssembly\.Load|\bAssemblyLoadContext\b|Reflection\.Emit|\bType\.GetType\(|\bDllImport\b|\bLibraryImport\b|\bNativeLibrary\b")]
    private static partial Regex Reaching();

    // The Raylib the host ships with, the C library's statx, or lstat where statx is refused (to tell a regular file
    // from a device or a FIFO before opening it, which .NET cannot) and mallopt (how its heap gives big blocks back), and the X library's
    // display connection (held while the window opens); on Windows, kernel32 for the start that starts the game itself
    // once more, with its own arguments, so that the runtime opens no diagnostics pipe (WindowsStart), and user32 for
    // the window procedure that hears the window's clicks and keys (WindowsMessages).
    [GeneratedRegex(@"^\s*\[(System\.Runtime\.InteropServices\.)?(DllImport\((""raylib""|""libc\.so\.6"", EntryPoint = ""(statx|lstat)"")|LibraryImport\(""libc\.so\.6"", EntryPoint = ""mallopt""\)|LibraryImport\(""libX11\.so\.6"", EntryPoint = ""X(Open|Close)Display""|LibraryImport\(""(kernel32|user32)\.dll""[,)])")]
    private static partial Regex AllowedNative();

    // Reading or writing files and folders.
    [GeneratedRegex(@"\bFile\.|\bDirectory\.|\bFileStream\b|\bStreamReader\b|\bStreamWriter\b|\bFileInfo\b|\bDirectoryInfo\b|\bFileSystemWatcher\b")]
    private static partial Regex FileAccess();

    [Theory]
    [InlineData("Skybout.Engine")]
    [InlineData("Skybout.Game")]
    [InlineData("Skybout.Desktop")]
    public void No_source_reaches_the_network_starts_a_program_or_loads_code(string project)
    {
        // The native libraries the host may call itself are the Raylib it ships with (for calls Raylib-cs lacks) and the
        // X library, only to hold the display while the window opens; the engine looks at what a path names through the
        // C library.
        var hits = SourceLines(project).Where(l => Reaching().IsMatch(l.Text) && !AllowedNative().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(hits.Count == 0, "review these:\n" + string.Join("\n", hits));
    }

    // What reaches the network, of the pattern above (an address or a port written down is no traffic).
    [GeneratedRegex(@"System\.Net\b|\bSocket\b|\bTcp(Client|Listener)\b|\bUdpClient\b|\bHttp(Client|Listener|WebRequest)\b|\bWebRequest\b|\bWebClient\b|\bWebSocket\b|\bDns\b")]
    private static partial Regex Network();

    // Sockets and their library: what sends or takes packets.
    [GeneratedRegex(@"\bSocket\b|\bUdpClient\b|\bDns\b|\bLiteNetLib\b|\bNetManager\b")]
    private static partial Regex Traffic();

    [Fact]
    public void The_network_is_reached_only_from_the_online_rooms_transport_and_session_and_names_are_looked_up_only_when_joining()
    {
        var lines = SourceLines("Skybout.Online").ToList();
        Assert.NotEmpty(lines);
        string Room(string file) => file.Split(Path.DirectorySeparatorChar)[2];
        var outside = lines.Where(l => Traffic().IsMatch(l.Text) && Room(l.File) is not ("Transport" or "Session"))
            .Concat(lines.Where(l => Reaching().IsMatch(l.Text) && !Network().IsMatch(l.Text)))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(outside.Count == 0, "review these:\n" + string.Join("\n", outside));
        // No HTTP, no web, no TCP: one UDP link to the other game.
        var web = lines.Where(l => Regex.IsMatch(l.Text, @"\bHttp|\bWeb(Request|Client|Socket)\b|\bTcp(Client|Listener)\b"))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(web.Count == 0, "review these:\n" + string.Join("\n", web));
        // The one name look-up: a host name the player typed to join.
        var lookups = lines.Where(l => Regex.IsMatch(l.Text, @"\bDns\.")).ToList();
        Assert.Equal(["OnlineSession.cs"], lookups.Select(l => Path.GetFileName(l.File)).Distinct());
    }

    [Fact]
    public void Only_the_preference_store_touches_files_below_the_host()
    {
        // The game's components and scenes never touch the disk; the engine only through its preference file (and
        // the file operations behind it).
        // The desktop host handles the command line's paths, the settings and pictures folders and the fonts.
        var hits = SourceLines("Skybout.Game").Concat(SourceLines("Skybout.Engine"))
            .Where(l => FileAccess().IsMatch(l.Text) && !Path.GetFileName(l.File).StartsWith("PreferenceStore.", StringComparison.Ordinal)
                && !l.File.EndsWith("SaveFiles.cs", StringComparison.Ordinal))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(hits.Count == 0, "file access outside the preference store:\n" + string.Join("\n", hits));
    }

    [Theory]
    [InlineData(typeof(GameEngine))]
    [InlineData(typeof(GameSetup))]
    public void The_built_engine_and_game_refer_to_no_network_process_or_code_loading_type(Type inAssembly)
    {
        using var pe = new PEReader(File.OpenRead(inAssembly.Assembly.Location));
        var md = pe.GetMetadataReader();
        var bad = new List<string>();
        foreach (var h in md.AssemblyReferences)
        {
            var name = md.GetString(md.GetAssemblyReference(h).Name);
            if (name.StartsWith("System.Net", StringComparison.Ordinal) || name == "System.Diagnostics.Process") bad.Add("assembly " + name);
        }
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            string ns = md.GetString(t.Namespace), full = ns + "." + md.GetString(t.Name);
            if (ns.StartsWith("System.Net", StringComparison.Ordinal) || ns == "System.Reflection.Emit" || ns == "System.Runtime.Loader" ||
                full == "System.Diagnostics.Process" || full == "System.Diagnostics.ProcessStartInfo")
                bad.Add("type " + full);
        }
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference) continue;
            var parent = md.GetTypeReference((TypeReferenceHandle)m.Parent);
            string owner = md.GetString(parent.Namespace) + "." + md.GetString(parent.Name), name = md.GetString(m.Name);
            if ((owner == "System.Reflection.Assembly" && name.StartsWith("Load", StringComparison.Ordinal)) ||
                (owner == "System.Type" && name == "GetType"))
                bad.Add($"call {owner}.{name}");
        }
        Assert.True(bad.Count == 0, inAssembly.Assembly.GetName().Name + " refers to:\n" + string.Join("\n", bad));
    }

    [Theory]
    // A script is a fixed set of commands on the game's own components, with numbers for arguments.
    [InlineData("exec /bin/sh")]
    [InlineData("run rm -rf /")]
    [InlineData("call File.Delete 1")]
    [InlineData("call System.IO.File.Delete 1")]
    [InlineData("call PreferenceStore.Flush")]
    [InlineData("call SceneLink.Open /etc/passwd")]
    [InlineData("load ../../etc/passwd")]
    public void A_script_line_outside_the_command_set_is_refused(string line)
    {
        var e = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        e.Start(0);
        var runner = new ScriptRunner(e, TextWriter.Null);
        Assert.Throws<ScriptException>(() => runner.Execute(line));
        Assert.Equal("title", e.Scene.Name);
        Assert.False(e.QuitRequested);
    }
}
