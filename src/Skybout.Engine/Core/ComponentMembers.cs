using System.Collections.Concurrent;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>
/// What the engine reaches by name on one component class, for its own declared members only: the methods a
/// delayed call or a button may name, the operations a script may call, the fields and properties a state line
/// reports, and the fields a copy carries over. The build writes one for every component class of the engine and
/// the game (src/Skybout.Generators), so nothing is looked up by reflection and a trimmed native build keeps it all.
/// </summary>
public sealed class ComponentMembers
{
    public ComponentMembers(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>Instance methods without parameters, public or not, by name (a result is dropped; a sequence is started).</summary>
    public Dictionary<string, Action<Component>> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>Public instance methods whose parameters are all numbers, in declaration order.</summary>
    public List<ScriptOperation> Operations { get; } = new();

    /// <summary>Fields holding a number, a flag, a text, a sprite or a clip, in declaration order (compiler-made ones left out).</summary>
    public List<StateMember> Fields { get; } = new();

    /// <summary>Public instance properties of those kinds, in declaration order.</summary>
    public List<StateMember> Properties { get; } = new();

    /// <summary>Fields that may point into an object tree: objects, components, arrays and lists of them.</summary>
    public List<ReferenceField> References { get; } = new();

    /// <summary>Every declared field but the <see cref="KeptOnReuseAttribute"/> ones, from the first component onto the second.</summary>
    public Action<Component, Component> CopyFields { get; init; } = static (_, _) => { };

    /// <summary>The names of the fields <see cref="CopyFields"/> copies.</summary>
    public string[] CopiedFields { get; init; } = [];
}

/// <summary>A public operation with number arguments (int, long, float or double), as a script's <c>call</c> reaches it.</summary>
public sealed record ScriptOperation(string Name, Type[] Parameters, Func<Component, object?[], object?> Invoke);

/// <summary>One reported member: writes its value under the given name.</summary>
public sealed record StateMember(string Name, Action<Utf8JsonWriter, JsonEncodedText, Component> Write);

/// <summary>A field that may hold a reference into the tree; <paramref name="NewList"/> makes an empty list of its type.</summary>
public sealed record ReferenceField(string Name, Func<Component, object?> Get, Action<Component, object?> Set, bool IsCollection, Func<System.Collections.IList>? NewList);

/// <summary>The member tables of every component class, registered by each assembly as it loads.</summary>
public static class ComponentTables
{
    static readonly ConcurrentDictionary<Type, Func<ComponentMembers>> Makers = new();
    static readonly ConcurrentDictionary<Type, ComponentMembers> Made = new();

    /// <summary>Registers the tables of a class, made on first use. The first registration of a class stands.</summary>
    public static void Register(Type type, Func<ComponentMembers> make) => Makers.TryAdd(type, make);

    public static bool IsRegistered(Type type) => Makers.ContainsKey(type);

    /// <summary>The tables of a component class (its own members only).</summary>
    public static ComponentMembers Of(Type type) => Made.GetOrAdd(type, static t =>
        Makers.TryGetValue(t, out var make)
            ? make()
            : throw new InvalidOperationException(
                $"{t.FullName} has no member tables: component classes are compiled with the Skybout generator (src/Skybout.Generators)"));

    /// <summary>The class and its bases, most derived first, up to and including <paramref name="last"/>.</summary>
    internal static IEnumerable<ComponentMembers> Chain(Type type, Type last)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            yield return Of(t);
            if (t == last) yield break;
        }
    }
}

/// <summary>How a state line writes each kind of value (numbers rounded to 5 places, non-finite ones as null).</summary>
public static class StateValues
{
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, bool v) => w.WriteBoolean(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, int v) => w.WriteNumber(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, long v) => w.WriteNumber(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, short v) => w.WriteNumber(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, byte v) => w.WriteNumber(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, uint v) => w.WriteNumber(name, v);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, float v) => Write(w, name, (double)v);

    public static void Write(Utf8JsonWriter w, JsonEncodedText name, double v)
    {
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 5));
        else w.WriteNull(name);
    }

    public static void Write(Utf8JsonWriter w, JsonEncodedText name, string? v)
    {
        if (v == null) w.WriteNull(name);
        else w.WriteString(name, v);
    }

    public static void Write(Utf8JsonWriter w, JsonEncodedText name, Sprite? v) => Write(w, name, v?.Name);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, AudioClip? v) => Write(w, name, v?.Name);
    public static void Write(Utf8JsonWriter w, JsonEncodedText name, VideoClip? v) => Write(w, name, v?.Name);
}
