using System.Text.RegularExpressions;

namespace Skybout.Game.Tests.Reliability;

/// <summary>Rules the code relies on that no compiler checks, read from the sources.</summary>
public partial class HouseRulesTests
{
    // Raylib's reading of the keyboard, the mouse, the pads and the window's focus.
    [GeneratedRegex(@"\b(IsKey(Down|Pressed|Released|Up|PressedRepeat)|GetKeyPressed|GetCharPressed|IsMouseButton\w*|GetMouse\w*|IsGamepad\w*|GetGamepad\w*|SetGamepadMappings|IsWindowFocused|GetTouch\w*)\(")]
    private static partial Regex DeviceRead();

    [Fact]
    public void Only_the_input_backend_reads_the_devices()
    {
        // Everything else takes the backend's events in the game's own words, so a window of another kind (or a
        // test's hands) drives the same session.
        var hits = SecurityTests.SourceLines("Skybout.Desktop")
            .Where(l => DeviceRead().IsMatch(l.Text) && !l.File.EndsWith(Path.Combine("Input", "RaylibInput.cs"), StringComparison.Ordinal))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(hits.Count == 0, "device input read outside the backend:\n" + string.Join("\n", hits));
    }
}
