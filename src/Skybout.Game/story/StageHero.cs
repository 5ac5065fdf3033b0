using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// Glue on the stage character: the punch (key "j" or the on-screen button), the stomp on a foe from above,
/// and the end of a try when a foe or a hazard gets it (the stage manager's <c>die</c>).
/// </summary>
public sealed class StageHero : Component
{
    public int punchDamage = 100;
    public int stompDamage = 100;
    public float punchReach = 1.5f;
    public float bounce = 5f;
    public bool defeated;
    float facing = 1f;
    double punchUntil = -1;
    long punchFrame = -1;
    Rigidbody? rb;
    Animator? animator;
    AudioSource? jumpSound;
    AudioSource? punchSound;
    readonly List<StageFoe> foes = new();

    /// <summary>The effect left where the character falls; scene data.</summary>
    public GameObject? burst;

    /// <summary>Scene data: the hidden line that says why the try ended, shown until the stage restarts.</summary>
    public UIText? outMessage;

    public float Facing => facing;

    public bool IsPunching => Time.Now < punchUntil;

    public override void OnFirstFrame()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        // Sounds by their order on the object: the jump, then the punch.
        var sounds = GetComponents<AudioSource>();
        jumpSound = sounds.Count > 0 ? sounds[0] : null;
        punchSound = sounds.Count > 1 ? sounds[1] : null;
        foes.Clear();
        foes.AddRange(Scene.FindComponents<StageFoe>());
    }

    public override void OnFrame()
    {
        if (Input.GetKey("d") || Input.GetKey("right")) facing = 1f;
        else if (Input.GetKey("a") || Input.GetKey("left")) facing = -1f;
        if (Input.GetKeyDown("j")) punch();
        // A take-off is the frame the runner's jump state starts.
        if (animator != null && animator.State == "jump" && animator.StateStartedAt == Time.Now) jumpSound?.Play();
    }

    /// <summary>A short punch in front: every foe within reach takes it.</summary>
    public void punch()
    {
        // The key and the on-screen button may both arrive in one frame: one punch.
        if (defeated || punchFrame == Time.Frame) return;
        punchFrame = Time.Frame;
        punchUntil = Time.Now + 0.2;
        punchSound?.Play();
        var me = Position;
        for (int i = 0; i < foes.Count; i++)
        {
            var foe = foes[i];
            if (!foe.Exists() || !foe.Owner.ActiveInScene) continue;
            var d = foe.Position - me;
            if (d.X * facing < -0.2f || MathF.Abs(d.X) > punchReach || MathF.Abs(d.Y) > 1.1f) continue;
            Punched(foe);
        }
    }

    /// <summary>A punch lands: the foe takes it and, if it is still there, is knocked the way the character faces.</summary>
    void Punched(StageFoe foe)
    {
        foe.Strike(punchDamage);
        if (foe.Exists()) foe.Knock(facing, 1.5f);
    }

    public override void OnTriggerEnter(GameObject other)
    {
        if (defeated) return;
        var foe = other.GetComponent<StageFoe>();
        if (foe == null) return;
        float vy = rb?.Velocity.Y ?? 0f;
        if (Position.Y - other.Position.Y > 0.6f && vy <= 0.5f)
        {
            foe.Strike(stompDamage);
            if (rb != null) rb.Velocity = new Vector2(rb.Velocity.X, bounce);
        }
        else if (IsPunching) Punched(foe);
        else Defeat();
    }

    /// <summary>Touched by a foe or spikes: this try is over.</summary>
    public void Defeat() => Out("Hit!");

    /// <summary>Down a pit: this try is over.</summary>
    public void Fell() => Out("Fell!");

    // The character bursts, the line says why, and the stage manager restarts the stage as before.
    void Out(string why)
    {
        if (defeated) return;
        defeated = true;
        if (outMessage != null)
        {
            outMessage.Text = why;
            outMessage.Owner.SetActive(true);
        }
        if (burst != null) Instantiate(burst, Position, 0f);
        Scene.FindComponent<GameManager>()?.die();
        Owner.SetActive(false);
    }
}
