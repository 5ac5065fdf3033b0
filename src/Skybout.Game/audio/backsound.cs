using Skybout.Engine;

namespace Skybout.Game.Audio;

/// <summary>Starts one of the two music tracks on its object when the scene starts.</summary>
public sealed class backsound : Component
{
    AudioSource? audio1;
    AudioSource? audio2;

    public override void OnFirstFrame()
    {
        var sources = GetComponents<AudioSource>();
        audio1 = sources.Count > 0 ? sources[0] : null;
        audio2 = sources.Count > 1 ? sources[1] : null;
        if (Random.Range(0, 2) == 0) audio1?.Play();
        else audio2?.Play();
    }
}
