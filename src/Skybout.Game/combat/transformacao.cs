using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>A short transformation effect: plays "intro" and is gone after 3 s.</summary>
public sealed class transformacao : Component
{
    Animator? animator;

    public override void OnFirstFrame()
    {
        Log("tranformacao iniciou");
        animator = GetComponent<Animator>();
        animator?.Play("intro");
        Invoke(nameof(fim), 3f);
    }

    public void fim() => Destroy(Owner);
}
