/*
 * Steers its object towards a target looked up once on the first frame, stepping every frame while
 * that target exists. A timer set beside the opening sound, not contact, removes it.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>A homing blob: follows the fighter tagged "Player" and is gone 1 s after it appeared, whatever it touched.</summary>
public sealed class gosma : Component
{
    public float speed = 20f;
    public Rigidbody? rb;
    public int damage = 20;
    GameObject? player;
    public GameObject? target;
    public AudioSource? audio1;
    public AudioSource? audio2;

    public override void OnFirstFrame()
    {
        player = FindWithTag(Tags.Player);
        if (AudioSlots.At(Owner, 1) == null) return;
        audio1 = AudioSlots.At(Owner, 0);
        audio2 = AudioSlots.At(Owner, 1);
        audio1!.Play();
        Invoke(nameof(Destroy), 1f);
    }

    public override void OnFrame()
    {
        // A step covers at most speed times frame time: 20 * 0.02 s = 0.4 units.
        if (player.Exists()) Position = Motion.MoveTowards(Position, player!.Position, speed * Time.DeltaTime);
    }

    public override void OnTriggerEnter(GameObject other) => audio2?.Play();

    /// <summary>
    /// Parameterless for Invoke; the body calls the inherited one-argument overload, so nothing
    /// recurses.
    /// </summary>
    public void Destroy() => Destroy(Owner);
}
