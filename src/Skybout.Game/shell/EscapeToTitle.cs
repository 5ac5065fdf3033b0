using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>Glue for scenes whose own components hold no Escape rule: gives them the plain one.</summary>
public sealed class EscapeToTitle : Component
{
    public override void OnFrame() => SceneRules.EscapeRule(this);

    public void Back() => SceneRules.ToTitle(this);
}
