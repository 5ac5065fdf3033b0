using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Content;

/// <summary>
/// A fighter drawn in its look for the state its sibling animator plays. Body about 1 x 2 units centred on the
/// object, feet at y = -1, times <see cref="Scale"/> from the feet up. Pose changes blend over
/// <see cref="BlendSeconds"/> from whatever was last drawn. Opponents are drawn facing -x (rotation 0 faces them
/// left in a fight).
/// </summary>
public sealed class FighterFigure : WorldPainter
{
    public const float BlendSeconds = 0.1f;

    const float Thigh = 0.47f, Shin = 0.47f, UpperArm = 0.3f, Forearm = 0.28f, TorsoLength = 0.58f, HeadRadius = 0.19f;

    readonly FighterLook own;
    FighterLook look;
    FighterLook? mirror;
    readonly AttackStyle style;
    readonly float dir;
    Animator? animator;
    // What the last drawing showed: the window's business, kept out of the state line so a script makes the same
    // state with a window and without one.
    Drawn drawn;
    Pose from, last;
    Pose p;
    double bornAt;
    IWorldCanvas canvas = null!;

    public FighterFigure(int index, bool opponent)
    {
        Index = index;
        own = look = Cast.Get(index).Look;
        style = AttackStyles.Of(own);
        dir = opponent ? -1f : 1f;
        Depth = 10;
    }

    public int Index { get; }

    /// <summary>How this fighter throws its attacks, from its look.</summary>
    public AttackStyle Style => style;

    /// <summary>How much larger than its body it is drawn, grown from the feet (a look, not a field of the game's).</summary>
    public float Scale { get; init; } = 1f;

    // A copy made from a template mid-fight carries the template's state start (often 0): its state counts from
    // the copy's own first frame instead, so an explosion plays from its beginning.
    public override void OnFirstFrame() => bornAt = Scene.Clock.Now;

    public override void Paint(IWorldCanvas canvas)
    {
        this.canvas = canvas;
        if (!drawn.AnimatorLooked)
        {
            animator = Owner.GetComponent<Animator>();
            drawn.AnimatorLooked = true;
        }
        // Each fighter breathes and pulses on its own beat, so a crowd does not move in step.
        float clock = (float)canvas.Time + Index * 0.37f;
        string state = animator?.State ?? "idle";
        float t = animator == null ? clock : (float)Math.Min(animator.StateTime, Owner.Scene?.IsLive == true ? Scene.Clock.Now - bornAt : double.MaxValue);
        double since = animator?.StateStartedAt ?? 0;
        if (state != drawn.State || since != drawn.Since)
        {
            from = drawn.Once ? last : Pose.Of(animator?.PreviousState ?? "idle", 0.3f, clock, style);
            drawn.State = state;
            drawn.Since = since;
        }
        var target = Pose.Of(state, t, clock, style);
        float w = Math.Clamp(t / BlendSeconds, 0f, 1f);
        p = w >= 1f ? target : Pose.Lerp(from, target, w * w * (3 - 2 * w));
        last = p;
        drawn.Once = true;
        look = IsMirror() ? mirror ??= Cast.Mirror(own) : own;
        bool blast = state == "explosao";
        // The outline first: every fighter stands out from any floor or sky, whatever its own colours.
        if (!blast) Silhouette();
        Draw(blast ? t : -1f, clock);
    }

    /// <summary>
    /// An opponent (or player two's fighter, the practice dummy: the side tagged "enemy") that is the player's own
    /// fighter wears the other palette, so the two can be told apart.
    /// </summary>
    bool IsMirror() =>
        (dir < 0 || Owner.Tag == Tags.Enemy) && Owner.Scene is { IsLive: true } s && s.FindWithTag(Tags.Player)?.GetComponent<FighterFigure>() is { } player && player.Index == Index;

    /// <summary>Dark around a light fighter, light around a dark one.</summary>
    public static Color OutlineOf(FighterLook l) =>
        Tone.Luminance(l.Outfit) >= 0.4f ? new Color(16, 14, 26, 230) : Tone.Alpha(Tone.Mix(l.Aura, Color.White, 0.65f), 0.9f);

    /// <summary>The body's big shapes a little wider, in the outline colour, under the figure.</summary>
    void Silhouette()
    {
        var outline = OutlineOf(look);
        drawn.Grow = OutlineWidth;
        float b = look.Build;
        var hip = new Vector2(p.X, -0.08f + p.Y);
        var up = new Vector2(MathF.Sin(p.Lean), MathF.Cos(p.Lean));
        var side = new Vector2(up.Y, -up.X);
        var shoulder = hip + up * TorsoLength;
        var headUp = new Vector2(MathF.Sin(p.Lean + p.Head), MathF.Cos(p.Lean + p.Head));
        var head = hip + up * (TorsoLength + 0.06f) + headUp * 0.2f;
        Leg(hip + side * -0.06f * b, p.BackThigh, p.BackKnee, outline, outline, b);
        Arm(shoulder + side * -0.05f, p.BackArm, p.BackElbow, outline, outline, b, outline);
        Line(hip, hip + up * 0.3f, 0.38f * b, outline);
        Line(hip + up * 0.22f, shoulder - up * 0.04f, 0.48f * b, outline);
        Dot(shoulder - up * 0.06f, 0.2f * b, outline);
        Leg(hip + side * 0.06f * b, p.FrontThigh, p.FrontKnee, outline, outline, b);
        Dot(head, HeadRadius, outline);
        Arm(shoulder + side * 0.05f, p.FrontArm, p.FrontElbow, outline, outline, b, outline);
        drawn.Grow = 0;
    }

    /// <summary>World units the outline reaches past the body, before the figure's scale.</summary>
    const float OutlineWidth = 0.035f;

    internal struct Drawn
    {
        public bool AnimatorLooked, Once;
        public float Grow;
        public string? State;
        public double Since;
    }

    // ---- geometry: everything passes through At, which applies the fall spin, the turn and the facing.

    Vector2 At(Vector2 v)
    {
        if (p.Spin != 0)
        {
            float s = MathF.Sin(p.Spin), c = MathF.Cos(p.Spin);
            var r = v - new Vector2(0, -1f);
            v = new Vector2(r.X * c - r.Y * s, r.X * s + r.Y * c) + new Vector2(0, -1f);
        }
        // Turning about the upright axis, seen from the side: the body narrows, shows its back, and widens again.
        if (p.Twirl != 0) v.X *= MathF.Cos(MathF.Tau * p.Twirl);
        float k = Scale;
        return new Vector2(v.X * dir * k, (v.Y + 1f) * k - 1f);
    }

    static Vector2 Down(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    Color C(Color c)
    {
        // A hit landing flashes the whole figure white for a moment (the window's say, from the hit's cue).
        float flash = MathF.Max(p.Flash * 0.8f, canvas.Flash);
        if (flash > 0) c = Color.Lerp(c, new Color(255, 250, 245, c.A), flash);
        return p.Fade >= 1 ? c : c.WithAlpha((byte)(c.A * Math.Clamp(p.Fade, 0f, 1f)));
    }

    void Line(Vector2 a, Vector2 b, float thick, Color c) => canvas.Line(At(a), At(b), (thick + 2 * drawn.Grow) * Scale, C(c));
    void Dot(Vector2 a, float r, Color c) => canvas.Circle(At(a), (r + drawn.Grow) * Scale, C(c));
    void Tri(Vector2 a, Vector2 b, Vector2 c, Color col) => canvas.Triangle(At(a), At(b), At(c), C(col));

    void Draw(float blastTime, float clock)
    {
        var l = look;
        float b = l.Build;
        var hip = new Vector2(p.X, -0.08f + p.Y);
        var up = new Vector2(MathF.Sin(p.Lean), MathF.Cos(p.Lean));
        var side = new Vector2(up.Y, -up.X);
        var shoulder = hip + up * TorsoLength;
        var neck = hip + up * (TorsoLength + 0.06f);
        var headUp = new Vector2(MathF.Sin(p.Lean + p.Head), MathF.Cos(p.Lean + p.Head));
        var head = neck + headUp * 0.2f;
        var skin = l.Skin;
        var dark = Tone.Shade(l.Outfit, 0.72f);
        var pants = l.OutfitStyle is 4 or 5 ? l.Outfit : Tone.Shade(l.Outfit, 0.55f);
        bool bareArms = l.OutfitStyle == 1;

        // Aura: a slow pulse, brighter when charging a shot or guarding.
        float aura = 0.06f + 0.03f * MathF.Sin(clock * 4f) + 0.3f * p.Orb + 0.12f * p.Shield;
        if (p.Fade > 0.05f)
        {
            if (p.Orb + p.Shield > 0.05f) Dot(hip + up * 0.3f, 0.95f + 0.05f * MathF.Sin(clock * 4f), Tone.Alpha(l.Aura, aura * 0.5f));
            Dot(hip + up * 0.3f, 0.72f, Tone.Alpha(l.Aura, aura));
        }
        if (p.Streak > 0)
        {
            for (int k = 0; k < 3; k++)
            {
                float y = -0.6f + k * 0.5f;
                Line(new Vector2(-0.6f - k * 0.1f, y), new Vector2(-1.3f - k * 0.15f, y), 0.04f, Tone.Alpha(l.Aura, 0.5f * p.Streak));
            }
        }

        // Back limbs first, a shade darker.
        Leg(hip + side * -0.06f * b, p.BackThigh, p.BackKnee, Tone.Shade(pants, 0.8f), Tone.Shade(l.Trim, 0.8f), b);
        Arm(shoulder + side * -0.05f, p.BackArm, p.BackElbow, bareArms ? Tone.Shade(skin, 0.85f) : dark, Tone.Shade(skin, 0.85f), b);

        // Coat tails and robe skirt hang behind the legs of the front.
        if (l.OutfitStyle == 3) Line(hip, hip + new Vector2(-0.24f, -0.5f), 0.2f * b, dark);
        if (l.OutfitStyle == 5) Tri(hip + new Vector2(-0.24f * b, 0.05f), hip + new Vector2(0.24f * b, 0.05f), hip + new Vector2(-0.05f, -0.62f), dark);

        // Torso: waist to a broader chest, rounded at both ends; the neck under the head.
        Line(neck, neck - up * 0.1f, 0.12f, Tone.Shade(skin, 0.85f));
        Dot(hip, 0.17f * b, pants);
        Line(hip, hip + up * 0.3f, 0.38f * b, l.Outfit);
        Line(hip + up * 0.22f, shoulder - up * 0.04f, 0.48f * b, l.Outfit);
        Dot(shoulder - up * 0.06f, 0.2f * b, l.Outfit);
        switch (l.OutfitStyle)
        {
            case 0:
                Tri(neck, shoulder + side * 0.12f + up * -0.02f, hip + up * 0.32f + side * 0.06f, skin);
                Line(hip + up * 0.06f - side * 0.2f * b, hip + up * 0.06f + side * 0.2f * b, 0.08f, l.Trim);
                break;
            case 1:
                Line(shoulder - side * 0.2f * b, hip + up * 0.1f - side * 0.18f * b, 0.05f, l.Trim);
                Line(shoulder + side * 0.2f * b, hip + up * 0.1f + side * 0.18f * b, 0.05f, l.Trim);
                break;
            case 2:
                Line(hip + up * 0.3f, shoulder - up * 0.05f, 0.3f * b, Tone.Shade(l.Outfit, 1.2f));
                Dot(shoulder + side * -0.02f, 0.15f * b, l.Trim);
                break;
            case 3:
                Line(neck - side * 0.12f, neck + side * 0.12f, 0.1f, l.Trim);
                Line(hip + up * 0.05f + side * 0.16f, shoulder + side * 0.1f, 0.05f, l.Trim);
                break;
            case 4:
                Line(hip + side * 0.16f * b, shoulder - side * 0.2f * b, 0.07f, l.Trim);
                break;
            default:
                Line(shoulder - side * 0.2f * b, hip + side * 0.2f * b, 0.1f, l.Trim);
                break;
        }

        Leg(hip + side * 0.06f * b, p.FrontThigh, p.FrontKnee, pants, l.Trim, b);
        DrawHead(head, headUp, skin);
        Arm(shoulder + side * 0.05f, p.FrontArm, p.FrontElbow, bareArms ? skin : l.Outfit, skin, b);

        if (p.Blade > 0.02f) DrawBlade(shoulder + side * 0.05f);

        // Effects in front of everything.
        if (p.Burst > 0.01f) DrawBurst(Hand(shoulder + side * 0.05f, p.FrontArm, p.FrontElbow) + new Vector2(0.12f, 0));
        if (p.Orb > 0.02f)
        {
            var hand = Hand(shoulder + side * 0.05f, p.FrontArm, p.FrontElbow) + new Vector2(0.12f, 0);
            Dot(hand, 0.32f * p.Orb, Tone.Alpha(l.Aura, 0.45f));
            Dot(hand, 0.2f * p.Orb, l.Shot);
            Dot(hand, 0.09f * p.Orb, Color.White);
        }
        if (p.Shield > 0.02f)
        {
            var c = hip + up * 0.5f + new Vector2(0.45f, 0);
            Dot(c, 0.55f * p.Shield, Tone.Alpha(l.Aura, 0.22f));
            Line(c + new Vector2(0.3f, -0.5f) * p.Shield, c + new Vector2(0.3f, 0.5f) * p.Shield, 0.05f, Tone.Alpha(Tone.Shade(l.Aura, 1.4f), 0.8f));
        }
        if (blastTime >= 0) Blast(blastTime);
    }

    /// <summary>A short blade in the front hand, along the forearm: grip, guard, and a blade tinted by the aura.</summary>
    void DrawBlade(Vector2 shoulder)
    {
        var hand = Hand(shoulder, p.FrontArm, p.FrontElbow);
        var along = Down(p.FrontArm + p.Lean + p.FrontElbow);
        var across = new Vector2(along.Y, -along.X);
        var steel = Tone.Mix(new Color(222, 228, 240), look.Aura, 0.25f);
        var tip = hand + along * (0.12f + 0.72f * p.Blade);
        if (p.Streak > 0.05f) Line(hand + along * 0.12f, tip, 0.16f, Tone.Alpha(look.Aura, 0.35f * p.Streak));
        Line(hand - along * 0.1f, hand + along * 0.05f, 0.06f, Tone.Shade(look.Trim, 0.6f));
        Line(hand + along * 0.06f - across * 0.11f, hand + along * 0.06f + across * 0.11f, 0.05f, look.Trim);
        Line(hand + along * 0.08f, tip, 0.07f, steel.WithAlpha((byte)(255 * Math.Clamp(p.Blade * 1.5f, 0f, 1f))));
    }

    /// <summary>An aura ring that leaves the palms and spreads as it fades.</summary>
    void DrawBurst(Vector2 centre)
    {
        float r = 0.2f + 0.75f * p.Burst;
        float strength = (1 - p.Burst) * Math.Clamp(p.Burst * 8f, 0f, 1f);
        Dot(centre, r * 0.7f, Tone.Alpha(look.Aura, 0.22f * strength));
        var ring = Tone.Alpha(Tone.Shade(look.Aura, 1.3f), 0.85f * strength);
        const int Segments = 14;
        for (int k = 0; k < Segments; k++)
        {
            float a0 = k * MathF.Tau / Segments, a1 = (k + 0.7f) * MathF.Tau / Segments;
            Line(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, 0.05f, ring);
        }
    }

    Vector2 Hand(Vector2 shoulder, float arm, float elbow) =>
        shoulder + Down(arm + p.Lean) * UpperArm + Down(arm + p.Lean + elbow) * Forearm;

    void Leg(Vector2 hip, float thigh, float knee, Color cloth, Color boot, float b)
    {
        var k = hip + Down(thigh) * Thigh;
        float shinAngle = thigh - knee;
        var ankle = k + Down(shinAngle) * Shin;
        Dot(hip, 0.105f * b, cloth);
        Line(hip, k, 0.21f * b, cloth);
        Dot(k, 0.1f * b, cloth);
        Line(k, ankle, 0.17f * b, cloth);
        var toe = ankle + new Vector2(MathF.Cos(shinAngle), MathF.Sin(shinAngle)) * 0.16f;
        Line(ankle - Down(shinAngle) * -0.08f, ankle, 0.18f * b, boot);
        Line(ankle, toe, 0.12f, boot);
    }

    void Arm(Vector2 shoulder, float arm, float elbow, Color sleeve, Color skin, float b, Color? hand = null)
    {
        var e = shoulder + Down(arm + p.Lean) * UpperArm;
        var h = e + Down(arm + p.Lean + elbow) * Forearm;
        Dot(shoulder, 0.08f * b, sleeve);
        Line(shoulder, e, 0.15f * b, sleeve);
        Dot(e, 0.075f * b, sleeve);
        Line(e, h, 0.13f * b, skin);
        Dot(h, 0.09f * b, hand ?? look.Trim);
    }

    void DrawHead(Vector2 h, Vector2 up, Color skin)
    {
        var l = look;
        var fwd = new Vector2(up.Y, -up.X);
        var hair = l.Hair;
        switch (l.HairStyle)
        {
            case 2: Line(h - fwd * 0.12f, h - fwd * 0.2f - up * 0.38f, 0.2f, Tone.Shade(hair, 0.85f)); break;
            case 6:
                float swing = MathF.Sin((float)canvas.Time * 6f) * 0.06f;
                Line(h - fwd * 0.16f + up * 0.08f, h - fwd * (0.38f + swing) - up * 0.22f, 0.09f, hair);
                Dot(h - fwd * (0.38f + swing) - up * 0.22f, 0.06f, hair);
                break;
            case 7: Dot(h - fwd * 0.05f + up * 0.03f, 0.28f, Tone.Shade(hair, 0.85f)); break;
        }
        Dot(h, HeadRadius, skin);
        switch (l.HairStyle)
        {
            case 0 or 2 or 3 or 6 or 7:
                Dot(h - fwd * 0.05f + up * 0.06f, 0.17f, hair);
                Dot(h + fwd * 0.05f - up * 0.03f, 0.15f, skin);
                if (l.HairStyle == 3) Dot(h - fwd * 0.1f + up * 0.2f, 0.08f, hair);
                if (l.HairStyle == 7)
                {
                    Tri(h + up * 0.12f, h - fwd * 0.15f + up * 0.12f, h - fwd * 0.1f + up * 0.36f, hair);
                    Tri(h - fwd * 0.1f, h - fwd * 0.18f + up * 0.1f, h - fwd * 0.4f + up * 0.15f, hair);
                }
                break;
            case 1:
                Dot(h - fwd * 0.05f + up * 0.06f, 0.17f, hair);
                Dot(h + fwd * 0.05f - up * 0.03f, 0.15f, skin);
                for (int k = 0; k < 4; k++)
                {
                    float a = 0.4f - k * 0.45f;
                    var baseP = h + (up * MathF.Cos(a) + fwd * MathF.Sin(a)) * 0.14f;
                    var tip = h + (up * MathF.Cos(a - 0.2f) + fwd * MathF.Sin(a - 0.2f)) * 0.36f;
                    Tri(baseP + fwd * 0.06f, baseP - fwd * 0.06f, tip, hair);
                }
                break;
            case 4:
                for (int k = 0; k < 3; k++)
                {
                    var baseP = h + up * 0.16f - fwd * (k * 0.09f - 0.04f);
                    Tri(baseP + fwd * 0.05f, baseP - fwd * 0.05f, baseP + up * 0.16f - fwd * 0.05f, hair);
                }
                break;
        }
        // Eye and brow on the facing side.
        var eye = h + fwd * 0.11f + up * 0.02f;
        if (l.Role == FighterRole.Boss) Dot(eye, 0.06f, Tone.Alpha(l.Eyes, 0.5f));
        Dot(eye, 0.03f, l.Role == FighterRole.Boss ? l.Eyes : new Color(25, 22, 30));
        bool bad = l.Role is FighterRole.Villain or FighterRole.Boss;
        Line(eye + up * 0.05f - fwd * 0.05f, eye + up * (bad ? 0.02f : 0.06f) + fwd * 0.05f, 0.025f, Tone.Shade(hair, 0.7f));

        switch (l.Accessory)
        {
            case 1:
                Line(h + up * 0.08f + fwd * 0.19f, h + up * 0.1f - fwd * 0.19f, 0.06f, l.Trim);
                Line(h + up * 0.1f - fwd * 0.18f, h - fwd * 0.4f + up * (0.02f + 0.04f * MathF.Sin((float)canvas.Time * 8f)), 0.04f, l.Trim);
                break;
            case 2:
                Line(h + up * 0.1f - fwd * 0.18f, h + up * 0.1f + fwd * 0.12f, 0.04f, Tone.Shade(l.Trim, 0.6f));
                Dot(h + up * 0.11f + fwd * 0.13f, 0.06f, l.Trim);
                Dot(h + up * 0.11f + fwd * 0.14f, 0.035f, Tone.Mix(l.Aura, Color.White, 0.3f));
                break;
            case 3:
                var horn = new Color(232, 222, 200);
                Tri(h + up * 0.14f + fwd * 0.02f, h + up * 0.12f - fwd * 0.1f, h + up * 0.42f - fwd * 0.16f, horn);
                break;
            case 4:
                Line(h + up * 0.09f + fwd * 0.19f, h + up * 0.11f - fwd * 0.19f, 0.035f, new Color(232, 190, 72));
                Dot(h + up * 0.1f + fwd * 0.18f, 0.03f, l.Aura);
                break;
            case 5:
                Tri(h + fwd * 0.2f - up * 0.02f, h - fwd * 0.06f - up * 0.02f, h + fwd * 0.06f - up * 0.19f, l.Trim);
                break;
            case 6:
                Line(eye + up * 0.07f - fwd * 0.02f, eye - up * 0.08f + fwd * 0.03f, 0.02f, new Color(170, 60, 60));
                break;
        }
    }

    /// <summary>The death blast: rings, a white core and sparks in the fighter's shot colour.</summary>
    void Blast(float t)
    {
        float e = 1 - MathF.Pow(1 - Math.Clamp(t / 0.6f, 0f, 1f), 3);
        float fade = Math.Clamp(1 - t / 0.9f, 0f, 1f);
        var save = p;
        p = default;
        p.Fade = 1;
        var c = new Vector2(0, 0.1f);
        float r = 0.4f + 2.0f * e;
        Dot(c, r, new Color(255, 120, 30, (byte)(170 * fade)));
        Dot(c, r * 0.72f, new Color(255, 210, 60, (byte)(200 * fade)));
        Dot(c, r * 0.4f, new Color(255, 255, 240, (byte)(255 * Math.Clamp(1 - t / 0.5f, 0f, 1f))));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12 + 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Line(c + d * r * 0.7f, c + d * r * 1.25f, 0.06f, look.Shot.WithAlpha((byte)(255 * fade)));
        }
        if (t > 0.4f)
        {
            float s = Math.Clamp((t - 0.4f) / 0.8f, 0f, 1f);
            for (int k = 0; k < 4; k++)
                Dot(c + new Vector2(-0.6f + k * 0.4f, 0.3f + s * 0.8f + (k % 2) * 0.2f), 0.3f + s * 0.2f, new Color(90, 90, 100, (byte)(120 * (1 - s))));
        }
        p = save;
    }
}
