using System.Reflection;
using Skybout.Engine;
using Skybout.Tests.Shared;

namespace Skybout.Game.Tests.Build;

/// <summary>
/// The member tables the build writes for the engine's and the game's component classes say what reflection
/// says of the same classes: the same methods by name, operations, reported fields and properties in the same
/// order, reference fields and copied fields. Any drift would change state lines or break a delayed call.
/// </summary>
public class MemberTableTests
{
    static readonly Type[] Classes = [.. new[] { typeof(Component).Assembly, typeof(GameSetup).Assembly }
        .SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal)];

    [Fact]
    public void Every_component_class_of_the_engine_and_the_game_has_generated_tables()
    {
        Assert.True(Classes.Length > 100, $"only {Classes.Length} component classes found");
        Assert.Empty(Classes.Where(t => !ComponentTables.IsRegistered(t)).Select(t => t.FullName));
    }

    [Fact]
    public void The_generated_tables_name_what_reflection_finds_in_the_same_order()
    {
        var wrong = new List<string>();
        foreach (var t in Classes)
        {
            var made = ComponentTables.Of(t);
            var seen = ReflectedMembers.Of(t);
            void Same(string what, IEnumerable<string> expected, IEnumerable<string> actual)
            {
                if (!expected.SequenceEqual(actual))
                    wrong.Add($"{t.Name} {what}: reflection [{string.Join(", ", expected)}], tables [{string.Join(", ", actual)}]");
            }
            // Compiler-made methods (lambdas, local functions) and explicit interface members are never named by a game.
            Same("calls", seen.Calls.Keys.Where(n => !n.Contains('<') && !n.Contains('.')).Order(StringComparer.Ordinal), made.Calls.Keys.Order(StringComparer.Ordinal));
            Same("operations", seen.Operations.Select(Signature), made.Operations.Select(Signature));
            Same("fields", seen.Fields.Select(f => f.Name), made.Fields.Select(f => f.Name));
            Same("references", seen.References.Select(Reference), made.References.Select(Reference));
            Same("copied fields", seen.CopiedFields, made.CopiedFields);
            if (t.Assembly == typeof(Component).Assembly)
            {
                Same("properties", seen.Properties.Select(p => p.Name), made.Properties.Select(p => p.Name));
                // A state line lists an engine class's public properties as reflection lists them, bases after.
                Same("reported properties", t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                        .Where(p => p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(UIElement) && p.GetIndexParameters().Length == 0 && ReflectedMembers.IsReported(p.PropertyType))
                        .Select(p => p.Name),
                    ChainOf(t).Where(m => m.Type != typeof(Component) && m.Type != typeof(UIElement)).SelectMany(m => m.Properties).Select(p => p.Name));
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    static IEnumerable<ComponentMembers> ChainOf(Type t)
    {
        for (var x = t; x != typeof(object); x = x!.BaseType) yield return ComponentTables.Of(x!);
    }

    static string Signature(ScriptOperation op) => $"{op.Name}({string.Join(",", op.Parameters.Select(p => p.Name))})";

    static string Reference(ReferenceField f) => $"{f.Name}{(f.IsCollection ? "[]" : "")}{(f.NewList != null ? "+new" : "")}";
}
