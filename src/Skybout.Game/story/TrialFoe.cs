using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// Glue on a trial foe: hovers at a distance from the hero, turns to it, fires straight shots and homing blobs
/// from their templates, and takes the hero's hits (its "HitBox" and its "fireball" shots) into its
/// <see cref="deatheffect"/>.
/// </summary>
public sealed class TrialFoe : Component
{
    public GameObject? shot;
    public GameObject? blob;
    public GameObject? firePoint;
    public float fireEvery = 2.5f;
    public float blobEvery;
    public float drift = 2f;
    public float keepAway = 6f;
    public int meleeDamage = 40;
    public int shotDamage = 25;
    double nextShot;
    double nextBlob;
    double hurtUntil;
    float homeY;
    float phase;
    deatheffect? body;
    GameObject? hero;

    public bool IsHurt => Time.Now < hurtUntil;

    public override void OnFirstFrame()
    {
        body = GetComponent<deatheffect>();
        homeY = Position.Y;
        phase = Random.Range(0f, 6.28f);
        // Foes of one wave do not all fire on the same frame.
        nextShot = Time.Now + fireEvery * Random.Range(0.6f, 1.2f);
        nextBlob = Time.Now + blobEvery * Random.Range(0.8f, 1.3f);
    }

    public override void OnFrame()
    {
        if (!hero.Exists() || !hero!.ActiveInScene) hero = FindWithTag(Tags.Player);
        var p = Position;
        float t = (float)Time.Now;
        float y = homeY + 0.8f * MathF.Sin(t * 1.3f + phase);
        float x = p.X;
        if (hero != null)
        {
            float hx = hero.Position.X;
            float side = p.X >= hx ? 1f : -1f;
            float want = Math.Clamp(hx + side * keepAway, -13f, 13f);
            x = Motion.MoveTowards(new Vector2(p.X, 0), new Vector2(want, 0), drift * Time.DeltaTime).X;
            Owner.RotationY = hx < x ? -180f : 0f;
        }
        Position = new Vector2(x, y);
        if (hero == null) return;
        if (shot != null && fireEvery > 0 && Time.Now >= nextShot)
        {
            nextShot = Time.Now + fireEvery;
            var from = firePoint != null ? firePoint.Position : Position;
            Instantiate(shot, from, firePoint != null ? firePoint.RotationY : Owner.RotationY);
        }
        if (blob != null && blobEvery > 0 && Time.Now >= nextBlob)
        {
            nextBlob = Time.Now + blobEvery;
            Instantiate(blob, Position, 0f);
        }
    }

    public override void OnTriggerEnter(GameObject other)
    {
        int damage = Hits.IsHitBox(other) ? meleeDamage : Hits.IsShot(other, Tags.PlayerShot) ? shotDamage : 0;
        if (damage == 0) return;
        if (body != null && !Owner.IsDestroyed) FightCues.Landed(this, other, damage);
        Hurt(damage);
    }

    /// <summary>A hit from the hero.</summary>
    public void Hurt(int damage)
    {
        if (body == null || Owner.IsDestroyed) return;
        hurtUntil = Time.Now + 0.15;
        body.TakeDamage(damage);
    }
}
