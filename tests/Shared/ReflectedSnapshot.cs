using System.Reflection;
using System.Runtime.CompilerServices;
using Skybout.Engine;

namespace Skybout.Tests.Shared;

/// <summary>
/// The snapshot's field tables made by reflection, as the build writes them: for the component classes tests declare
/// (the generator runs on the engine and the game only), and as the oracle the generated tables are checked against.
/// </summary>
static class ReflectedSnapshot
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [ModuleInitializer]
    internal static void RegisterThisAssembly()
    {
        foreach (var t in typeof(ReflectedSnapshot).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
                SnapshotTables.Register(t, Of(t));
    }

    /// <summary>The fields a snapshot copies for a class: every declared instance field but delegates and [NotState] ones.</summary>
    public static FieldInfo[] StateFields(Type t) => t.GetFields(Declared)
        .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.FieldType.IsPointer && !f.FieldType.IsByRefLike
            && f.GetCustomAttribute<NotStateAttribute>() == null && !NotStateProperty(t, f))
        .ToArray();

    static bool NotStateProperty(Type t, FieldInfo f) =>
        f.Name.StartsWith('<') && t.GetProperty(f.Name[1..f.Name.IndexOf('>')], Declared)?.GetCustomAttribute<NotStateAttribute>() != null;

    public static SnapshotFields Of(Type t)
    {
        var fields = StateFields(t);
        return new SnapshotFields(
            fields.Select(f => f.Name).ToArray(),
            (a, b) =>
            {
                foreach (var f in fields) f.SetValue(b, f.GetValue(a));
            },
            (o, w) =>
            {
                foreach (var f in fields)
                    if (!f.FieldType.IsValueType) w.Visit(f.GetValue(o));
            },
            (a, b, x) =>
            {
                foreach (var f in fields)
                    if (f.FieldType.IsValueType ? !Equals(f.GetValue(a), f.GetValue(b)) : !x.SameRef(f.GetValue(a), f.GetValue(b))) return f.Name;
                return null;
            });
    }
}
