using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Skybout.Engine;

/// <summary>The state fields one class declares (its bases have their own), as the build writes them.</summary>
/// <param name="Names">The fields copied, in declaration order.</param>
/// <param name="Copy">Every such field from the first object onto the second.</param>
/// <param name="Visit">Hands the walker every field that may hold more state (objects, collections).</param>
/// <param name="Diff">The name of the first field whose value differs between two shadows, or null.</param>
public sealed record SnapshotFields(
    string[] Names,
    Action<object, object> Copy,
    Action<object, SnapshotWalker> Visit,
    Func<object, object, SnapshotDiff, string?> Diff);

/// <summary>How a snapshot saves objects of each class: registered by each assembly as it loads (no reflection).</summary>
public static class SnapshotTables
{
    static readonly ConcurrentDictionary<Type, SnapshotFields> Fields = new();
    static readonly ConcurrentDictionary<Type, Func<SnapshotKind>> Makers = new();
    static readonly ConcurrentDictionary<Type, bool> Immutables = new();
    static readonly ConcurrentDictionary<Type, SnapshotKind?> Kinds = new();

    /// <summary>The fields one class declares. The first registration of a class stands.</summary>
    public static void Register(Type type, SnapshotFields fields) => Fields.TryAdd(type, fields);

    /// <summary>A collection type (closed), saved by its contents.</summary>
    public static void RegisterKind(Type type, Func<SnapshotKind> make) => Makers.TryAdd(type, make);

    /// <summary>Objects of the type never change once made: a snapshot keeps the reference only.</summary>
    public static void RegisterImmutable(Type type) => Immutables.TryAdd(type, true);

    /// <summary>The fields one class declares, as registered (null when none are).</summary>
    public static SnapshotFields? FieldsOf(Type type) => Fields.TryGetValue(type, out var f) ? f : null;

    public static bool IsRegistered(Type type) => Fields.ContainsKey(type) || Makers.ContainsKey(type);

    /// <summary>How objects of exactly this class are saved; <see cref="SnapshotKind.Immutable"/> for content; null when unknown.</summary>
    public static SnapshotKind? KindOf(Type type) => Kinds.TryGetValue(type, out var k) ? k : Kinds.GetOrAdd(type, Make);

    static SnapshotKind? Make(Type type)
    {
        if (type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || IsImmutable(type)) return SnapshotKind.Immutable;
        if (Makers.TryGetValue(type, out var make)) return make();
        if (type.IsArray) return new OpaqueArrayKind();
        var chain = new List<SnapshotFields>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (Fields.TryGetValue(t, out var f)) chain.Add(f);
            else return null;
        }
        return new FieldsKind(type, chain.ToArray());
    }

    static bool IsImmutable(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (Immutables.ContainsKey(t)) return true;
        return false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "MemberwiseClone")]
    static extern object CloneOf(object o);

    /// <summary>A field-for-field copy of any object (a shadow to save into, or a timed sequence about to move on).</summary>
    public static object ShallowCopy(object o) => CloneOf(o);
}
