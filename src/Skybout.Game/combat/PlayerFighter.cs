using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>
/// What every player fighter shares: facing, the control table, attacks, shots, defence, taking hits and the knock-back.
/// Variants differ only through the switches below and a few overrides; optional fields live in the subclasses that
/// have them, so a variant never carries a field it does not use.
/// </summary>
public abstract class PlayerFighter : Component
{
    internal static readonly string[] AttackStates = ["attack0", "attack1", "attack2", "attack3", "attack4", "attack5"];

    [MayBeEmpty("the opponent, looked up by its tag")] public GameObject? target;
    protected Animator? animator;
    protected Rigidbody? rb2d;
    public float speed = 16f;
    public float jump = 9f;
    private protected int damage;
    public int health;
    protected bool isTakingDamage;
    [MayBeEmpty("player two's fighter and the practice dummy play without one")] public Joystick? joystick;
    protected AudioSource? audio1;
    protected AudioSource? audio2;
    protected AudioSource? audio3;
    protected AudioSource? audio4;
    protected AudioSource? audio5;
    public health_bar? healthBar;
    public GameObject? attackHitBox;
    protected bool isMoving = true;
    protected bool isDamage = true;
    protected bool isDefendendo;
    public GameObject? magia;
    public GameObject? firePoint;
    public GameObject? explosao;

    private protected PlayerFighter(int damage, int health)
    {
        this.damage = damage;
        this.health = health;
    }

    // ---- its side (the scene data sets these for a second player's fighter) ----

    /// <summary>Where its controls come from: player one's keys and joystick unless the scene says otherwise.</summary>
    internal FighterControls Controls { get; set; } = KeyControls.PlayerOne;

    /// <summary>The tag of the side it faces and fights: "enemy"; player two's fighter fights the "Player".</summary>
    internal string Rival { get; set; } = Tags.Enemy;

    /// <summary>The tag of the other side's shots, which strike it.</summary>
    internal string StruckByShot { get; set; } = Tags.EnemyShot;

    // ---- switches of the variants ----

    /// <summary>Seconds of the melee attack window.</summary>
    private protected virtual float AttackWindow => 0.5f;

    /// <summary>
    /// Look up "enemy" and "Player" every frame; skip the frame without a "Player". Without an "enemy" (no foe on
    /// screen yet, or between waves) the controls still run: it stands still, or moves facing the way it goes.
    /// </summary>
    private protected virtual bool LooksUpEveryFrame => false;

    /// <summary>Attacks and shots act while the object is inactive too.</summary>
    private protected virtual bool ActsWhenInactive => false;

    /// <summary>A hit taken while defending is simply ignored (no vibration).</summary>
    private protected virtual bool IgnoresDefendedHits => false;

    /// <summary>A full hit plays the hurt sound and pauses the controls.</summary>
    private protected virtual bool HurtPauses => true;

    // ---- creation ----

    public override void OnFirstFrame()
    {
        BeforeCreation();
        attackHitBox?.SetActive(false);
        TakeCeiling();
        if (!LooksUpEveryFrame) target = FindWithTag(Rival);
        animator = GetComponent<Animator>();
        rb2d = GetComponent<Rigidbody>();
        TakeAudio(GetComponents<AudioSource>());
        healthBar?.SetMaxHealth(health);
    }

    private protected virtual void BeforeCreation() { }

    private protected virtual void TakeCeiling() { }

    private protected virtual void TakeAudio(List<AudioSource> sources)
    {
        audio1 = At(sources, 0);
        audio2 = At(sources, 1);
        audio3 = At(sources, 2);
        audio4 = At(sources, 3);
        audio5 = At(sources, 4);
    }

    private protected static AudioSource? At(List<AudioSource> sources, int i) => i < sources.Count ? sources[i] : null;

    // ---- controls ----

    public override void OnFrame()
    {
        if (LooksUpEveryFrame)
        {
            target = FindWithTag(Rival);
            if (FindWithTag(Tags.Player) == null) return;
        }
        if (target.Exists()) Owner.RotationY = target!.Position.X < Position.X ? -180f : 0f;
        var controls = Controls;
        if (isMoving)
        {
            Steer(controls);
            if (controls.Held(Control.HeldAttack, this)) attack_player();
            ChargeStep();
        }
        // As the on-screen buttons work player one's: whether it is free to act or not.
        if (controls.WorksButtons) WorkButtons(controls);
    }

    void Steer(FighterControls controls)
    {
        if (rb2d == null) return;
        var vel = rb2d.Velocity;
        if (controls.Held(Control.Right, this))
        {
            rb2d.Velocity = new Vector2(speed, vel.Y);
            if (!target.Exists() || target!.Position.X > Position.X)
            {
                animator?.Play("running");
                Owner.RotationY = 0f;
            }
            else animator?.Play("back");
        }
        else if (controls.Held(Control.Left, this))
        {
            rb2d.Velocity = new Vector2(-speed, vel.Y);
            if (!target.Exists() || target!.Position.X < Position.X)
            {
                animator?.Play("running");
                Owner.RotationY = -180f;
            }
            else animator?.Play("back");
        }
        else if (controls.Held(Control.Up, this))
        {
            rb2d.Velocity = new Vector2(vel.X, jump);
            animator?.Play("up");
        }
        else if (controls.Held(Control.Down, this))
        {
            // The horizontal part is negated, not kept: held alone, down flips it every frame.
            rb2d.Velocity = new Vector2(-vel.X, -jump);
            animator?.Play("up");
        }
        else if (isDefendendo)
        {
            defesa();
        }
        else
        {
            // Both parts zeroed, and the step's gravity held off: with no input it hovers where it is.
            rb2d.Hover();
            animator?.Play("idle");
        }
    }

    private protected virtual void ChargeStep() { }

    /// <summary>The attack, shot, defence and charge buttons, in the order player one's keys work them.</summary>
    void WorkButtons(FighterControls controls)
    {
        if (controls.Pressed(Control.Attack, this)) attack_player();
        if (controls.Pressed(Control.Shoot, this)) shoot();
        if (controls.Pressed(Control.Defend, this)) pointerDown();
        if (controls.Released(Control.Defend, this)) pointerUp();
        if (controls.Pressed(Control.Charge, this)) ChargeButton(true);
        if (controls.Released(Control.Charge, this)) ChargeButton(false);
    }

    /// <summary>The charge button pressed or let go (fighters that cannot charge have none).</summary>
    private protected virtual void ChargeButton(bool down) { }

    // ---- buttons ----

    public void attack_player()
    {
        if (!ActsWhenInactive && !Owner.ActiveInScene) return;
        isMoving = false;
        attackHitBox?.SetActive(true);
        int n = Random.Range(1, 6);
        animator?.Play(AttackStates[n]);
        (n == 1 ? audio1 : n == 2 ? audio2 : audio3)?.Play();
        Invoke(nameof(ResetAttack), AttackWindow);
    }

    public void shoot()
    {
        if (!ActsWhenInactive && !Owner.ActiveInScene) return;
        isMoving = false;
        animator?.Play("magia");
        if (magia != null && firePoint != null) Instantiate(magia, firePoint.Position, firePoint.RotationY);
        Invoke(nameof(ResetAttack), 0.3f);
    }

    public void pointerDown()
    {
        isDamage = false;
        isDefendendo = true;
    }

    public void pointerUp()
    {
        isDamage = true;
        isDefendendo = false;
    }

    public virtual void defesa()
    {
        isMoving = false;
        isDamage = false;
        animator?.Play("defesa");
        Invoke(nameof(ResetDefesa), 0.2f);
    }

    public int getHealth() => health;

    // ---- delayed calls ----

    void ResetAttack()
    {
        isMoving = true;
        attackHitBox?.SetActive(false);
    }

    public virtual void ResetDefesa()
    {
        isMoving = true;
        isDamage = true;
    }

    void ResetDamage()
    {
        isMoving = true;
        isTakingDamage = false;
    }

    // ---- hits ----

    public override void OnTriggerEnter(GameObject other)
    {
        if (Hits.IsHitBox(other)) Struck(other);
        if (Hits.IsShot(other, StruckByShot)) Struck(other);
    }

    void Struck(GameObject by)
    {
        if (isDefendendo)
        {
            if (!IgnoresDefendedHits) Engine.Vibrate();
        }
        else
        {
            FightCues.Landed(this, by, damage);
            TakeDamage(damage);
        }
    }

    public void TakeDamage(int damage)
    {
        Flash();
        health = Hits.Cost(health, damage, healthBar);
        if (!isDamage) return;
        isTakingDamage = true;
        // Away from the way it faces: local -x.
        Position -= Hits.Step(this);
        animator?.Play("damage");
        if (HurtPauses)
        {
            audio5?.Play();
            isMoving = false;
        }
        if (rb2d != null) rb2d.Velocity = new Vector2(0f, rb2d.Velocity.Y);
        if (health <= 0)
        {
            if (HurtPauses) animator?.Play("damage");
            Die();
        }
        Invoke(nameof(ResetDamage), 0.2f);
    }

    private protected virtual void Flash() { }

    private protected abstract void Die();

    private protected void LeaveExplosion()
    {
        if (explosao != null) Instantiate(explosao, Position, Owner.RotationY);
    }
}
