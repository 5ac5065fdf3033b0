using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>Effect glue: starts its object's sound and particles on the object's first frame.</summary>
public sealed class PlayOnStart : Component
{
    public override void OnFirstFrame()
    {
        GetComponent<AudioSource>()?.Play();
        GetComponent<ParticleEffect>()?.Play();
    }
}
