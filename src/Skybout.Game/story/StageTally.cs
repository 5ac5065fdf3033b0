using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// Glue that tells the stage manager about each defeated enemy, once, however it was beaten (a punch, a stomp,
/// or anything else that spent its <see cref="deatheffect"/>).
/// </summary>
public sealed class StageTally : Component
{
    public int defeated;
    readonly List<deatheffect> foes = new();
    bool[] counted = [];

    public override void OnFirstFrame()
    {
        foes.Clear();
        foes.AddRange(Scene.FindComponents<deatheffect>());
        counted = new bool[foes.Count];
    }

    public override void OnFrame()
    {
        for (int i = 0; i < foes.Count; i++)
        {
            if (counted[i] || !foes[i].Owner.IsDestroyed) continue;
            counted[i] = true;
            defeated++;
            Scene.FindComponent<GameManager>()?.level();
        }
    }
}
