using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>Glue on a pit or spikes: the character that touches it is out, and the stage restarts.</summary>
public sealed class StageHazard : Component
{
    public override void OnTriggerEnter(GameObject other) => other.GetComponent<StageHero>()?.Defeat();
}
