using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Ads;
using Skybout.Game.Shell;

namespace Skybout.Game.Combat;

/// <summary>
/// The computer's fighter: turns to the player, chases it, attacks at close range, takes hits in a hurt window and,
/// once beaten, decides 2 s later what follows the player's win. The two opponents differ in their chasing range,
/// their interstitial and their outcome tables.
/// </summary>
public abstract class ArenaOpponent : Component
{
    const float Close = 2f;
    const float Twice = 1.6f;

    /// <summary>
    /// When it fires (our rule; nothing else calls shoot()): while free to act, with the player at least this far
    /// away, and either ready (canShoot: set at the start and again 2 s after each shot, cleared 2 s after the
    /// player came within reach) or just struck by a shot of the player (countBall above 0 since it last chased).
    /// So it opens fire from range, keeps a 2 s cadence while kept at bay, and answers fire with fire.
    /// </summary>
    const float ShotRange = 5f;

    protected Interstitial? interstitial;
    public ParticleEffect? particle;
    private protected int health = 2000;
    public int damage = 20;
    public float speed = 12f;
    protected GameObject? target;
    protected GameObject? player;
    protected GameObject? player2;
    protected Animator? animator;
    [MayBeEmpty("its own body, found on the first frame")] public Rigidbody? rb2d;
    protected bool isMoving = true;
    protected bool isFollowing;
    protected bool isDamage = true;
    protected AudioSource? audio1;
    protected AudioSource? audio2;
    protected AudioSource? audio3;
    protected AudioSource? audio4;
    protected AudioSource? audio5;
    public health_bar? healthBar;
    public GameObject? attackHitBox;
    protected bool canShoot = true;
    protected bool isAttacking;
    public GameObject? magia;
    public GameObject? firePoint;
    protected int countBall;
    public GameObject? explosao;
    Cooldown? freeCooldowns;

    // Push-backs of the attacks started by the behaviour step land when the step ends, so both of its distance
    // tests see where the frame began: within 1.6 the double attack happens, beyond it only one.
    Vector2? framePush;

    /// <summary>The ad unit setting of its interstitial; none where no fight ends in an ad.</summary>
    private protected virtual string? InterstitialUnit => null;

    /// <summary>Beyond this distance it stands instead of chasing.</summary>
    private protected virtual float ChaseRange => float.PositiveInfinity;

    // ---- creation ----

    public override void OnFirstFrame()
    {
        if (InterstitialUnit != null)
        {
            Ads.Initialize(static () => { });
            RequestInterstitial();
        }
        target = FindWithTag(Tags.Enemy);
        player = FindWithTag(Tags.Player);
        animator = GetComponent<Animator>();
        var sources = GetComponents<AudioSource>();
        audio1 = sources.Count > 0 ? sources[0] : null;
        audio2 = sources.Count > 1 ? sources[1] : null;
        audio3 = sources.Count > 2 ? sources[2] : null;
        audio4 = sources.Count > 3 ? sources[3] : null;
        audio5 = sources.Count > 4 ? sources[4] : null;
        attackHitBox?.SetActive(false);
        healthBar?.SetMaxHealth(health);
    }

    public void RequestInterstitial()
    {
        if (InterstitialUnit is { } unit) interstitial = AdUnits.RequestInterstitial(this, unit, HandleOnAdClosed, FailedLoadHandler);
    }

    /// <summary>The failed-to-load handler, for the opponent that has one.</summary>
    private protected virtual EventHandler<AdFailedToLoadEventArgs>? FailedLoadHandler => null;

    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitial?.Destroy();

    // ---- behaviour ----

    public override void OnFrame()
    {
        target = FindWithTag(Tags.Enemy);
        // Its local +x points away from the player, so push-backs and knock-backs go away from it.
        if (player.Exists()) Owner.RotationY = player!.Position.X < Position.X ? 0f : -180f;
        if (!isMoving) return;
        float d = Distance();
        if (d >= ShotRange && (canShoot || countBall > 0)) shoot();
        if (d >= Close && d <= ChaseRange)
        {
            countBall = 0;
            follow();
        }
        else
        {
            isFollowing = false;
            Invoke(nameof(checkmagia), 2f);
        }
        framePush = Vector2.Zero;
        if (Distance() < Close) attackPlayer();
        d = Distance();
        if (d >= 0f && d <= Twice) attackPlayer();
        Position += framePush.Value;
        framePush = null;
    }

    public void follow()
    {
        isFollowing = true;
        if (!player.Exists()) return;
        Position = Motion.MoveTowards(Position, player!.Position, speed * Time.DeltaTime);
        animator?.Play("running");
    }

    public void resetFollowing() => isFollowing = false;

    public float Distance() => player.Exists() ? Vector2.Distance(Position, player!.Position) : 0f;

    public void attackPlayer()
    {
        if (!player.Exists()) return;
        attackHitBox?.SetActive(true);
        isAttacking = true;
        isMoving = false;
        if (target == null) return;
        int n = Random.Range(1, 6);
        (n == 2 ? audio2 : n == 1 ? audio1 : audio3)?.Play();
        animator = GetComponent<Animator>();
        animator?.Play(PlayerFighter.AttackStates[n]);
        PushBack();
        PushBack();
        isMoving = false;
        Invoke(nameof(resetAttack), 0.5f);
    }

    void PushBack()
    {
        var step = Hits.Step(this);
        if (framePush.HasValue) framePush = framePush.Value + step;
        else Position += step;
    }

    public void resetAttack()
    {
        isMoving = true;
        isDamage = true;
        attackHitBox?.SetActive(false);
        isAttacking = false;
    }

    // ---- hits ----

    public override void OnTriggerEnter(GameObject other)
    {
        if (Hits.IsHitBox(other))
        {
            particle?.Play();
            Struck(other);
        }
        if (Hits.IsShot(other, Tags.PlayerShot))
        {
            countBall++;
            Struck(other);
        }
    }

    void Struck(GameObject by)
    {
        // Only a hit that costs health lands; in the hurt window it goes through.
        if (isDamage) FightCues.Landed(this, by, damage);
        TakeDamage(damage);
    }

    public void TakeDamage(int damage)
    {
        if (!isDamage) return;
        health = Hits.Cost(health, damage, healthBar);
        animator = GetComponent<Animator>();
        animator?.Play("damage");
        hurt();
        Position += Hits.Step(this);
        isDamage = false;
        if (health <= 0) Beaten();
        Invoke(nameof(resetAttack), 0.3f);
    }

    /// <summary>Its health ran out.</summary>
    private protected virtual void Beaten()
    {
        animator?.Play("dead");
        Die();
    }

    /// <summary>Its health now (its health bar shows it).</summary>
    internal int Health => health;

    public void hurt()
    {
        audio5?.Play();
        isMoving = false;
    }

    public override void OnCollisionEnd(GameObject other)
    {
        if (other.Tag == Tags.Player && target != null) Invoke(nameof(resetAttack), 0.2f);
    }

    public void Die()
    {
        FightCues.Fell(this);
        if (explosao != null) Instantiate(explosao, Position, Owner.RotationY);
        target = null;
        Owner.SetActive(false);
        ChooseOutcome();
    }

    /// <summary>Right after the death: what to write now and which outcome to run 2 s later.</summary>
    private protected abstract void ChooseOutcome();

    /// <summary>The outcome of every mode other than a survival run still going on.</summary>
    public abstract void reset();

    /// <summary>The survival run goes on with the next opponent.</summary>
    public abstract void loadarena();

    // ---- shots ----

    public void checkmagia()
    {
        if (player != null && canShoot) canShoot = false;
    }

    public IEnumerator<Wait> disparar() => Cooldown.Take(this);

    /// <summary>
    /// The steps of <see cref="disparar"/> (not ready now, ready again 2 s later) as a reusable sequence: it fires
    /// every couple of seconds all fight long, and the scheduler hands each one back when its last step is done.
    /// </summary>
    internal sealed class Cooldown : IEnumerator<Wait>
    {
        ArenaOpponent? owner;
        ArenaOpponent? freedBy;
        Cooldown? nextFree;
        int step;

        public static Cooldown Take(ArenaOpponent owner)
        {
            var c = owner.freeCooldowns;
            // A copied opponent starts with its original's list: only its own count.
            if (c != null && c.freedBy == owner && c.owner == null) owner.freeCooldowns = c.nextFree;
            else
            {
                owner.freeCooldowns = null;
                c = new Cooldown();
            }
            c.owner = owner;
            c.nextFree = null;
            c.step = 0;
            return c;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (owner == null) return false;
            switch (step++)
            {
                case 0:
                    owner.canShoot = false;
                    Current = Wait.For(2);
                    return true;
                case 1:
                    owner.canShoot = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            var o = owner;
            if (o == null) return;
            owner = null;
            freedBy = o;
            nextFree = o.freeCooldowns;
            o.freeCooldowns = this;
        }
    }

    public void shoot()
    {
        if (!Owner.ActiveInScene) return;
        animator?.Play("magia");
        StartSequence(disparar());
        if (magia != null && firePoint != null) Instantiate(magia, firePoint.Position, firePoint.RotationY);
    }

    private protected void ShowIfLoaded() => SceneRules.ShowIfLoaded(interstitial);
}
