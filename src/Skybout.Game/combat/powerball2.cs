/*
 * Moves its object by position towards a stored target, which the two switch methods can replace
 * mid-flight; a trigger contact ends the chase.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>A homing shot: chases the fighter tagged "Player" (or "Player2"), gone at its first contact.</summary>
public sealed class powerball2 : Component
{
    public float speed = 20f;
    GameObject? player;
    AudioSource? audio1;
    AudioSource? audio2;

    public override void OnFirstFrame()
    {
        // Replaces any earlier target, so setPlayer2 has a lasting effect only after the first
        // frame.
        player = FindWithTag(Tags.Player);
        audio1 = AudioSlots.At(Owner, 0);
        audio2 = AudioSlots.At(Owner, 1);
        audio1?.Play();
    }

    public override void OnFrame()
    {
        if (player.Exists()) Position = Motion.MoveTowards(Position, player!.Position, speed * Time.DeltaTime);
    }

    /// <summary>
    /// When the tag finds nothing, ?? keeps the current target.
    /// </summary>
    public void setPlayer2() => player = FindWithTag(Tags.Player2) ?? player;

    public void unsetPlayer2() => player = FindWithTag(Tags.Player) ?? player;

    public override void OnTriggerEnter(GameObject other)
    {
        Log(other.Name);
        audio2?.Play();
        Destroy(Owner);
    }
}
