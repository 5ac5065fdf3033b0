using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Skybout.Engine;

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

    /// <summary>
    /// Class-wide fields that may change while a game runs, shared by every engine of the process on purpose, and
    /// why. The warm-up plays a second game on a thread of its own beside the real one, and tests run many engines
    /// side by side: anything else class-wide must be per engine (thread-static: one frame thread per engine).
    /// </summary>
    static readonly Dictionary<string, string> SharedOnPurpose = new()
    {
        ["Skybout.Engine.SnapshotTables.Fields"] = "the snapshot's copy code by class, registered as assemblies load, the same for every game (concurrent)",
        ["Skybout.Engine.SnapshotTables.Makers"] = "as SnapshotTables.Fields",
        ["Skybout.Engine.SnapshotTables.Immutables"] = "as SnapshotTables.Fields",
        ["Skybout.Engine.SnapshotTables.Kinds"] = "made from SnapshotTables.Fields on first use, the same for every game (concurrent)",
        ["Skybout.Engine.TreeNodes+Place`1.Offset"] = "where the physics library keeps a tree's nodes: one answer per process, worked out on first use",
        ["Skybout.Game.Content.Art.<PaintAhead>k__BackingField"] = "the process's choice, set by the host before any game starts",
        ["Skybout.Game.Content.Art.Sprites"] = "pictures are drawn from numbers, the same for every game: the warm-up's painting serves the real game (concurrent)",
        ["Skybout.Game.Content.Art.Lists"] = "as Art.Sprites",
        ["Skybout.Game.Content.StoryArt.Backdrops"] = "as Art.Sprites, under its lock",
        ["Skybout.Game.Content.LogoPainter.Glyphs"] = "filled by its initializer, only read after",
        ["Skybout.Game.Setup.SelectionFamily.ByClass"] = "filled by its initializer, only read after",
        ["Skybout.Game.Show.CallOuts.Standings"] = "texts made once for every game, so that no frame allocates (concurrent)",
        ["Skybout.Game.Practice.PracticeRoom.HitTexts"] = "as CallOuts.Standings",
        ["Skybout.Engine.InputState.Index"] = "filled by its initializer, only read after",
        ["Skybout.Engine.SaveFiles.tempCounter"] = "temporary file names must differ across the whole process (interlocked)",
        ["Skybout.Engine.SaveFiles.<Ask>k__BackingField"] = "how this process's system answers a file's type, found once for every game",
        ["Skybout.Engine.SaveFiles.<StatxRefusal>k__BackingField"] = "tests only: the refusal a system without statx answers with",
        ["Skybout.Engine.SaveFiles.Locks"] = "the lock files the process holds, one per preference file (under its lock)",
        ["Skybout.Engine.SaveFiles.<Ask>k__BackingField"] = "how the process asks the system for a file's type: a kernel or sandbox that refuses statx refuses it to every game",
        ["Skybout.Engine.SaveFiles.<StatxRefusal>k__BackingField"] = "tests only: the error statx is made to fail with, for the whole process",
        ["Skybout.Engine.PixelBuffers.Free"] = "big pixel arrays kept for any picture of their size (under its lock)",
        ["Skybout.Engine.PixelBuffers.keptBytes"] = "as PixelBuffers.Free",
        ["Skybout.Engine.PixelBuffers.<MaxKeptBytes>k__BackingField"] = "the process's choice, set before any game starts",
        ["Skybout.Engine.Sprite.Unclaimed"] = "pictures painted ahead that no host has taken yet, for whichever host takes them (under its lock)",
        ["Skybout.Engine.Sprite.unclaimedBytes"] = "as Sprite.Unclaimed",
        ["Skybout.Engine.Sprite.<UnclaimedBudget>k__BackingField"] = "the process's choice, set before any game starts",
        ["Skybout.Engine.FixtureShapes.BoxShapes"] = "shapes by size, the same for every world (concurrent)",
        ["Skybout.Engine.ComponentTables.Makers"] = "member tables by class, the same for every game (concurrent)",
        ["Skybout.Engine.ComponentTables.Made"] = "as ComponentTables.Makers",
        ["Skybout.Engine.ObjectCloner.RefFields"] = "copy plans by class, the same for every game (concurrent)",
        ["Skybout.Engine.ObjectCloner.Copiers"] = "as ObjectCloner.RefFields",
        ["Skybout.Engine.Scheduler.MethodCache"] = "delayed-call methods by class and name, the same for every game (concurrent)",
        ["Skybout.Engine.StateWriter.Writers"] = "state-line writers by class, the same for every game (concurrent)",
    };

    /// <summary>A field that holds what a game can change: one that can be set, or a collection that can fill (tables in arrays are data).</summary>
    static bool Changes(FieldInfo f)
    {
        if (f.IsLiteral) return false;
        if (!f.IsInitOnly) return true;
        var t = f.FieldType;
        return t.IsGenericType && t.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent" && !t.Name.StartsWith("IReadOnly", StringComparison.Ordinal);
    }

    static IEnumerable<FieldInfo> ClassWideFields(Assembly assembly) =>
        assembly.GetTypes()
            // The compiler's own caches of lambdas and method groups hold the same value for everyone.
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<', StringComparison.Ordinal)
                && t.Namespace?.StartsWith("Skybout.Generated", StringComparison.Ordinal) != true)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));

    [Fact]
    public void Every_class_wide_field_a_game_changes_is_per_engine_or_shared_on_purpose()
    {
        var seen = new HashSet<string>();
        var loose = new List<string>();
        foreach (var assembly in new[] { typeof(GameEngine).Assembly, typeof(GameSetup).Assembly })
            foreach (var f in ClassWideFields(assembly).Where(Changes))
            {
                var name = f.DeclaringType!.FullName + "." + f.Name;
                seen.Add(name);
                if (!f.IsDefined(typeof(ThreadStaticAttribute)) && !SharedOnPurpose.ContainsKey(name)) loose.Add(name);
            }
        Assert.True(loose.Count == 0, "class-wide and shared by every engine; make it thread-static (or a field of the engine's), or list it with why:\n" + string.Join("\n", loose));
        // The list stays true: nothing on it that is gone.
        var gone = SharedOnPurpose.Keys.Where(k => !seen.Contains(k)).ToList();
        Assert.True(gone.Count == 0, "listed but gone:\n" + string.Join("\n", gone));
    }
}
