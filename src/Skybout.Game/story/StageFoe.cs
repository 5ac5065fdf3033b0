using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// Glue on a stage enemy: walks its beat (or hovers) and takes the hero's hits into its <see cref="deatheffect"/>.
/// The stage's <see cref="StageTally"/> counts the defeat.
/// </summary>
public sealed class StageFoe : Component
{
    public float beat = 2f;
    public float walkSpeed = 1.5f;
    public float hover;
    float homeX;
    float homeY;
    float direction = 1f;
    deatheffect? body;

    public override void OnFirstFrame()
    {
        body = GetComponent<deatheffect>();
        homeX = Position.X;
        homeY = Position.Y;
    }

    public override void OnFrame()
    {
        var p = Position;
        float x = p.X + direction * walkSpeed * Time.DeltaTime;
        if (x > homeX + beat) { x = homeX + beat; direction = -1f; }
        else if (x < homeX - beat) { x = homeX - beat; direction = 1f; }
        float y = hover > 0 ? homeY + hover * MathF.Sin((float)Time.Now * 2f) : p.Y;
        Position = new Vector2(x, y);
    }

    /// <summary>Which way it walks: 1 right, -1 left (the art faces that way).</summary>
    public float Heading => direction;

    /// <summary>A hit from the hero: the damage goes to its health.</summary>
    public void Strike(int damage)
    {
        if (body == null || Owner.IsDestroyed) return;
        body.TakeDamage(damage);
    }

    /// <summary>Pushed back by a hit it survived.</summary>
    public void Knock(float towards, float distance)
    {
        homeX += towards * distance;
        Position += new Vector2(towards * distance, 0);
        direction = -towards;
    }
}
