/*
 * Scans the test project's source text for calls that alter the window shared by its tests. The
 * repository root is found first, then each C# file below the test folder is read line by line and
 * matched against a pattern of call names. A name missing from SharedWindow.PutBackCalls becomes a
 * hit, and any hit fails the test.
 */
using System.Text.RegularExpressions;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The shared test window is left as found: tests change of it only what every body's end puts back.</summary>
public partial class SharedWindowRulesTests
{
    // Raylib's calls that change the window (its size, place, state, flags, pace, title, keys).
    [GeneratedRegex(@"\b(SetWindow\w*|ToggleFullscreen|ToggleBorderlessWindowed|MaximizeWindow|MinimizeWindow|RestoreWindow|ClearWindowState|SetConfigFlags|SetTargetFPS|SetExitKey|EnableCursor|DisableCursor|HideCursor|ShowCursor|SetMousePosition|SetMouseCursor|SetClipboardText|InitWindow|CloseWindow)\(")]
    private static partial Regex WindowChange();

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder; Parent is null above the drive's root, which ends
        // the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skybout.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Skybout.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Tests_change_only_what_the_shared_window_puts_back()
    {
        var tests = Path.Combine(RepoRoot(), "tests", "Skybout.Desktop.Tests");
        var hits = new List<string>();
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            // Separators on both sides match a whole folder name, so "objects" is still scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            // The window's own opening and closing.
            if (Path.GetFileName(file) is "WindowCollection.cs" or "SharedWindowRulesTests.cs") continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                // Counted before comment lines are skipped, so reported numbers match the file.
                n++;
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                // Group 1 is the name without its bracket: "SetWindowSize" is in the list and
                // passes, "SetWindowTitle" gives -1 and is reported.
                foreach (Match m in WindowChange().Matches(line))
                    if (Array.IndexOf(SharedWindow.PutBackCalls, m.Groups[1].Value) < 0)
                        hits.Add($"{Path.GetRelativePath(tests, file)}:{n}: {line.Trim()}");
            }
        }
        Assert.True(hits.Count == 0, "changes the shared window and nothing puts it back (add it to SharedWindow's put-back):\n" + string.Join("\n", hits));
    }
}
