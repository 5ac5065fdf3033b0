using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// The platform character of the stages: runs left and right, jumps from the ground, and picks its animation.
/// Keyboard only; keys are read as held.
/// </summary>
public sealed class controller : Component
{
    public float speed = 5f;
    public float jump = 5f;
    Animator? animator;
    Rigidbody? rb2d;
    bool isGrounded;
    GameObject? groundCheck;

    public controller() { }

    /// <summary>Scene data: the point under the feet that the ground test reaches down to.</summary>
    public controller(GameObject groundCheck) => this.groundCheck = groundCheck;

    public override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        rb2d = GetComponent<Rigidbody>();
    }

    public override void OnFrame()
    {
        if (groundCheck != null && Scene.Physics.LineCast(Position, groundCheck.Position, "Platform", out _))
            isGrounded = true;
        else
        {
            isGrounded = false;
            animator?.Play("air");
        }

        if (rb2d == null) return;
        float vy = rb2d.Velocity.Y;
        if (Input.GetKey("d") || Input.GetKey("right"))
        {
            rb2d.Velocity = new(speed, vy);
            if (isGrounded) animator?.Play("run");
        }
        else if (Input.GetKey("a") || Input.GetKey("left"))
        {
            rb2d.Velocity = new(-speed, vy);
            if (isGrounded) animator?.Play("run");
        }
        else
        {
            if (isGrounded) animator?.Play("idle");
            rb2d.Velocity = new(0, vy);
        }

        if (Input.GetKey("space") && isGrounded)
        {
            rb2d.Velocity = new(rb2d.Velocity.X, jump);
            animator?.Play("jump");
        }
    }
}
