using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>A destructible object: when its health runs out it leaves its effect where it stood and is gone.</summary>
public sealed class deatheffect : Component
{
    public GameObject? deathEffect;
    public int health2 = 100;

    /// <summary>Whatever arrives is subtracted, so a negative amount heals.</summary>
    public void TakeDamage(int damage)
    {
        health2 -= damage;
        if (health2 <= 0) Die();
    }

    void Die()
    {
        if (Owner.IsDestroyed) return; // already gone this frame: one effect per object
        // A missing effect template still lets the object go: a foe that cannot be removed would stall its scene.
        if (deathEffect != null) Instantiate(deathEffect, Position, 0f);
        Destroy(Owner);
    }
}
