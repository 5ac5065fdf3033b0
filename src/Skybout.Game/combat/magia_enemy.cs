/*
 * Sets its velocity once on the first frame and leaves the flight to the rigidbody, with no
 * per-frame steering; a trigger contact then ends it.
 */
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>The opponent's energy shot: flies straight along its own +x, removed by any contact.</summary>
public sealed class magia_enemy : Component
{
    public float speed = 20f;
    public Rigidbody? rb;
    public int damage = 20;
    [MayBeEmpty("its own sound slots, found on the first frame")] public AudioSource? audio1;
    [MayBeEmpty("its own sound slots, found on the first frame")] public AudioSource? audio2;

    public override void OnFirstFrame()
    {
        if (rb == null) return;
        // Direction is read only here, so turning the object later does not bend its course.
        rb.Velocity = Owner.Right * speed;
        Log("disparou");
        if (AudioSlots.At(Owner, 1) == null) return;
        audio1 = AudioSlots.At(Owner, 0);
        audio2 = AudioSlots.At(Owner, 1);
    }

    public override void OnTriggerEnter(GameObject other)
    {
        Log(other.Name);
        // The tag affects only the log; removal follows for other objects too.
        if (other.Tag == Tags.Player) Log(" works");
        Destroy(Owner);
    }
}
