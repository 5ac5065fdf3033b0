using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>The player's energy shot: flies straight the way it was created facing, gone at its first contact.</summary>
public sealed class powerball : Component
{
    public float speed = 20f;
    public Rigidbody? rb;
    AudioSource? audio1;
    AudioSource? audio2;

    public override void OnFirstFrame()
    {
        if (rb != null) rb.Velocity = Owner.Right * speed;
        Log("disparou");
        audio1 = AudioSlots.At(Owner, 0);
        audio2 = AudioSlots.At(Owner, 1);
        audio1?.Play();
    }

    public override void OnTriggerEnter(GameObject other)
    {
        Log(other.Name);
        audio2?.Play();
        Destroy(Owner);
    }
}
