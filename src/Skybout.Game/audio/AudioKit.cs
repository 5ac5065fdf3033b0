using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Audio;

/// <summary>Scene data for sound: the music object of a scene.</summary>
public static class AudioKit
{
    /// <summary>An object with the kind's two tracks as its first two audio sources and a <see cref="backsound"/>.</summary>
    public static GameObject Music(Scene scene, MusicKind kind)
    {
        var o = new GameObject("Music");
        o.AddComponent(new AudioSource(Sounds.Music(kind, 0), loop: true) { IsMusic = true });
        o.AddComponent(new AudioSource(Sounds.Music(kind, 1), loop: true) { IsMusic = true });
        o.AddComponent(new backsound());
        return scene.Add(o);
    }
}
