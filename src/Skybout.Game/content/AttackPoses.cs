using static Skybout.Game.Content.Pose;

namespace Skybout.Game.Content;

/// <summary>
/// The five attacks of each <see cref="AttackStyle"/>, as poses over the attack window (0.5 s; a trial hero's
/// 0.3 s window shows the same strike, cut short on the way back). Each strike is out by about 0.1 s and held
/// to 0.28 s, when the hit box is live in every style.
/// </summary>
static class AttackPoses
{
    static float L(float a, float b, float e) => a + (b - a) * e;

    /// <summary>0..1 from <paramref name="from"/> over <paramref name="seconds"/>.</summary>
    static float Over(float t, float from, float seconds) => Ease((t - from) / seconds);

    /// <summary>Attack <paramref name="n"/> (1..5), <paramref name="t"/> seconds in, over the guard already in <paramref name="p"/>.</summary>
    public static void Apply(ref Pose p, AttackStyle style, int n, float t)
    {
        switch (style)
        {
            case AttackStyle.Blade: Blade(ref p, n, t); break;
            case AttackStyle.Boxer: Boxer(ref p, n, t); break;
            case AttackStyle.Kicker: Kicker(ref p, n, t); break;
            case AttackStyle.Bruiser: Bruiser(ref p, n, t); break;
            case AttackStyle.Mystic: Mystic(ref p, n, t); break;
            default: Martial(ref p, n, t); break;
        }
    }

    static void Martial(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        switch (n)
        {
            case 1: // jab: snap out, hold, drift back
                p.Lean = 0.08f + 0.14f * e;
                p.X = 0.06f * e;
                p.FrontArm = L(0.55f, 1.6f, e); p.FrontElbow = 1.95f * (1 - e);
                break;
            case 2: // cross with the back hand
                p.Lean = 0.08f + 0.28f * e;
                p.X = 0.1f * e;
                p.BackThigh = -0.28f - 0.2f * e;
                p.BackArm = L(0.3f, 1.65f, e); p.BackElbow = 2.1f * (1 - e);
                p.FrontArm = 0.4f; p.FrontElbow = 2.3f;
                break;
            case 3: // high kick with the front leg
                p.Lean = 0.08f - 0.4f * e;
                p.FrontThigh = L(0.32f, 1.85f, e); p.FrontKnee = 0.38f * (1 - e);
                p.BackThigh = -0.28f * (1 - e); p.BackKnee = 0.12f;
                p.FrontArm = 0.55f - 0.9f * e; p.FrontElbow = 1.95f - 1.2f * e;
                p.BackArm = 0.3f + 0.6f * e;
                break;
            case 4: // rising uppercut
                p.Y = -0.03f + 0.14f * e; p.Lean = 0.08f - 0.18f * e; p.Head = -0.2f * e;
                p.FrontThigh = 0.32f - 0.2f * e; p.FrontKnee = 0.38f * (1 - e);
                p.FrontArm = L(0.55f, 2.75f, e); p.FrontElbow = 1.95f - 1.5f * e;
                p.Streak = e * 0.6f;
                break;
            default: // low sweeping side kick
                p.Y = -0.03f - 0.28f * e; p.Lean = 0.08f - 0.55f * e;
                p.FrontThigh = L(0.32f, 1.45f, e); p.FrontKnee = 0.38f * (1 - e);
                p.BackThigh = -0.28f + 0.6f * e; p.BackKnee = 0.12f + 1.6f * e;
                p.BackArm = 0.3f - 1.2f * e; p.BackElbow = 0.6f;
                p.Streak = e;
                break;
        }
    }

    static void Blade(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        // Drawn at the start of the strike, put away as the window closes.
        p.Blade = Over(t, 0, 0.05f) * (1 - Over(t, 0.42f, 0.08f));
        p.FrontArm = 0.9f; p.FrontElbow = 1.3f;
        switch (n)
        {
            case 1: // straight thrust
                p.Lean = 0.08f + 0.2f * e; p.X = 0.12f * e;
                p.FrontThigh = 0.32f + 0.35f * e; p.FrontKnee = 0.38f + 0.3f * e; p.BackThigh = -0.28f - 0.3f * e;
                p.FrontArm = L(0.9f, 1.55f, e); p.FrontElbow = L(1.3f, 0f, e);
                p.BackArm = L(0.3f, -0.5f, e); p.BackElbow = 0.8f;
                break;
            case 2: // overhead cut, both hands on the grip
            {
                float up = Over(t, 0, 0.06f), down = Over(t, 0.06f, 0.08f), back = Over(t, 0.3f, 0.2f);
                float arm = L(L(0.9f, 3.0f, up), 1.0f, down);
                arm = L(arm, 0.9f, back * 0.6f);
                p.FrontArm = arm; p.FrontElbow = 0.2f;
                p.BackArm = arm - 0.25f; p.BackElbow = 0.45f;
                p.Lean = 0.08f - 0.1f * up * (1 - down) + 0.3f * down * (1 - 0.6f * back);
                p.Streak = 0.5f * down * (1 - back);
                break;
            }
            case 3: // rising slash from the hip
                p.FrontArm = L(0.2f, 2.7f, e); p.FrontElbow = 0.1f;
                p.Lean = 0.08f - 0.2f * e; p.Head = -0.15f * e;
                p.FrontThigh = 0.5f; p.FrontKnee = 0.5f;
                p.BackArm = -0.3f; p.BackElbow = 0.9f;
                p.Streak = 0.5f * e;
                break;
            case 4: // a full turn with the blade held out
            {
                float spin = Over(t, 0, 0.2f);
                p.Twirl = spin;
                p.FrontArm = 1.57f; p.FrontElbow = 0f;
                p.BackArm = 1.2f; p.BackElbow = 0.3f;
                p.Y = -0.09f; p.Lean = 0.1f;
                p.Streak = 0.8f * MathF.Sin(MathF.PI * spin);
                break;
            }
            default: // deep lunge
                p.X = 0.3f * e; p.Y = -0.03f - 0.14f * e; p.Lean = 0.08f + 0.3f * e;
                p.FrontThigh = L(0.32f, 1.1f, e); p.FrontKnee = L(0.38f, 1.3f, e);
                p.BackThigh = L(-0.28f, -0.85f, e); p.BackKnee = 0.12f * (1 - e);
                p.FrontArm = L(0.9f, 1.5f, e); p.FrontElbow = L(1.3f, 0f, e);
                p.BackArm = L(0.3f, -0.9f, e); p.BackElbow = 0.2f;
                p.Streak = 0.6f * e;
                break;
        }
    }

    static void Boxer(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        // A boxer's guard: both fists at the chin, weight on the balls of the feet.
        p.FrontArm = 0.75f; p.FrontElbow = 2.2f; p.BackArm = 0.5f; p.BackElbow = 2.4f;
        p.BackThigh = -0.35f; p.BackKnee = 0.3f;
        switch (n)
        {
            case 1: // double jab
            {
                float one = Over(t, 0, 0.04f) * (1 - Over(t, 0.08f, 0.05f));
                float two = Over(t, 0.14f, 0.04f) * (1 - Over(t, 0.3f, 0.15f));
                float j = MathF.Max(one, two);
                p.FrontArm = L(0.75f, 1.6f, j); p.FrontElbow = L(2.2f, 0f, j);
                p.Lean = 0.08f + 0.12f * j; p.X = 0.05f * j;
                break;
            }
            case 2: // hook: the torso turns into it, the arm stays bent
                p.Twirl = 0.12f * e;
                p.FrontArm = L(0.75f, 1.45f, e); p.FrontElbow = L(2.2f, 1.5f, e);
                p.Lean = 0.08f + 0.15f * e; p.X = 0.05f * e;
                break;
            case 3: // overhand with the back fist, heel off the ground
                p.BackArm = L(0.5f, 1.9f, e); p.BackElbow = L(2.4f, 0.35f, e);
                p.Lean = 0.08f + 0.35f * e; p.X = 0.1f * e;
                p.BackThigh = L(-0.35f, -0.55f, e); p.BackKnee = 0.3f + 0.3f * e;
                p.FrontArm = 0.5f; p.FrontElbow = 2.4f;
                break;
            case 4: // dipping body blow
                p.Y = -0.03f - 0.16f * e; p.Lean = 0.08f + 0.4f * e;
                p.FrontArm = L(0.75f, 1.25f, e); p.FrontElbow = L(2.2f, 0.35f, e);
                p.FrontThigh = 0.32f + 0.4f * e; p.FrontKnee = 0.38f + 0.6f * e; p.BackKnee = 0.3f + 0.4f * e;
                break;
            default: // leaping uppercut
                p.Y = -0.03f + 0.3f * e; p.Lean = 0.08f - 0.22f * e; p.Head = -0.25f * e;
                p.FrontArm = L(0.75f, 2.95f, e); p.FrontElbow = L(2.2f, 0.3f, e);
                p.FrontThigh = 0.32f + 0.8f * e; p.FrontKnee = 0.38f + 1.2f * e;
                p.BackThigh = -0.35f - 0.3f * e;
                p.Streak = 0.7f * e;
                break;
        }
    }

    static void Kicker(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        // Hands low and loose: the legs do the work.
        p.FrontArm = 0.9f; p.FrontElbow = 1.7f; p.BackArm = -0.2f; p.BackElbow = 1.3f;
        switch (n)
        {
            case 1: // front snap kick: knee up, then the foot out
            {
                float chamber = Over(t, 0, 0.05f), ext = Over(t, 0.05f, 0.06f), back = Over(t, 0.3f, 0.2f) * 0.7f;
                p.FrontThigh = L(L(0.32f, 1.45f, chamber), 0.32f, back);
                p.FrontKnee = L(L(L(0.38f, 1.9f, chamber), 0.05f, ext), 0.38f, back);
                p.Lean = 0.08f - 0.18f * chamber * (1 - back);
                break;
            }
            case 2: // roundhouse with the back leg
                p.Twirl = 0.08f * e;
                p.BackThigh = L(-0.28f, 1.65f, e); p.BackKnee = L(0.12f, 0.15f, e);
                p.FrontThigh = 0.2f; p.FrontKnee = 0.3f;
                p.Lean = 0.08f - 0.45f * e;
                p.BackArm = L(-0.2f, -0.7f, e);
                break;
            case 3: // axe kick: the leg high, then dropped
            {
                float rise = Over(t, 0, 0.09f), drop = Over(t, 0.12f, 0.08f), back = Over(t, 0.3f, 0.1f);
                p.FrontThigh = L(L(0.32f, 2.75f, rise), 1.25f, drop);
                p.FrontKnee = L(0.38f, 0.05f, rise);
                p.Lean = 0.08f - 0.3f * rise + 0.25f * drop;
                p.FrontArm = L(0.9f, 1.9f, rise); p.FrontElbow = 1.2f;
                p.Streak = 0.6f * drop * (1 - back);
                break;
            }
            case 4: // spinning back kick: half a turn, the heel out behind, then round again
            {
                float kick = Over(t, 0.1f, 0.06f) * (1 - Over(t, 0.3f, 0.08f));
                p.Twirl = 0.5f * Over(t, 0, 0.12f) + 0.5f * Over(t, 0.34f, 0.14f);
                // Seen from behind, "back" points at the opponent.
                p.FrontThigh = L(0.32f, -1.55f, kick); p.FrontKnee = L(0.38f, 0.05f, kick);
                p.Lean = 0.08f + 0.5f * kick; p.Head = 0.3f * kick;
                p.Streak = 0.6f * kick;
                break;
            }
            default: // flying knee
                p.Y = -0.03f + 0.35f * e; p.Lean = 0.08f + 0.15f * e;
                p.FrontThigh = L(0.32f, 2.0f, e); p.FrontKnee = L(0.38f, 2.5f, e);
                p.BackThigh = L(-0.28f, -0.7f, e); p.BackKnee = 0.12f + 0.9f * e;
                p.FrontArm = L(0.9f, 2.2f, e); p.FrontElbow = L(1.7f, 2.4f, e);
                p.BackArm = L(-0.2f, 2.0f, e); p.BackElbow = 2.2f;
                p.Streak = 0.8f * e;
                break;
        }
    }

    static void Bruiser(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        switch (n)
        {
            case 1: // shoulder charge
                p.Lean = 0.08f + 0.55f * e; p.X = 0.22f * e; p.Head = 0.25f * e;
                p.FrontArm = L(0.55f, 0.1f, e); p.FrontElbow = L(1.95f, 2.6f, e);
                p.BackArm = L(0.3f, -0.4f, e);
                p.FrontThigh = 0.32f + 0.4f * e; p.FrontKnee = 0.38f + 0.5f * e; p.BackThigh = -0.28f - 0.45f * e;
                p.Streak = 0.9f * e;
                break;
            case 2: // both fists raised and brought down
            {
                float up = Over(t, 0, 0.08f), down = Over(t, 0.1f, 0.07f), back = Over(t, 0.3f, 0.1f);
                float arm = L(L(0.55f, 3.05f, up), 1.15f, down);
                p.FrontArm = arm; p.BackArm = arm; p.FrontElbow = 0.25f; p.BackElbow = 0.25f;
                p.Lean = 0.08f - 0.12f * up + 0.4f * down;
                p.Y = -0.03f - 0.1f * down;
                p.Streak = 0.5f * down * (1 - back);
                break;
            }
            case 3: // headbutt: a lean back, then the head first
            {
                float wind = Over(t, 0, 0.06f), hit = Over(t, 0.06f, 0.06f), back = Over(t, 0.28f, 0.22f);
                p.Lean = 0.08f - 0.2f * wind * (1 - hit) + 0.55f * hit * (1 - 0.6f * back);
                p.Head = 0.45f * hit * (1 - back); p.X = 0.12f * hit;
                p.FrontArm = 0.1f; p.FrontElbow = 1.0f; p.BackArm = -0.2f; p.BackElbow = 1.0f;
                break;
            }
            case 4: // stomp: knee high, then stamped down
            {
                float lift = Over(t, 0, 0.08f), stamp = Over(t, 0.1f, 0.05f), back = Over(t, 0.3f, 0.1f);
                p.FrontThigh = L(L(0.32f, 1.5f, lift), 0.45f, stamp);
                p.FrontKnee = L(L(0.38f, 1.6f, lift), 0.1f, stamp);
                p.Y = -0.03f + 0.05f * lift - 0.12f * stamp;
                p.Lean = 0.08f + 0.2f * stamp;
                p.FrontArm = L(0.55f, 1.2f, lift); p.FrontElbow = 0.8f;
                p.BackArm = L(0.3f, -0.6f, lift); p.BackElbow = 0.6f;
                p.Streak = 0.7f * stamp * (1 - back);
                break;
            }
            default: // spinning lariat, the arm out like a bar
            {
                float spin = Over(t, 0, 0.2f);
                p.Twirl = spin;
                p.FrontArm = L(0.55f, 1.57f, e); p.FrontElbow = L(1.95f, 0.05f, e);
                p.BackArm = 1.4f; p.BackElbow = 0.2f;
                p.Lean = 0.05f;
                p.Streak = MathF.Sin(MathF.PI * spin);
                break;
            }
        }
    }

    static void Mystic(ref Pose p, int n, float t)
    {
        float e = Strike(t);
        // The ring leaves the hands once they are out and spreads until the window ends.
        p.Burst = Math.Clamp((t - 0.06f) / 0.36f, 0f, 1f);
        p.Orb = 0.7f * e;
        switch (n)
        {
            case 1: // one open palm
                p.FrontArm = L(0.55f, 1.55f, e); p.FrontElbow = L(1.95f, 0.25f, e);
                p.Lean = 0.08f + 0.1f * e;
                break;
            case 2: // twin palms from a low stance
                p.FrontArm = L(0.55f, 1.5f, e); p.FrontElbow = L(1.95f, 0.2f, e);
                p.BackArm = L(0.3f, 1.45f, e); p.BackElbow = L(2.1f, 0.25f, e);
                p.Lean = 0.14f * e + 0.08f; p.X = 0.06f * e;
                p.FrontThigh = 0.5f; p.FrontKnee = 0.6f; p.BackThigh = -0.5f; p.BackKnee = 0.3f;
                p.Orb = e;
                break;
            case 3: // a pillar raised over the head
                p.FrontArm = L(0.55f, 2.95f, e); p.FrontElbow = L(1.95f, 0.15f, e);
                p.BackArm = L(0.3f, 2.85f, e); p.BackElbow = L(2.1f, 0.2f, e);
                p.Y = -0.03f + 0.15f * e; p.Head = -0.3f * e;
                p.Orb = e;
                break;
            case 4: // aura swept up from the ground
                p.FrontArm = L(0.3f, 2.4f, Over(t, 0, 0.16f)); p.FrontElbow = 0.15f;
                p.Lean = 0.08f - 0.18f * e;
                p.Orb = 0.8f * e; p.Streak = 0.6f * e;
                break;
            default: // both hands slammed to the ground
            {
                float up = Over(t, 0, 0.06f), down = Over(t, 0.06f, 0.08f);
                float arm = L(L(0.55f, 2.9f, up), 0.75f, down);
                p.FrontArm = arm; p.BackArm = arm - 0.1f; p.FrontElbow = 0.2f; p.BackElbow = 0.25f;
                p.Y = -0.03f + 0.1f * up - 0.3f * down; p.Lean = 0.08f + 0.45f * down;
                p.FrontThigh = 0.32f + 0.6f * down; p.FrontKnee = 0.38f + 1.0f * down; p.BackKnee = 0.12f + 1.0f * down;
                p.Burst = Math.Clamp((t - 0.13f) / 0.3f, 0f, 1f);
                p.Orb = down;
                break;
            }
        }
    }
}
