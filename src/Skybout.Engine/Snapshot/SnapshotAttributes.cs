namespace Skybout.Engine;

/// <summary>
/// A class whose fields are part of a game's state, so a snapshot copies them (the build writes the copy code; see
/// src/Skybout.Generators). Component classes, classes derived from a marked one and classes that such fields hold
/// are covered without it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SnapshottedAttribute : Attribute;

/// <summary>
/// Not part of a game's state: on a field, a snapshot leaves it as it is (plumbing, caches, scratch room, the
/// host's wiring); on a class, its objects are shared content that nothing changes during play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class NotStateAttribute : Attribute;

/// <summary>
/// Classes of another library whose private fields a snapshot copies, through accessors the build writes for the
/// exact version named (a different version of the library is a build error, since its fields may differ).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class SnapshotForeignAttribute(string assembly, string version, params string[] types) : Attribute
{
    public string Assembly { get; } = assembly;
    public string Version { get; } = version;
    public string[] Types { get; } = types;
    /// <summary>"Type.field" names left out (scratch room, statistics, the library's own wiring).</summary>
    public string[] Skip { get; init; } = [];
    /// <summary>Classes of the library whose objects never change once made (shapes).</summary>
    public string[] Immutable { get; init; } = [];
}

/// <summary>
/// A class with state that its generated field copy cannot reach (a heap, a table of queues): it saves that part
/// into its own shadow and back. The shadow is a copy of the object made once, so its fields may hold the saved room.
/// </summary>
public interface ISnapshotExtra
{
    void SaveExtra(object shadow, SnapshotWalker walker);
    void RestoreExtra(object shadow);
    void VisitExtra(SnapshotWalker walker);
    /// <summary>The first difference between two saved shadows, or null.</summary>
    string? DiffExtra(object a, object b, SnapshotDiff diff);
}
