using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>An opponent that does nothing at all: a sparring dummy.</summary>
public sealed class enemy_battle2 : Component
{
    public override void OnFirstFrame() { }

    public override void OnFrame() { }
}
