using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Shell;

namespace Skybout.Game.Show;

/// <summary>
/// What a fight shows on top of its rules, worked out from the game's cues (<see cref="FightCues"/>) and the scene's
/// clock: a spark where each hit landed, a white flash on the one struck, a short shake of the whole view (and of
/// a vibration), the "Fight!" call at the start, "K.O." and the result at the end. Nothing here is written into
/// the game, so a script plays the same with or without it; a host makes one, attaches it and asks it each frame.
/// </summary>
public sealed class FightShow
{
    public const int MaxSparks = 8, MaxFlashes = 4;
    public const double SparkSeconds = 0.22, FlashSeconds = 0.12, ShakeSeconds = 0.15;
    /// <summary>Canvas pixels of the shake: a vibration's, and a landed hit's range by its strength.</summary>
    public const float VibrationShake = 4f, MinShake = 2f, MaxShake = 6f;
    /// <summary>"Fight!" is up over the first seconds of a fight; the result comes a moment after "K.O.".</summary>
    public const double FightCallFrom = 0.1, FightCallUntil = 1.3, ResultAfter = 0.5;

    public const string FightText = "Fight!", KnockOutText = "K.O.", WinText = "You win", LoseText = "You lose";
    /// <summary>A versus round's result: nobody there is "you".</summary>
    public const string PlayerOneWinsText = "Player one wins", PlayerTwoWinsText = "Player two wins";

    public readonly record struct Spark(Vector2 At, float Size, double Start);

    readonly Spark[] sparks = new Spark[MaxSparks];
    readonly (GameObject? Who, double Start)[] flashes = new (GameObject?, double)[MaxFlashes];
    int nextSpark, nextFlash;
    double shakeStart = double.NegativeInfinity, endStart = double.NaN;
    float shakePixels;
    bool won, knockOut;
    string? standing;
    GameObject? player, opponent;
    GameEngine? engine;

    /// <summary>No shake and no flashes (a player's setting); sparks and calls stay.</summary>
    public bool ReduceMotion { get; set; }

    public void Attach(GameEngine e)
    {
        engine = e;
        e.Cued += OnCue;
        e.Vibrated += OnVibrated;
        e.SceneActivated += OnScene;
    }

    public void Detach()
    {
        if (engine == null) return;
        engine.Cued -= OnCue;
        engine.Vibrated -= OnVibrated;
        engine.SceneActivated -= OnScene;
        engine = null;
    }

    /// <summary>Whether the scene is a fight (an arena or a trial): only fights get the calls.</summary>
    public static bool IsFight(Scene s) => s.Framing is FightFraming;

    double Now => engine?.Scene.Clock.Now ?? 0;

    void OnScene(Scene s) => Clear();

    public void Clear()
    {
        Array.Clear(sparks);
        Array.Clear(flashes);
        for (int i = 0; i < sparks.Length; i++) sparks[i] = new Spark(default, 0, double.NegativeInfinity);
        for (int i = 0; i < flashes.Length; i++) flashes[i] = (null, double.NegativeInfinity);
        shakeStart = double.NegativeInfinity;
        endStart = double.NaN;
        standing = null;
        player = opponent = null;
    }

    public FightShow() => Clear();

    public void OnCue(Cue c)
    {
        double now = Now;
        switch (c.Kind)
        {
            case FightCues.Hit:
                sparks[nextSpark] = new Spark(c.At, c.Strength, now);
                nextSpark = (nextSpark + 1) % MaxSparks;
                flashes[nextFlash] = (c.Subject, now);
                nextFlash = (nextFlash + 1) % MaxFlashes;
                Shake(now, Math.Clamp(MinShake + (MaxShake - MinShake) * (c.Strength - 0.8f) / 0.7f, MinShake, MaxShake));
                break;
            case FightCues.Down:
                if (!double.IsNaN(endStart)) break;
                endStart = now;
                knockOut = true;
                won = c.Subject?.Tag != Tags.Player;
                break;
            case FightCues.Cleared:
                if (!double.IsNaN(endStart)) break;
                endStart = now;
                knockOut = false;
                won = true;
                break;
        }
    }

    void OnVibrated() => Shake(Now, VibrationShake);

    void Shake(double now, float pixels)
    {
        // A new shake never cuts a bigger one short.
        if (now - shakeStart < ShakeSeconds && ShakeAmplitude(now) >= pixels) return;
        shakeStart = now;
        shakePixels = pixels;
    }

    float ShakeAmplitude(double now)
    {
        double t = now - shakeStart;
        return t < 0 || t >= ShakeSeconds ? 0f : shakePixels * (float)(1 - t / ShakeSeconds);
    }

    /// <summary>Canvas pixels the whole view is moved by now: background, floor and fighters; not the HUD.</summary>
    public Vector2 ShakeOffset(double now)
    {
        if (ReduceMotion) return Vector2.Zero;
        float a = ShakeAmplitude(now);
        if (a <= 0) return Vector2.Zero;
        // A new way each frame, always the amplitude's length.
        float turn = (float)((now - shakeStart) * 60) * 2.4f + 0.5f;
        return new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * a;
    }

    /// <summary>How white <paramref name="o"/> is drawn now, 0..1: full on the frame it was struck, gone in a few frames.</summary>
    public float FlashOf(GameObject o, double now)
    {
        if (ReduceMotion) return 0f;
        float f = 0f;
        for (int i = 0; i < flashes.Length; i++)
        {
            if (flashes[i].Who != o) continue;
            double t = now - flashes[i].Start;
            if (t >= 0 && t < FlashSeconds) f = MathF.Max(f, 1f - (float)(t / FlashSeconds));
        }
        return f;
    }

    /// <summary>Spark <paramref name="i"/> (of <see cref="MaxSparks"/>) if it shows now, with how far it has run (0..1).</summary>
    public bool SparkAt(int i, double now, out Spark spark, out float progress)
    {
        spark = sparks[i];
        double t = now - spark.Start;
        progress = (float)(t / SparkSeconds);
        return t >= 0 && t < SparkSeconds;
    }

    /// <summary>The sparks showing now.</summary>
    public int SparkCount(double now)
    {
        int n = 0;
        for (int i = 0; i < sparks.Length; i++) if (SparkAt(i, now, out _, out _)) n++;
        return n;
    }

    /// <summary>
    /// Where the player stands in a run ("Opponent 5 of 18"): the fight's own until the next scene, though a win
    /// already counts the next opponent in the saved keys.
    /// </summary>
    public string? Standing(Scene scene, PreferenceStore prefs)
    {
        if (double.IsNaN(endStart)) standing = CallOuts.Standing(scene, prefs);
        return standing;
    }

    /// <summary>
    /// The fighters whose names stand under the health bars: those of the fight, the one knocked out included (it
    /// has left the scene's active objects), until the next scene.
    /// </summary>
    public (GameObject? Player, GameObject? Opponent) Fighters(Scene scene)
    {
        if (double.IsNaN(endStart) || (player == null && opponent == null)) (player, opponent) = CallOuts.Fighters(scene);
        return (player, opponent);
    }

    /// <summary>The call over the fight now: "Fight!" at the start, "K.O." and "You win" / "You lose" at the end.</summary>
    public (string? Big, string? Small, float Alpha) Call(Scene scene, double now)
    {
        if (!IsFight(scene)) return (null, null, 0f);
        if (!double.IsNaN(endStart))
        {
            double t = now - endStart;
            bool versus = scene.Players == 2;
            string? result = t >= ResultAfter || !knockOut
                ? (won ? versus ? PlayerOneWinsText : WinText : versus ? PlayerTwoWinsText : LoseText)
                : null;
            return (knockOut ? KnockOutText : result, knockOut ? result : null, (float)Math.Clamp(t / 0.15, 0, 1));
        }
        if (now >= FightCallFrom && now < FightCallUntil)
        {
            float fade = (float)Math.Clamp((FightCallUntil - now) / 0.3, 0, 1);
            return (FightText, null, fade);
        }
        return (null, null, 0f);
    }
}
