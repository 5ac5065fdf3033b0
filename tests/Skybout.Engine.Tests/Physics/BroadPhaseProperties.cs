/*
 * Plays seeded random physics worlds twice, once on the library's default broad phase and once on
 * SplitBroadPhase, and demands equal results. Play builds the bodies, changes them and steps the
 * world, taking every choice from one Random, while Run holds the world with its bodies and turns
 * contacts and state into text. One test compares that text step by step; the other uses Play to
 * reach a busy world and then compares ray and box hits. A body is known by its index in
 * Run.Bodies, so both runs must add bodies in the same order.
 */
using CsCheck;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Skybout.Engine.Tests.Physics;

/// <summary>
/// The game's broad phase against the physics library's own: the same world, fed the same changes, must come out the
/// same to the last bit, contact events included, in the order they came.
/// </summary>
public class BroadPhaseProperties
{
    /// <summary>One world and what it reported.</summary>
    sealed class Run
    {
        public readonly World World;
        /// <summary>
        /// The index here is the body's name in events and states, with the floor at 0. A body must
        /// be added before it can touch anything, or IndexOf would name it -1.
        /// </summary>
        public readonly List<Body> Bodies = new();
        public readonly List<string> Events = new();

        public Run(World world)
        {
            World = world;
            world.Gravity = new AVec(0, -9.8f);
            // Returning true leaves the contact enabled; false would switch it off and change the
            // simulation being compared.
            world.ContactManager.BeginContact = c => { Events.Add("begin " + Name(c)); return true; };
            world.ContactManager.EndContact = c => Events.Add("end " + Name(c));
        }

        /// <summary>
        /// The order of the two fixtures counts: "0/3" and "3/0" are different text, so a pair
        /// reported the other way round fails the comparison.
        /// </summary>
        string Name(Contact c) => $"{Bodies.IndexOf(c.FixtureA.Body)}/{Bodies.IndexOf(c.FixtureB.Body)}";

        /// <summary>Everything a frame reads back from the world, as exact bits.</summary>
        public string State()
        {
            // Comparing bits instead of printed numbers tells 0 from -0 and lets a NaN equal the
            // same NaN.
            var sb = new System.Text.StringBuilder();
            foreach (var b in Bodies)
                sb.Append(BitConverter.SingleToInt32Bits(b.Position.X)).Append(',').Append(BitConverter.SingleToInt32Bits(b.Position.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(b.Rotation)).Append(',').Append(BitConverter.SingleToInt32Bits(b.LinearVelocity.X)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(b.LinearVelocity.Y)).Append(b.Awake ? 'a' : 's').Append(';');
            sb.Append(World.ContactManager.ContactCount);
            // The contact list is a ring whose head holds no contact, so the walk starts after the
            // head and ends on coming back to it. List order is part of the text.
            for (var c = World.ContactManager.ContactList.Next; c != World.ContactManager.ContactList; c = c.Next)
                sb.Append(' ').Append(Name(c)).Append(c.IsTouching ? '+' : '-');
            return sb.ToString();
        }
    }

    static readonly BodyType[] Types = [BodyType.Static, BodyType.Kinematic, BodyType.Dynamic];

    /// <summary>Plays one world from a seed: a crowd in a small room, teleported, pushed, retyped, switched off and on.</summary>
    static void Play(Run run, int seed, int bodies, int steps, List<string> states)
    {
        // How many numbers are drawn depends on the seed and the counts, not on the state of the
        // world, so both runs get the same changes even after they have drifted apart.
        var rng = new Random(seed);
        float Near() => (float)(rng.NextDouble() * 6 - 3);
        // One unit high and centred on y = -4, the floor has its top at -3.5, just below the -3 to
        // 3 square where bodies appear.
        var floor = run.World.CreateBody(new AVec(0, -4), 0, BodyType.Static);
        floor.CreateRectangle(20, 1, 1, AVec.Zero);
        run.Bodies.Add(floor);
        for (int i = 0; i < bodies; i++)
        {
            var b = run.World.CreateBody(new AVec(Near(), Near()), 0, Types[rng.Next(3)]);
            if (rng.Next(3) == 0) b.CreateCircle(0.3f + (float)rng.NextDouble(), 1);
            else b.CreateRectangle(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble() * 2, 1, AVec.Zero);
            if (rng.Next(5) == 0) b.FixtureList[0].IsSensor = true;
            b.FixedRotation = rng.Next(2) == 0;
            run.Bodies.Add(b);
        }
        for (int step = 0; step < steps; step++)
        {
            // Between none and as many changes as there are bodies; one body may be picked several
            // times in a step.
            int changes = rng.Next(bodies + 1);
            for (int k = 0; k < changes; k++)
            {
                // The 1 + skips the floor at index 0, which therefore keeps its place, type and
                // shape.
                var b = run.Bodies[1 + rng.Next(bodies)];
                switch (rng.Next(10))
                {
                    // Half of the changes are nudges of at most 0.15 on each axis; case 5 instead
                    // jumps anywhere in the square.
                    case < 5:
                        b.Position = b.Position + new AVec(Near() * 0.05f, Near() * 0.05f);
                        break;
                    case 5:
                        b.Position = new AVec(Near(), Near());
                        break;
                    case 6:
                        b.LinearVelocity = new AVec(Near(), Near());
                        break;
                    case 7:
                        b.BodyType = Types[rng.Next(3)];
                        break;
                    case 8:
                        b.Enabled = !b.Enabled;
                        break;
                    default:
                        // A body starts with one fixture, gains a second here and loses that one
                        // the next time, so FixtureList[^1] exists and the first fixture stays.
                        var f = b.FixtureList[^1];
                        if (b.FixtureList.Count > 1) b.Remove(f);
                        else b.CreateRectangle(0.4f, 0.4f, 1, new AVec(0, 0.5f));
                        break;
                }
            }
            run.World.Step(1 / 60f);
            states.Add(run.State() + " | " + string.Join(",", run.Events));
            // Emptied each step, so a difference in events shows at the step where it arose.
            run.Events.Clear();
        }
    }

    [Fact]
    public void A_crowd_moves_collides_and_reports_exactly_as_with_the_library_broad_phase()
    {
        Gen.Select(Gen.Int, Gen.Int[1, 40]).Sample((seed, bodies) =>
        {
            var theirs = new List<string>();
            var ours = new List<string>();
            Play(new Run(new World()), seed, bodies, 120, theirs);
            Play(new Run(new World(new SplitBroadPhase())), seed, bodies, 120, ours);
            for (int i = 0; i < theirs.Count; i++)
                Assert.True(theirs[i] == ours[i], $"seed {seed}, {bodies} bodies: step {i} differs\nlibrary: {theirs[i]}\nours:    {ours[i]}");
        }, iter: 150);
    }

    [Fact]
    public void Queries_and_ray_casts_find_the_same_fixtures_in_the_same_order()
    {
        Gen.Int.Sample(seed =>
        {
            var worlds = new[] { new Run(new World()), new Run(new World(new SplitBroadPhase())) };
            var found = new List<string>[] { new(), new() };
            for (int w = 0; w < 2; w++)
            {
                var states = new List<string>();
                // The states are not compared here; the call serves to leave a world with 30 steps
                // of changes behind it.
                Play(worlds[w], seed, 25, 30, states);
                var run = worlds[w];
                // Each world gets a new Random from the same seed, so both are asked the same 20
                // rays and boxes.
                var rng = new Random(seed);
                for (int q = 0; q < 20; q++)
                {
                    var from = new AVec((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4);
                    var to = new AVec((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4);
                    // Returning 1 lets the ray go on at full length, so hits behind the nearest
                    // one are reported too, in the order the broad phase visits them.
                    run.World.RayCast((f, p, n, fr) => { found[w].Add($"ray {run.Bodies.IndexOf(f.Body)} {fr}"); return 1; }, from, to);
                    var box = new nkast.Aether.Physics2D.Collision.AABB(from, from + new AVec(1.5f, 1.5f));
                    run.World.QueryAABB(f => { found[w].Add($"box {run.Bodies.IndexOf(f.Body)}"); return true; }, ref box);
                }
            }
            Assert.Equal(found[0], found[1]);
        }, iter: 100);
    }
}
