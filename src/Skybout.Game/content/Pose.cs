namespace Skybout.Game.Content;

/// <summary>
/// A body pose for the fighter figure, facing +x, angles in radians. Limb angles are measured from straight down,
/// positive forward; knee bends fold the shin back, elbow bends fold the forearm forward and up. Arms follow the
/// torso's lean, legs do not.
/// </summary>
struct Pose
{
    public float X, Y, Lean, Head;
    public float FrontThigh, FrontKnee, BackThigh, BackKnee;
    public float FrontArm, FrontElbow, BackArm, BackElbow;
    /// <summary>Whole-body rotation about the feet, positive falls backwards.</summary>
    public float Spin;
    /// <summary>Effects, 0..1: energy in the hands, the guard shield, the hurt flash, visibility, speed streaks.</summary>
    public float Orb, Shield, Flash, Fade, Streak;
    /// <summary>Turns about the upright axis (1 = once round; 0.5 shows the back), the blade in the front hand (0..1), an aura ring bursting from it (0..1).</summary>
    public float Twirl, Blade, Burst;

    public static Pose Lerp(in Pose a, in Pose b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        // A turn blends the short way round: a spin that ended at one full turn does not unwind.
        float twirl = b.Twirl + MathF.Round(a.Twirl - b.Twirl);
        return new Pose
        {
            X = L(a.X, b.X, t), Y = L(a.Y, b.Y, t), Lean = L(a.Lean, b.Lean, t), Head = L(a.Head, b.Head, t),
            FrontThigh = L(a.FrontThigh, b.FrontThigh, t), FrontKnee = L(a.FrontKnee, b.FrontKnee, t),
            BackThigh = L(a.BackThigh, b.BackThigh, t), BackKnee = L(a.BackKnee, b.BackKnee, t),
            FrontArm = L(a.FrontArm, b.FrontArm, t), FrontElbow = L(a.FrontElbow, b.FrontElbow, t),
            BackArm = L(a.BackArm, b.BackArm, t), BackElbow = L(a.BackElbow, b.BackElbow, t),
            Spin = L(a.Spin, b.Spin, t), Orb = L(a.Orb, b.Orb, t), Shield = L(a.Shield, b.Shield, t),
            Flash = L(a.Flash, b.Flash, t), Fade = L(a.Fade, b.Fade, t), Streak = L(a.Streak, b.Streak, t),
            Twirl = L(a.Twirl, twirl, t), Blade = L(a.Blade, b.Blade, t), Burst = L(a.Burst, b.Burst, t),
        };
    }

    internal static float Ease(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);

    /// <summary>The guard every stance starts from.</summary>
    internal static Pose Guard(float breathe) => new()
    {
        Y = -0.03f + breathe * 0.015f, Lean = 0.08f,
        FrontThigh = 0.32f, FrontKnee = 0.38f, BackThigh = -0.28f, BackKnee = 0.12f,
        FrontArm = 0.55f + breathe * 0.04f, FrontElbow = 1.95f, BackArm = 0.3f, BackElbow = 2.1f,
        Fade = 1,
    };

    /// <summary>
    /// The pose of a state <paramref name="t"/> seconds after it began; <paramref name="clock"/> drives loops; the
    /// five attacks are thrown in the fighter's <paramref name="style"/>.
    /// </summary>
    public static Pose Of(string? state, float t, float clock, AttackStyle style = AttackStyle.Martial)
    {
        float breathe = MathF.Sin(clock * 3.1f);
        var p = Guard(breathe);
        switch (state)
        {
            case "running":
            {
                float s = MathF.Sin(t * 13f), c = MathF.Cos(t * 13f);
                p.Lean = 0.28f;
                p.Y = -0.04f + MathF.Abs(c) * 0.06f;
                p.FrontThigh = 0.15f + s * 0.85f; p.FrontKnee = 0.5f + MathF.Max(0, -s) * 1.1f;
                p.BackThigh = 0.15f - s * 0.85f; p.BackKnee = 0.5f + MathF.Max(0, s) * 1.1f;
                p.FrontArm = 0.2f - s * 0.8f; p.FrontElbow = 1.5f;
                p.BackArm = 0.2f + s * 0.8f; p.BackElbow = 1.5f;
                p.Streak = 0.35f;
                break;
            }
            case "back":
            {
                float s = MathF.Sin(t * 9f);
                p.Lean = -0.12f;
                p.Y = -0.05f + MathF.Abs(MathF.Cos(t * 9f)) * 0.03f;
                p.FrontThigh = 0.25f + s * 0.45f; p.FrontKnee = 0.35f + MathF.Max(0, s) * 0.6f;
                p.BackThigh = -0.25f - s * 0.45f; p.BackKnee = 0.35f + MathF.Max(0, -s) * 0.6f;
                p.FrontArm = 0.9f; p.FrontElbow = 1.7f; p.BackArm = 0.7f; p.BackElbow = 1.9f;
                break;
            }
            case "up":
                p.Y = 0.08f + MathF.Sin(t * 6f) * 0.04f; p.Lean = 0.05f;
                p.FrontThigh = 1.1f; p.FrontKnee = 1.7f; p.BackThigh = 0.35f; p.BackKnee = 1.2f;
                p.FrontArm = 2.9f; p.FrontElbow = 0.25f; p.BackArm = -0.6f; p.BackElbow = 0.5f;
                p.Streak = 0.5f;
                break;
            case "defesa":
                p.Y = -0.1f; p.Lean = -0.06f; p.Head = 0.25f;
                p.FrontThigh = 0.5f; p.FrontKnee = 0.8f; p.BackThigh = -0.4f; p.BackKnee = 0.5f;
                p.FrontArm = 1.25f; p.FrontElbow = 1.75f; p.BackArm = 1.05f; p.BackElbow = 2.0f;
                p.Shield = 1;
                break;
            case "attack1" or "attack2" or "attack3" or "attack4" or "attack5":
                AttackPoses.Apply(ref p, style, state[^1] - '0', t);
                // Every strike lunges: the hit boxes reach two units ahead, further than a figure of the body's
                // size reaches standing.
                p.X += Lunge * Strike(t);
                break;
            case "magia":
            {
                float e = Ease(t / 0.12f);
                p.Lean = 0.08f + 0.1f * e; p.X = -0.04f * e;
                p.FrontThigh = 0.45f; p.FrontKnee = 0.55f; p.BackThigh = -0.45f; p.BackKnee = 0.2f;
                p.FrontArm = 0.55f + (1.55f - 0.55f) * e; p.FrontElbow = 1.95f * (1 - e) + 0.1f;
                p.BackArm = 0.3f + (1.45f - 0.3f) * e; p.BackElbow = 2.1f * (1 - e) + 0.15f;
                p.Orb = e * (0.85f + 0.15f * MathF.Sin(clock * 30f));
                break;
            }
            case "damage":
            {
                float e = Ease(t / 0.08f);
                float back = 1 - Ease((t - 0.25f) / 0.3f);
                p.X = -0.14f * e * back; p.Lean = 0.08f - 0.5f * e * back; p.Head = -0.45f * e * back;
                p.FrontArm = 0.55f - 0.9f * e * back; p.FrontElbow = 1.95f - 1.5f * e * back;
                p.BackArm = 0.3f + 0.9f * e * back; p.BackElbow = 0.4f;
                p.FrontThigh = 0.5f; p.FrontKnee = 0.4f;
                p.Flash = MathF.Max(0, 1 - t / 0.18f);
                break;
            }
            case "dead":
            {
                float e = Ease(t / 0.45f);
                p.Spin = 1.5f * e;
                p.Lean = 0.08f - 0.2f * e; p.Head = -0.3f * e;
                p.FrontArm = 0.55f + 1.8f * e; p.FrontElbow = 1.95f * (1 - e);
                p.BackArm = 0.3f + 2.5f * e; p.BackElbow = 2.1f * (1 - e);
                p.FrontThigh = 0.32f + 0.3f * e; p.FrontKnee = 0.38f + 0.4f * e;
                p.BackThigh = -0.28f + 0.5f * e; p.BackKnee = 0.12f;
                p.Y = -0.03f - 0.1f * e;
                p.Fade = 1f - 0.35f * e;
                break;
            }
            case "explosao":
            {
                float e = Ease(t / 0.35f);
                p.Lean = 0.08f - 0.3f * e;
                p.FrontArm = 0.55f + 2.2f * e; p.FrontElbow = 0.3f; p.BackArm = 0.3f - 1.6f * e; p.BackElbow = 0.3f;
                p.FrontThigh = 0.32f + 0.4f * e; p.BackThigh = -0.28f - 0.4f * e;
                p.Flash = e;
                p.Fade = MathF.Max(0, 1 - t / 0.45f);
                break;
            }
        }
        return p;
    }

    /// <summary>How far forward a strike carries the whole figure at its fullest (units, before the figure's scale).</summary>
    const float Lunge = 0.45f;

    /// <summary>0..1 over an attack window: out in 0.07 s, held to 0.28 s, back by 0.5 s.</summary>
    internal static float Strike(float t) => t < 0.07f ? Ease(t / 0.07f) : t < 0.28f ? 1f : 1f - 0.6f * Ease((t - 0.28f) / 0.22f);
}
