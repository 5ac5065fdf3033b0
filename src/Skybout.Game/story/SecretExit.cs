using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>Glue on the hidden door of a stage: the first touch takes the secret way on (the manager's <c>level_super</c>).</summary>
public sealed class SecretExit : Component
{
    public bool used;

    /// <summary>Shown when the door opens; scene data.</summary>
    public GameObject? message;

    public override void OnTriggerEnter(GameObject other)
    {
        if (used || other.GetComponent<StageHero>() == null) return;
        used = true;
        message?.SetActive(true);
        Scene.FindComponent<GameManager>()?.level_super();
    }
}
