using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>Glue on a burst effect: plays its particles and sound once, then removes itself.</summary>
public sealed class EffectBurst : Component
{
    public float lifetime = 0.6f;

    public override void OnFirstFrame()
    {
        GetComponent<ParticleEffect>()?.Play();
        GetComponent<AudioSource>()?.Play();
        Invoke(nameof(End), lifetime);
    }

    void End() => Destroy(Owner);
}
