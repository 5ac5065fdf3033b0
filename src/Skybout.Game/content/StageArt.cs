/*
 * Draws the side-scrolling stages from plain shapes, with no image data. Each factory method hands
 * out a new painter with its size, colours and Depth set; depths run from -10 for the hills to 20
 * for bursts. At each Paint call the painter looks up what it needs on its Owner and works out the
 * pose from that and the clock. Shapes are placed relative to the owner's centre with y pointing
 * up. Only FoePainter remembers something between calls, the highest health it has seen.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Story;

namespace Skybout.Game.Content;

/// <summary>The side-scrolling stages' look: the runner, the foes, ground, spikes, the hidden door, far hills.</summary>
public static class StageArt
{
    /// <summary>Colours of one stage.</summary>
    public sealed record Palette(Color Sky, Color Far, Color Near, Color Top, Color Soil, Color Accent);

    public static WorldPainter Runner() => new RunnerPainter { Depth = 10 };

    public static WorldPainter Foe(Vector2 size, Color body, bool wings, bool crown) =>
        new FoePainter { Size = size, Body = body, Wings = wings, Crown = crown, Depth = 8 };

    public static WorldPainter Block(Vector2 size, Palette p) => new BlockPainter { Size = size, Top = p.Top, Soil = p.Soil, Depth = 2 };

    public static WorldPainter Spikes(float width) => new SpikePainter { Width = width, Depth = 3 };

    public static WorldPainter Door(Color glow) => new DoorPainter { Glow = glow, Depth = 1 };

    /// <summary>Far hills and clouds drawn around the camera, moving slower than the ground.</summary>
    public static WorldPainter Distance(Palette p) => new DistancePainter { Far = p.Far, Near = p.Near, Depth = -10 };

    public static WorldPainter Burst(Color c) => new BurstPainter { Colour = c, Depth = 20 };

    internal sealed class RunnerPainter : WorldPainter
    {
        static readonly Color Skin = new(246, 206, 168);
        static readonly Color Suit = new(38, 112, 196);
        static readonly Color Scarf = new(236, 84, 60);
        static readonly Color Boot = new(48, 40, 52);
        static readonly Color Hair = new(70, 46, 30);

        /// <summary>
        /// Both components are optional: without an Animator the pose is idle, and without a
        /// StageHero the runner faces right and never punches. Horizontal offsets are multiplied by
        /// f, so a facing of -1 mirrors the figure.
        /// </summary>
        public override void Paint(IWorldCanvas c)
        {
            var anim = Owner.GetComponent<Animator>();
            var hero = Owner.GetComponent<StageHero>();
            string state = anim?.State ?? "idle";
            float f = hero?.Facing ?? 1f;
            float t = (float)c.Time;
            // The legs swing in opposite directions, a little over two cycles a second. At the
            // full 0.22 and facing right, the feet stand at 0.10 and -0.10, so they have crossed
            // over.
            float stride = state == "run" ? MathF.Sin(t * 14f) * 0.22f : 0f;
            // Lifts both feet in the air, from -0.5 to -0.38.
            float tuck = state is "air" or "jump" ? 0.12f : 0f;
            // Legs and boots
            c.Line(new(-0.12f * f, -0.15f), new((-0.12f + stride) * f, -0.5f + tuck), 0.16f, Suit);
            c.Line(new(0.12f * f, -0.15f), new((0.12f - stride) * f, -0.5f + tuck), 0.16f, Suit);
            // The boots repeat the stride and tuck of the leg ends, so a change to one must be
            // made to both or the feet come off. The extra 0.04 pushes the toes forward.
            c.Rect(new((-0.12f + stride + 0.04f) * f, -0.54f + tuck), new(0.22f, 0.1f), Boot);
            c.Rect(new((0.12f - stride + 0.04f) * f, -0.54f + tuck), new(0.22f, 0.1f), Boot);
            // Body and scarf
            c.Rect(new(0, 0.08f), new(0.5f, 0.5f), Suit);
            float flutter = MathF.Sin(t * 9f) * 0.06f;
            // Only the tip moves with the flutter; the two corners at the neck stay fixed, and the
            // tail trails behind the facing.
            c.Triangle(new(-0.1f * f, 0.3f), new(-0.5f * f, 0.22f + flutter), new(-0.1f * f, 0.18f), Scarf);
            c.Rect(new(0, 0.3f), new(0.52f, 0.1f), Scarf);
            // Arms: a straight jab while punching
            bool punching = hero?.IsPunching == true;
            if (punching) c.Line(new(0.15f * f, 0.15f), new(0.75f * f, 0.18f), 0.14f, Skin);
            else c.Line(new(0.15f * f, 0.2f), new((0.28f - stride * 0.5f) * f, -0.1f), 0.12f, Skin);
            // Head
            c.Circle(new(0, 0.52f), 0.22f, Skin);
            c.Rect(new(-0.04f * f, 0.68f), new(0.42f, 0.12f), Hair);
            c.Circle(new(0.09f * f, 0.54f), 0.035f, Color.Black);
        }
    }

    internal sealed class FoePainter : WorldPainter
    {
        /// <summary>
        /// Full width and height; nearly all the foe's parts are fractions of it, so one drawing
        /// serves small and large foes.
        /// </summary>
        public Vector2 Size;
        public Color Body;
        public bool Wings;
        public bool Crown;
        // The most health seen, for the bar: drawing's memory, kept out of the state line (a struct field is not
        // reported), so a script makes the same state with and without a window.
        Seen seen;

        internal struct Seen
        {
            /// <summary>
            /// Starts at 0 and is raised while painting, so the bar's full length is the highest
            /// health present at any paint so far.
            /// </summary>
            public int Most;
        }

        /// <summary>
        /// Each component looked up here may be missing: no StageFoe means the owner's own Facing
        /// is used, no TrialFoe means no hurt flash, and no deatheffect means no health bar.
        /// </summary>
        public override void Paint(IWorldCanvas c)
        {
            var life = Owner.GetComponent<deatheffect>();
            var foe = Owner.GetComponent<StageFoe>();
            float f = foe?.Heading ?? Owner.Facing;
            var trial = Owner.GetComponent<TrialFoe>();
            // The wings and the dark base are mixed from this local colour, not from Body, so the
            // whole foe pales together when hurt.
            var body = trial?.IsHurt == true ? Color.White : Body;
            float t = (float)c.Time;
            float squash = MathF.Sin(t * 8f) * 0.04f;
            var half = Size * 0.5f;
            if (Wings)
            {
                // The wing tips travel between -0.2 and 1.0 of the half height, since the flap
                // adds up to 0.6 either way to 0.4.
                float flap = MathF.Sin(t * 18f) * half.Y * 0.6f;
                var wing = Color.Lerp(body, Color.White, 0.5f);
                c.Triangle(new(-half.X * 0.2f, 0), new(-half.X * 1.5f, half.Y * 0.4f + flap), new(-half.X * 0.6f, -half.Y * 0.3f), wing);
                c.Triangle(new(half.X * 0.2f, 0), new(half.X * 1.5f, half.Y * 0.4f + flap), new(half.X * 0.6f, -half.Y * 0.3f), wing);
            }
            c.Rect(new(0, -half.Y * 0.1f), new(Size.X, Size.Y * (0.8f + squash)), body);
            c.Circle(new(0, half.Y * 0.3f), half.X * 0.95f, body);
            var dark = Color.Lerp(body, Color.Black, 0.45f);
            c.Rect(new(0, -half.Y * 0.85f), new(Size.X * 0.9f, Size.Y * 0.15f), dark);
            // Eyes look the way it walks
            c.Circle(new(half.X * 0.35f * f, half.Y * 0.3f), half.X * 0.22f, Color.White);
            // Pupils sit further along the heading than their whites, 0.45 against 0.35 of the
            // half width for the front eye, which gives the look its direction.
            c.Circle(new(half.X * 0.45f * f, half.Y * 0.28f), half.X * 0.1f, Color.Black);
            c.Circle(new(-half.X * 0.05f * f, half.Y * 0.3f), half.X * 0.18f, Color.White);
            c.Circle(new(half.X * 0.02f * f, half.Y * 0.28f), half.X * 0.08f, Color.Black);
            if (Crown)
            {
                var gold = new Color(250, 204, 60);
                for (int i = -1; i <= 1; i++)
                    c.Triangle(new((i * 0.3f - 0.14f) * half.X, half.Y * 1.0f), new((i * 0.3f + 0.14f) * half.X, half.Y * 1.0f), new(i * 0.3f * half.X, half.Y * 1.45f), gold);
                c.Rect(new(0, half.Y * 1.0f), new(Size.X * 0.55f, half.Y * 0.14f), gold);
            }
            // A bar over a foe that has been hurt but still stands.
            if (life == null) return;
            // The peak is raised before the comparison, so a foe at its highest health leaves on
            // the next line without a bar. That line also stops a peak of zero from reaching the
            // division.
            seen.Most = Math.Max(seen.Most, life.health2);
            if (life.health2 >= seen.Most || seen.Most <= 0) return;
            // The cast avoids whole-number division, and the clamp keeps health below zero from
            // giving a negative width.
            float k = Math.Clamp(life.health2 / (float)seen.Most, 0f, 1f);
            // A crown reaches 1.45 half heights, so the bar moves up to 1.75 to clear it.
            float y = half.Y * (Crown ? 1.75f : 1.35f);
            c.Rect(new(0, y), new(Size.X, 0.14f), new Color(30, 20, 30, 200));
            // Rectangles are placed by their centre, so the fill moves left by half of what is
            // missing to keep its left end still. With width 1 and k 0.75 it is centred at -0.125
            // and still starts at -0.5.
            c.Rect(new(-Size.X * (1 - k) / 2, y), new(Size.X * k, 0.1f), new Color(250, 90, 70));
        }
    }

    internal sealed class BlockPainter : WorldPainter
    {
        public Vector2 Size;
        public Color Top;
        public Color Soil;

        public override void Paint(IWorldCanvas c)
        {
            var half = Size * 0.5f;
            c.Rect(Vector2.Zero, Size, Soil);
            var seam = Color.Lerp(Soil, Color.Black, 0.18f);
            // Marks start 0.8 from the left edge and repeat every 1.6: a block 3 wide gets two, at
            // -0.7 and 0.9.
            for (float x = -half.X + 0.8f; x < half.X; x += 1.6f)
                c.Rect(new(x, -0.2f), new(0.5f, 0.18f), seam);
            // Grass is 0.3 thick, but at most 40% of the height, so a slab 0.5 tall gets 0.2 and
            // still shows soil.
            float grass = MathF.Min(0.3f, Size.Y * 0.4f);
            c.Rect(new(0, half.Y - grass / 2), new(Size.X, grass), Top);
            var tuft = Color.Lerp(Top, Color.White, 0.25f);
            // Tufts rise 0.15 above the block's top edge. Stopping 0.1 short of the right side
            // keeps the last tuft's base on the block.
            for (float x = -half.X + 0.3f; x < half.X - 0.1f; x += 0.7f)
                c.Triangle(new(x - 0.1f, half.Y), new(x + 0.1f, half.Y), new(x, half.Y + 0.15f), tuft);
        }
    }

    internal sealed class SpikePainter : WorldPainter
    {
        public float Width;

        public override void Paint(IWorldCanvas c)
        {
            var steel = new Color(200, 206, 220);
            var shade = new Color(120, 126, 146);
            // Teeth are 0.4 wide, so widths that are multiples of 0.4 are filled exactly. The 0.05
            // margin keeps rounding in the running sum from adding a tooth: width 2 gives five.
            for (float x = -Width / 2; x < Width / 2 - 0.05f; x += 0.4f)
            {
                c.Triangle(new(x, -0.3f), new(x + 0.4f, -0.3f), new(x + 0.2f, 0.3f), steel);
                // Covers the right half of the tooth just drawn, so it must come second.
                c.Triangle(new(x + 0.2f, -0.3f), new(x + 0.4f, -0.3f), new(x + 0.2f, 0.3f), shade);
            }
        }
    }

    internal sealed class DoorPainter : WorldPainter
    {
        public Color Glow;

        public override void Paint(IWorldCanvas c)
        {
            // Faint on purpose: it is a secret.
            float pulse = 0.5f + 0.5f * MathF.Sin((float)c.Time * 3f);
            // The pulse runs from 0 to 1, which moves the alpha between 50 and 100 out of 255.
            c.Rect(new(0, 0), new(0.9f, 1.4f), Glow.WithAlpha((byte)(50 + 50 * pulse)));
            c.Rect(new(0, 0), new(0.6f, 1.1f), new Color(20, 16, 30, 140));
            c.Circle(new(0.18f, 0), 0.06f, Glow.WithAlpha(200));
        }
    }

    internal sealed class DistancePainter : WorldPainter
    {
        public Color Far;
        public Color Near;

        public override void Paint(IWorldCanvas c)
        {
            // Drawn around the camera: hills drift by at a fraction of its motion.
            float camX = Owner.Position.X;
            // The far row is painted first so that the near row, lower and shorter, covers its
            // foot.
            Hills(c, camX * 0.75f, 9f, 3.2f, Far, -2.5f);
            Hills(c, camX * 0.5f, 6f, 2.2f, Near, -3.5f);
            var cloud = new Color(255, 255, 255, 150);
            for (int i = -2; i <= 2; i++)
            {
                // The span of 45 is five clouds at a spacing of 9, so the gaps stay even when one
                // wraps round. Time adds a slow drift to the right, and i & 1 alternates the
                // heights for negative i as well.
                float x = Wrap(i * 9f - camX * 0.85f + (float)c.Time * 0.3f, 45f);
                c.Circle(new(x, 4.5f + (i & 1)), 0.9f, cloud);
                c.Circle(new(x + 0.9f, 4.3f + (i & 1)), 0.7f, cloud);
                c.Circle(new(x - 0.9f, 4.3f + (i & 1)), 0.6f, cloud);
            }
        }

        static void Hills(IWorldCanvas c, float shift, float spacing, float height, Color colour, float baseY)
        {
            for (int i = -3; i <= 3; i++)
            {
                // Seven hills share a span of seven spacings, so a hill leaving one side comes
                // back on the other with the row still even. Changing the loop's count means
                // changing the 7 too.
                float x = Wrap(i * spacing - shift, spacing * 7f);
                c.Triangle(new(x - spacing * 0.8f, baseY), new(x + spacing * 0.8f, baseY), new(x, baseY + height), colour);
            }
            // Fills the ground below the row, from baseY down 4 units, so no sky shows under the
            // hills.
            c.Rect(new(0, baseY - 2f), new(80f, 4f), colour);
        }

        /// <summary>
        /// Brings x into the range from -span/2 up to, but not including, span/2. The remainder
        /// keeps the sign of its left side, hence the correction for negatives: Wrap(-25, 45) goes
        /// from -2.5 to 42.5 and returns 20.
        /// </summary>
        static float Wrap(float x, float span)
        {
            float h = span / 2f;
            x = (x + h) % span;
            if (x < 0) x += span;
            return x - h;
        }
    }

    internal sealed class BurstPainter : WorldPainter
    {
        public Color Colour;

        public override void Paint(IWorldCanvas c)
        {
            var fx = Owner.GetComponent<ParticleEffect>();
            if (fx == null || !fx.IsPlaying) return;
            // Age is measured on Time.Now rather than the canvas clock, to match StartedAt.
            float age = (float)(Time.Now - fx.StartedAt);
            float k = Math.Clamp(age / fx.Duration, 0f, 1f);
            var col = Colour.WithAlpha((byte)(255 * (1 - k)));
            for (int i = 0; i < 10; i++)
            {
                // Ten dots, 36 degrees apart, fly outwards while they shrink and fade. Halfway
                // through, at k 0.5, they are 0.9 from the centre with radius 0.14 and alpha 127.
                float a = i * (MathF.PI * 2 / 10);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.Circle(dir * (0.2f + 1.4f * k), 0.18f * (1 - k) + 0.05f, col);
            }
            c.Circle(Vector2.Zero, 0.5f * (1 - k), Color.White.WithAlpha((byte)(200 * (1 - k))));
        }
    }
}
