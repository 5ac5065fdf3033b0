using Skybout.Engine;
using Skybout.Game.Audio;

namespace Skybout.Game.Content;

public enum MusicKind { Menu, Fight, Stage, Story }

/// <summary>
/// The game's sounds, synthesized in code. Each clip is made once, the first time its samples are asked for, and
/// shared from then on (safe from any thread: arenas are built in the background).
/// </summary>
public static class Sounds
{
    static readonly AudioClip[] Attacks =
    [
        new("attack1", () => Effects.Attack(1)),
        new("attack2", () => Effects.Attack(2)),
        new("attack3", () => Effects.Attack(3)),
    ];

    static readonly AudioClip HurtClip = new("hurt", Effects.Hurt);
    static readonly AudioClip ChargeClip = new("charge", Effects.ChargeLoop);
    static readonly AudioClip ShotLaunchClip = new("shot_launch", Effects.ShotLaunch);
    static readonly AudioClip ShotImpactClip = new("shot_impact", Effects.ShotImpact);
    static readonly AudioClip ExplosionClip = new("explosion", Effects.Explosion);
    static readonly AudioClip ImpactClip = new("impact", Effects.Impact);
    static readonly AudioClip StageClearClip = new("stage_clear", Effects.StageClear);
    static readonly AudioClip JumpClip = new("jump", Effects.Jump);
    static readonly AudioClip ClickClip = new("click", Effects.Click);
    static readonly AudioClip BlobClip = new("blob", Effects.Blob);

    /// <summary>By kind, then track: the two pieces of each kind of scene.</summary>
    static readonly AudioClip[] Tracks =
    [
        Track(MusicKind.Menu, 0, Tunes.Menu0), Track(MusicKind.Menu, 1, Tunes.Menu1),
        Track(MusicKind.Fight, 0, Tunes.Fight0), Track(MusicKind.Fight, 1, Tunes.Fight1),
        Track(MusicKind.Stage, 0, Tunes.Stage0), Track(MusicKind.Stage, 1, Tunes.Stage1),
        Track(MusicKind.Story, 0, Tunes.Story0), Track(MusicKind.Story, 1, Tunes.Story1),
    ];

    static AudioClip Track(MusicKind kind, int track, Tune tune) =>
        new($"music_{kind}_{track}".ToLowerInvariant(), tune.Render);

    /// <summary>The swing of attack 1, 2 or 3; other numbers wrap round onto those three.</summary>
    public static AudioClip Attack(int n) => Attacks[(((n - 1) % 3) + 3) % 3];
    public static AudioClip Hurt => HurtClip;
    /// <summary>Loops seamlessly while a fighter charges.</summary>
    public static AudioClip Charge => ChargeClip;
    public static AudioClip ShotLaunch => ShotLaunchClip;
    public static AudioClip ShotImpact => ShotImpactClip;
    public static AudioClip Explosion => ExplosionClip;
    /// <summary>A hit landing (played by the window from the hit's cue, not by the fight).</summary>
    public static AudioClip Impact => ImpactClip;
    public static AudioClip StageClear => StageClearClip;
    public static AudioClip Jump => JumpClip;
    public static AudioClip Click => ClickClip;
    public static AudioClip Blob => BlobClip;

    /// <summary>One of the two tracks (0 or 1) of a kind of scene; each loops seamlessly.</summary>
    public static AudioClip Music(MusicKind kind, int track)
    {
        if (track is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(track), track, "each kind has tracks 0 and 1");
        return Tracks[(int)kind * 2 + track];
    }

    /// <summary>Make every clip on a worker thread, so that no first play waits for its samples.</summary>
    public static Task PrepareAsync() => Task.Run(() =>
        Parallel.ForEach(All, static clip => _ = clip.Samples));

    /// <summary>Every clip, for tests and for hosts that want to make them ahead of time.</summary>
    public static IEnumerable<AudioClip> All => [.. Attacks, HurtClip, ChargeClip, ShotLaunchClip, ShotImpactClip,
        ExplosionClip, ImpactClip, StageClearClip, JumpClip, ClickClip, BlobClip, .. Tracks];
}
