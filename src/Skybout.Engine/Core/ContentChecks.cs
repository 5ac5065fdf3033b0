namespace Skybout.Engine;

/// <summary>
/// On a public reference field of a component: the scene data may leave it empty (the component finds it itself,
/// or it is optional). Every other public reference field must be filled by the scene; the content check says
/// which is not.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MayBeEmptyAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>
/// A component whose delayed calls are named by data (a table row, a level number) rather than in its own code:
/// it says which names it may ask for in its scene, so that the content check resolves each one on it before anyone
/// plays. In-class calls name their method with <c>nameof</c> and need nothing of this.
/// </summary>
public interface INamesDelayedCalls
{
    IEnumerable<string> DelayedCallNames();
}
