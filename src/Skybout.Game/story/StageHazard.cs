using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>Glue on a pit or spikes: the character that touches it is out, and the stage restarts.</summary>
public sealed class StageHazard : Component
{
    /// <summary>A fall out of the stage ("Fell!") rather than a sharp edge ("Hit!").</summary>
    public bool isPit;

    public override void OnTriggerEnter(GameObject other)
    {
        var hero = other.GetComponent<StageHero>();
        if (hero == null) return;
        if (isPit) hero.Fell();
        else hero.Defeat();
    }
}
