using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>The explosion left where a fighter died: drifts upward and is gone after 0.7 s.</summary>
public sealed class explosao_script : Component
{
    Animator? animator;
    public Rigidbody? rb;
    public float speed = 20f;

    public override void OnFirstFrame()
    {
        if (rb == null) return;
        rb.Velocity = Owner.Up * speed;
        Log("morreu");
        animator = GetComponent<Animator>();
        animator?.Play("explosao");
        Invoke(nameof(destroyExplosao), 0.7f);
    }

    public void destroyExplosao() => Destroy(Owner);
}
