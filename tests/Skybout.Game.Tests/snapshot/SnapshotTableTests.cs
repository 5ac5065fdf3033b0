/*
 * Compares the snapshot's generated field tables with what reflection finds, and measures what a
 * save allocates. Classes() hands type names from the engine and game assemblies to a theory that
 * matches field names. The cost test scripts its way into a fight, warms one Snapshot object with
 * repeated saves, then counts the bytes further saves allocate.
 */
using System.Reflection;
using Skybout.Engine;
using Skybout.Tests.Shared;

namespace Skybout.Game.Tests.Snapshot;

/// <summary>The copy code the build writes for the snapshot names every field of state, as reflection finds them.</summary>
public class SnapshotTableTests
{
    public static TheoryData<string> Classes()
    {
        var data = new TheoryData<string>();
        foreach (var asm in new[] { typeof(Component).Assembly, typeof(GameSetup).Assembly })
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) || t.GetCustomAttribute<SnapshottedAttribute>() != null)
                    data.Add(t.AssemblyQualifiedName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void The_generated_table_copies_every_field_reflection_finds(string name)
    {
        // The name is assembly-qualified because Type.GetType would not find a type of another
        // assembly by its full name alone.
        var type = Type.GetType(name)!;
        var generated = SnapshotTables.FieldsOf(type);
        Assert.NotNull(generated);
        var expected = ReflectedSnapshot.StateFields(type).Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted, so table order is free, but a missing, extra or repeated name
        // fails.
        Assert.Equal(expected, generated.Names.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Every_component_class_of_the_game_has_a_snapshot()
    {
        foreach (var t in typeof(GameSetup).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract))
            Assert.NotNull(SnapshotTables.KindOf(t));
    }
}

/// <summary>What a save costs in a fight: nothing allocated once its shadows are made.</summary>
public class SnapshotCostTests
{
    [Fact]
    public void A_save_in_a_versus_fight_allocates_nothing()
    {
        var engine = GameSetup.CreateEngine(null, 3, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true;
        engine.Start(0);
        var run = new ScriptRunner(engine, TextWriter.Null);
        Assert.Equal(0, run.Run(new StringReader("load title\npress Versus\npress player5\npress player12\npress place2\nwait 0.5\nhold p2:left"), TextWriter.Null));
        var s = new Engine.Snapshot();
        // These saves bring the buffers in s up to the size of the fight's state. The measured
        // loop below does not step, so allocations made by Step stay out of the count.
        for (int i = 0; i < 120; i++)
        {
            engine.Step();
            engine.SaveState(s);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) engine.SaveState(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
