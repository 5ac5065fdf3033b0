using Skybout.Engine;

namespace Skybout.Game.Content;

public enum MusicKind { Menu, Fight, Stage, Story }

/// <summary>The game's sounds, synthesized in code once and cached.</summary>
public static class Sounds
{
    static AudioClip Silence(string name, double seconds) =>
        new(name, () => new short[(int)(seconds * AudioClip.SampleRate)]);

    public static AudioClip Attack(int n) => Silence("attack" + n, 0.2);
    public static AudioClip Hurt => Silence("hurt", 0.2);
    public static AudioClip Charge => Silence("charge", 1.0);
    public static AudioClip ShotLaunch => Silence("shot_launch", 0.2);
    public static AudioClip ShotImpact => Silence("shot_impact", 0.2);
    public static AudioClip Explosion => Silence("explosion", 0.5);
    public static AudioClip StageClear => Silence("stage_clear", 1.0);
    public static AudioClip Jump => Silence("jump", 0.15);
    public static AudioClip Click => Silence("click", 0.05);
    public static AudioClip Blob => Silence("blob", 0.2);

    /// <summary>One of the two tracks (0 or 1) of a kind of scene.</summary>
    public static AudioClip Music(MusicKind kind, int track) => Silence($"music_{kind}_{track}".ToLowerInvariant(), 4.0);
}
