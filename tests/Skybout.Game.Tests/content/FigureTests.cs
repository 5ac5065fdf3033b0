/*
 * Tests animated figures without a window by capturing the calls they make on a canvas. Fixture
 * builds a running scene with an animator and a figure, Run advances it at 60 steps per second,
 * and Draw paints one moment into a RecordingCanvas whose calls can be compared. Other tests work
 * on Pose values directly, without drawing. A SilentCanvas replaces the recorder where memory use
 * is measured.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;

namespace Skybout.Game.Tests.Content;

/// <summary>Writes down every drawing call, so figures can be compared without a window.</summary>
sealed class RecordingCanvas : IWorldCanvas
{
    /// <summary>
    /// The meaning of B and Size depends on Kind: Size is a rotation for a rect, a radius for a
    /// circle, a thickness for a line and a font size for text. Sprites record 0, and sprite
    /// objects and text contents are not kept.
    /// </summary>
    public readonly List<(string Kind, Vector2 A, Vector2 B, float Size, Color Colour)> Calls = new();

    public float Facing { get; set; } = 1;
    public double Time { get; set; }

    public void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0) => Calls.Add(("rect", centre, size, rotationDegrees, c));
    public void Circle(Vector2 centre, float radius, Color c) => Calls.Add(("circle", centre, default, radius, c));
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Calls.Add(("line", a, b, thickness, c));
    /// <summary>
    /// The third corner is reduced to its distance from the first, so two triangles that differ by
    /// swinging that corner around the first compare as equal.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(("tri", a, b, Vector2.Distance(a, c), color));
    public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint) => Calls.Add(("sprite", centre, size, 0, tint));
    public void Text(string text, Vector2 position, float size, Color c) => Calls.Add(("text", position, default, size, c));

    /// <summary>
    /// Averages the first point of the calls, giving 0 for an empty recording. It is a rough sign
    /// of which side a figure leans to.
    /// </summary>
    public float MeanX => Calls.Count == 0 ? 0 : Calls.Average(c => c.A.X);
}

public class FigureTests
{
    /// <summary>
    /// Idle is left out because it is the pose the others are compared with.
    /// </summary>
    public static readonly string[] States =
        ["running", "back", "up", "defesa", "attack1", "attack2", "attack3", "attack4", "attack5", "magia", "damage", "dead", "explosao"];

    /// <summary>A live scene holding one fighter object with an animator and the figure.</summary>
    static (GameEngine Engine, Animator Animator, WorldPainter Figure) Fixture(int fighter, bool opponent)
    {
        var list = new SceneList();
        Animator animator = null!;
        WorldPainter figure = null!;
        // The scene builder fills the two captured variables when it runs, so they hold real
        // objects only after the engine has started; that is why they are returned at the end.
        list.Add("figure", s =>
        {
            var o = new GameObject("fighter");
            animator = o.AddComponent(new Animator());
            figure = o.AddComponent(Art.Figure(fighter, opponent));
            s.Add(o);
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(0);
        engine.Step();
        return (engine, animator, figure);
    }

    static RecordingCanvas Draw(WorldPainter figure, GameEngine engine)
    {
        // The canvas clock must match the engine's, because the figure is painted for the time the
        // canvas reports.
        var c = new RecordingCanvas { Time = engine.Time };
        figure.Paint(c);
        return c;
    }

    static void Run(GameEngine engine, double seconds)
    {
        // Rounding guards against a product that falls just under a whole number: 0.15 seconds is
        // meant to be 9 steps, and truncation could make it 8.
        for (int k = 0; k < (int)Math.Round(seconds * 60); k++) engine.Step();
    }

    /// <summary>
    /// The count is compared first because Zip stops at the shorter list and would miss extra calls
    /// at the end.
    /// </summary>
    static bool Differ(RecordingCanvas a, RecordingCanvas b) =>
        a.Calls.Count != b.Calls.Count || a.Calls.Zip(b.Calls).Any(p => p.First != p.Second);

    [Theory]
    [InlineData(12, false)]
    [InlineData(38, true)]
    [InlineData(21, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]  // a blade
    [InlineData(7, true)]   // a boxer
    [InlineData(4, false)]  // a kicker
    public void Every_state_paints_its_own_pose(int fighter, bool opponent)
    {
        foreach (var state in States)
        {
            var (engine, animator, figure) = Fixture(fighter, opponent);
            // Idle at the same moment of the breathing loop, for a fair comparison.
            var (idleEngine, _, idleFigure) = Fixture(fighter, opponent);
            // Both engines run 12 steps after their fixture, so a difference comes from the state
            // and not from the clock.
            Run(idleEngine, 0.2);
            var idle = Draw(idleFigure, idleEngine);

            animator.Play(state);
            Run(engine, 0.2);
            var drawn = Draw(figure, engine);
            Assert.NotEmpty(drawn.Calls);
            Assert.True(Differ(idle, drawn), $"{state} looks like idle");
            // NaN or infinity in a pose would still count as different from idle, so finite
            // coordinates are checked separately.
            Assert.All(drawn.Calls, c => Assert.True(float.IsFinite(c.A.X) && float.IsFinite(c.A.Y) && float.IsFinite(c.Size), state));
        }
    }

    /// <summary>How far apart two poses look: the largest difference of a limb angle, the lean, the body's place or its turn.</summary>
    static float Apart(in Pose a, in Pose b)
    {
        // Position is weighted by 4, so a shift of 0.1 counts as 0.4 and passes the 0.3 limit used
        // below. Twirl goes through a cosine, which makes a whole turn equal to no turn. The order
        // of entries must match the second array.
        float[] x = [a.Lean, a.Head, a.FrontThigh, a.FrontKnee, a.BackThigh, a.BackKnee, a.FrontArm, a.FrontElbow, a.BackArm, a.BackElbow, 4 * a.X, 4 * a.Y, MathF.Cos(MathF.Tau * a.Twirl), a.Blade, a.Burst];
        float[] y = [b.Lean, b.Head, b.FrontThigh, b.FrontKnee, b.BackThigh, b.BackKnee, b.FrontArm, b.FrontElbow, b.BackArm, b.BackElbow, 4 * b.X, 4 * b.Y, MathF.Cos(MathF.Tau * b.Twirl), b.Blade, b.Burst];
        return x.Zip(y).Max(v => MathF.Abs(v.First - v.Second));
    }

    [Fact]
    public void Each_attack_style_throws_five_attacks_of_its_own_unlike_any_other_style()
    {
        var styles = Enum.GetValues<AttackStyle>();
        // At the height of the strike, while the hit box is live.
        Pose At(AttackStyle s, int n) => Pose.Of("attack" + n, 0.2f, 0f, s);
        foreach (var s in styles)
            for (int a = 1; a <= 5; a++)
            {
                for (int b = a + 1; b <= 5; b++)
                    Assert.True(Apart(At(s, a), At(s, b)) > 0.3f, $"{s}: attack{a} looks like attack{b}");
                // Taking just the styles greater than s visits each pair of styles once; the
                // comparison is between attacks of the same number.
                foreach (var other in styles.Where(o => o > s))
                    Assert.True(Apart(At(s, a), At(other, a)) > 0.3f, $"attack{a}: {s} swings like {other}");
            }
    }

    [Fact]
    public void Fighters_of_different_builds_never_share_an_attack_style_and_every_style_is_used()
    {
        var cast = Enumerable.Range(0, Cast.Count).Select(Cast.Get).ToList();
        // The three builds the cast is made with: light, middling, heavy (a few story looks lie between).
        float[] builds = [0.88f, 1.0f, 1.14f];
        // Builds are matched by exact float equality, so a look with a value in between, or one
        // slightly off these literals, is skipped.
        foreach (var a in cast.Where(f => builds.Contains(f.Look.Build)))
            foreach (var b in cast.Where(f => builds.Contains(f.Look.Build)))
                if (a.Look.Build != b.Look.Build)
                    Assert.True(AttackStyles.Of(a.Look) != AttackStyles.Of(b.Look), $"{a.Name} and {b.Name}, builds {a.Look.Build} and {b.Look.Build}");
        var used = cast.GroupBy(f => AttackStyles.Of(f.Look)).ToDictionary(g => g.Key, g => g.Count());
        // GetValueOrDefault gives 0 for a style nobody uses, so an unused style fails with a
        // readable count instead of a missing key.
        Assert.All(Enum.GetValues<AttackStyle>(), s => Assert.True(used.GetValueOrDefault(s) >= 6, $"{s}: {used.GetValueOrDefault(s)} fighters"));
    }

    [Fact]
    public void A_spin_that_ends_a_full_turn_round_blends_back_without_unwinding()
    {
        var spun = Pose.Of("attack5", 0.45f, 0f, AttackStyle.Bruiser);
        Assert.Equal(1f, spun.Twirl, 3);
        var idle = Pose.Of("idle", 0f, 0f);
        // The cosine stays 1 only while Twirl is a whole number. Blending plainly from 1 to 0
        // would give 0.75 at the first quarter, a cosine of 0, and the figure would visibly turn
        // back.
        for (float w = 0; w <= 1; w += 0.25f)
            Assert.Equal(1f, MathF.Cos(MathF.Tau * Pose.Lerp(spun, idle, w).Twirl), 3);
    }

    [Fact]
    public void A_pose_change_blends_from_what_was_drawn_over_a_tenth_of_a_second()
    {
        var (engine, animator, figure) = Fixture(12, false);
        // Drawing idle first matters: the blend starts from the pose last drawn, so this call sets
        // its starting point.
        var idle = Draw(figure, engine);
        animator.Play("attack3");
        // A single step is 1/60 second, about a sixth of the blend.
        engine.Step();
        var early = Draw(figure, engine);
        Run(engine, 0.15);
        var late = Draw(figure, engine);
        Run(engine, 0.05);
        var later = Draw(figure, engine);

        // The kicking foot is the lowest-right point of the front leg; track the furthest-forward point drawn.
        static float Reach(RecordingCanvas c) => c.Calls.Where(k => k.Kind == "line").Max(k => Math.Max(k.A.X, k.B.X));
        Assert.True(Reach(early) > Reach(idle) - 0.01f);
        Assert.True(Reach(early) < Reach(late) - 0.1f, "the first frame after a change should still be close to the old pose");
        // At 10 steps after the change, about 0.167 seconds, the blend is over, so three more
        // steps must leave the reach the same to two decimals.
        Assert.Equal(Reach(late), Reach(later), 2);
    }

    [Fact]
    public void Opponents_face_the_other_way()
    {
        var (e1, a1, player) = Fixture(12, false);
        var (e2, a2, opponent) = Fixture(12, true);
        a1.Play("attack1");
        a2.Play("attack1");
        Run(e1, 0.15);
        Run(e2, 0.15);
        var p = Draw(player, e1);
        var o = Draw(opponent, e2);
        Assert.True(p.MeanX > 0.05f);
        // Both canvases keep Facing at 1, so the mirroring must come from the figure itself and
        // not from the canvas.
        Assert.Equal(-p.MeanX, o.MeanX, 3);
    }

    [Fact]
    public void A_blast_copied_from_a_template_late_in_a_fight_plays_from_its_start()
    {
        var list = new SceneList();
        GameObject template = null!;
        list.Add("fight", s =>
        {
            template = new GameObject("explosao") { IsTemplate = true };
            template.AddComponent(new Animator("explosao"));
            template.AddComponent(Art.Figure(38, true));
            s.Add(template);
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(0);
        // Three seconds pass before the copy is made. A blast timed from the scene's start, or
        // from the template's, would already be over when the copy appears.
        Run(engine, 3);
        var copy = engine.Scene.Instantiate(template, new Vector2(2, 0), 0);
        Run(engine, 0.2);
        var figure = copy.GetComponent<WorldPainter>()!;
        // The fireball: big warm circles.
        static int Blast(RecordingCanvas c) => c.Calls.Count(k => k.Kind == "circle" && k.Size > 0.5f && k.Colour.R == 255 && k.Colour.A > 60);
        Assert.True(Blast(Draw(figure, engine)) >= 2);
        Run(engine, 2);
        // Two more seconds let the blast burn out, which also shows that it does not loop.
        Assert.Equal(0, Blast(Draw(figure, engine)));
    }

    /// <summary>
    /// Discards the calls, since the recorder's growing list would itself allocate and spoil the
    /// measurement.
    /// </summary>
    sealed class SilentCanvas : IWorldCanvas
    {
        public float Facing => 1;
        public double Time { get; set; }
        public void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0) { }
        public void Circle(Vector2 centre, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint) { }
        public void Text(string text, Vector2 position, float size, Color c) { }
    }

    [Fact]
    public void Painting_allocates_nothing_frame_after_frame()
    {
        var (engine, animator, figure) = Fixture(38, true);
        var canvas = new SilentCanvas();
        long allocated = 0;
        // "running" comes first in States and again at the end, so returning to a state seen
        // before is measured too.
        foreach (var state in States.Append("idle").Append("running"))
        {
            animator.Play(state);
            for (int k = 0; k < 20; k++)
            {
                engine.Step();
                canvas.Time = engine.Time;
                // The counter is read right around Paint, so allocations by the engine step or by
                // changing state are left out. It covers the current thread only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                figure.Paint(canvas);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_figure_without_an_animator_stands_idle()
    {
        var list = new SceneList();
        WorldPainter figure = null!;
        // The figure is added with no animator beside it, so painting must cope without a state to
        // read.
        list.Add("bare", s => s.Add("fighter", figure = Art.Figure(3, false)));
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        engine.Step();
        Assert.NotEmpty(Draw(figure, engine).Calls);
    }
}
