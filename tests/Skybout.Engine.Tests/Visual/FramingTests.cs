/*
 * Tests how a Framing rule picks a scene's view: it fits the subjects with margins, keeps to the
 * room, eases its zoom and ignores small moves. Stage builds and starts an engine with the rule
 * and its subjects, so a first view can be read before a step. The tests then move subjects by
 * hand, call Step and read engine.Scene.View. AssertHolds rebuilds the 1 by 2 box that Collect
 * hands to the rule, so the two sizes must change together. The last test has no rule and checks
 * the camera component and the state line.
 */
using System.Numerics;
using System.Text.Json;

namespace Skybout.Engine.Tests.Visual;

/// <summary>The engine's camera: what a frame shows, worked out in the step, the same wherever it runs.</summary>
public class FramingTests
{
    /// <summary>Frames the boxes of every object named "subject" (1 wide, 2 tall around its position).</summary>
    sealed class Subjects : Framing
    {
        /// <summary>
        /// Passes a broken position on as it is, so leaving it out is up to the base class.
        /// Inactive objects are skipped here.
        /// </summary>
        protected override void Collect(Scene scene, List<WorldBox> boxes)
        {
            foreach (var o in scene.Objects)
                if (o.ActiveInScene && o.Name == "subject") boxes.Add(WorldBox.Around(o.Position, new Vector2(1, 2)));
        }
    }

    /// <summary>
    /// 36 wide and 19.6 tall. A view 19.6 high is 19.6 * 16 / 9 = 34.8 wide, so the room's height
    /// runs out before its width and caps the zoom.
    /// </summary>
    static readonly WorldBox Room = new(new Vector2(-18, -10), new Vector2(18, 9.6f));

    static Subjects Rule() => new() { Bounds = Room, ClosestHeight = 6f, Ground = -8f };

    /// <summary>
    /// The scene's builder fills the array, so the objects can be used only once Start has built
    /// the scene.
    /// </summary>
    static (GameEngine Engine, GameObject[] Subjects) Stage(Framing rule, params Vector2[] at)
    {
        var objects = new GameObject[at.Length];
        var engine = Fixture.Engine(("arena", s =>
        {
            s.Framing = rule;
            for (int i = 0; i < at.Length; i++) objects[i] = s.Add(new GameObject("subject") { LocalPosition = at[i] });
        }));
        engine.Start(0);
        return (engine, objects);
    }

    /// <summary>
    /// The margin is a share of the view's own width and height, less 0.001 so that rounding does
    /// not fail a body lying exactly on it.
    /// </summary>
    static void AssertHolds(ViewRect v, GameObject o, float margin)
    {
        var b = WorldBox.Around(o.Position, new Vector2(1, 2));
        float mx = margin * v.Width - 1e-3f, my = margin * v.Height - 1e-3f;
        Assert.True(b.Min.X >= v.Left + mx && b.Max.X <= v.Right - mx && b.Min.Y >= v.Bottom + my && b.Max.Y <= v.Top - my,
            $"{b} is not inside {v} with a margin of {margin:P0}");
    }

    /// <summary>
    /// At -6 and 6 the boxes span 13, which with 5% free at each side needs 13 / 0.9 = 14.4 of
    /// width, or 8.1 of height. At -16.5 and 16.5 they span 34 and would need 21.3 of height, so
    /// the room caps it at 19.6; that leaves 0.42 of 34.8 at each side, about 1.2%.
    /// </summary>
    [Theory]
    // Close together: the closest view, its bottom a tenth below the ground.
    [InlineData(-1f, 1f, 6f, 0.05f)]
    // Apart: just wide enough for both with 5% of the width at each side.
    [InlineData(-6f, 6f, 13f / 0.9f / ViewRect.Aspect, 0.05f)]
    // At the walls: as wide as the room lets it be, the margins narrower (never past the walls).
    [InlineData(-16.5f, 16.5f, 19.6f, 0.01f)]
    public void A_scene_starts_framed_at_once(float left, float right, float height, float margin)
    {
        var (engine, subjects) = Stage(Rule(), new Vector2(left, -7), new Vector2(right, -7));
        var v = engine.Scene.View;
        Assert.Equal(height, v.Height, 3);
        Assert.Equal(v.Height * ViewRect.Aspect, v.Width, 3);
        foreach (var s in subjects) AssertHolds(v, s, margin);
        Assert.True(v.Left >= Room.Min.X - 1e-4f && v.Right <= Room.Max.X + 1e-4f && v.Bottom >= Room.Min.Y - 1e-4f && v.Top <= Room.Max.Y + 1e-4f, $"{v} shows past the room");
        if (height < 7) Assert.Equal(-8f - 0.1f * v.Height, v.Bottom, 3);
    }

    [Fact]
    public void Subjects_that_run_apart_and_together_stay_inside_and_the_zoom_changes_a_few_per_cent_a_frame_at_most()
    {
        var (engine, s) = Stage(Rule(), new Vector2(-1, -7), new Vector2(1, -7));
        var rng = new Random(5);
        float vx = 0.25f, vy = 0;
        var before = engine.Scene.View;
        int pushed = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            // One walks and flies about the room at a fighter's pace; the other follows slower.
            if (frame % 40 == 0) (vx, vy) = (rng.NextSingle() * 0.54f - 0.27f, rng.Next(3) == 0 ? rng.NextSingle() * 0.3f - 0.15f : 0);
            var p = s[0].Position + new Vector2(vx, vy);
            s[0].Position = new Vector2(Math.Clamp(p.X, -16.5f, 16.5f), Math.Clamp(p.Y, -7f, 7.6f));
            var q = s[1].Position;
            // The small offset keeps Normalize from giving NaN when the two meet; the step is then
            // 0 long anyway. Min stops the follower at its target instead of past it.
            s[1].Position = q + Vector2.Normalize(s[0].Position - q + new Vector2(1e-3f, 0)) * MathF.Min(0.1f, Vector2.Distance(q, s[0].Position));
            engine.Step();
            var v = engine.Scene.View;
            AssertHolds(v, s[0], 0.05f);
            AssertHolds(v, s[1], 0.05f);
            float change = MathF.Abs(v.Height / before.Height - 1);
            if (change > 0.04f + 1e-4f) pushed++;
            Assert.True(change < 0.1f, $"frame {frame}: the height went from {before.Height} to {v.Height}");
            before = v;
        }
        // Only a pair parting faster than the easing ever pushes the zoom past its step.
        Assert.True(pushed < 30, $"{pushed} frames changed the zoom by more than 4%");
    }

    [Fact]
    public void Small_moves_inside_the_dead_zone_leave_the_view_still()
    {
        var (engine, s) = Stage(Rule(), new Vector2(-3, -7), new Vector2(3, -7));
        engine.Steps(5);
        var start = engine.Scene.View;
        for (int frame = 0; frame < 120; frame++)
        {
            // The boxes span at most 7.1, which fits the closest view, so the zoom has no cause to
            // change. Only the pair's middle shifts, by 0.05 to either side, and the dead zone has
            // to absorb that.
            s[0].Position = new Vector2(-3 + (frame % 2 == 0 ? 0.1f : -0.1f), -7);
            engine.Step();
            Assert.Equal(start, engine.Scene.View);
        }
    }

    [Fact]
    public void A_close_up_is_eased_into_and_then_held_while_the_subjects_fit_it()
    {
        var rule = new Subjects { Bounds = Room, ClosestHeight = 6f, Ground = -8f, CloseSpan = 9f, CloseHeight = 7.5f };
        var (engine, s) = Stage(rule, new Vector2(-15, -7), new Vector2(15, -7));
        Assert.True(engine.Scene.View.Height > 15);
        // Both step within 8 of each other at once: the view comes in at its easing's pace, never in one jump.
        s[0].Position = new Vector2(-4, -7);
        s[1].Position = new Vector2(4, -7);
        var before = engine.Scene.View;
        int frames = 0;
        for (; frames < 120 && engine.Scene.View.Height > 7.5f + 1e-4f; frames++)
        {
            engine.Step();
            var v = engine.Scene.View;
            Assert.InRange(v.Height / before.Height, 1 - rule.MaxZoomStep - 1e-4f, 1f);
            AssertHolds(v, s[0], 0.05f);
            before = v;
        }
        // The view starts about 19.4 high; at 4% a frame it takes some 24 frames to reach 7.5.
        Assert.InRange(frames, 10, 60);
        engine.Steps(30);
        Assert.True(engine.Scene.View.Height <= 7.5f + 1e-4f, $"{engine.Scene.View}");
    }

    [Fact]
    public void A_flier_coming_down_beside_the_other_is_eased_into_the_close_up()
    {
        // Within the close span across, far apart in height: no close-up until the flier comes down, then no jump.
        var rule = new Subjects { Bounds = Room, ClosestHeight = 4.5f, Ground = -8f, TopMargin = 0.2f, CloseSpan = 9f, CloseHeight = 5.7f, CloseLead = 12f };
        // The boxes reach from -8 to 5, and 13 of height with 5% free below and 20% above needs 13
        // / 0.75 = 17.3.
        var (engine, s) = Stage(rule, new Vector2(-2, -7), new Vector2(2, 4));
        engine.Steps(60);
        var before = engine.Scene.View;
        for (int frame = 0; frame < 120; frame++)
        {
            s[1].Position = new Vector2(2, MathF.Max(-7, s[1].Position.Y - 0.2f));
            engine.Step();
            var v = engine.Scene.View;
            Assert.True(v.Height / before.Height >= 1 - rule.MaxZoomStep - 1e-4f, $"frame {frame}: the height went from {before.Height} to {v.Height}");
            AssertHolds(v, s[1], 0.05f);
            before = v;
        }
        Assert.True(before.Height <= 5.7f + 1e-4f, $"{before}");
    }

    [Fact]
    public void Subjects_running_at_each_other_find_the_view_close_when_they_come_within_the_close_span()
    {
        var rule = new Subjects { Bounds = Room, ClosestHeight = 4.5f, Ground = -8f, CloseSpan = 9f, CloseHeight = 5.7f, CloseLead = 12f };
        var (engine, s) = Stage(rule, new Vector2(-13, -7), new Vector2(13, -7));
        engine.Steps(60);
        var before = engine.Scene.View;
        // A fighter's and a chaser's top speeds, at each other: 28 units a second. The view comes in with them at
        // its easing's pace, and is close a few frames after they are.
        int closeFor = 0;
        // The gap closes by 28 / 60 = 0.47 a frame. At a span of 9 that is over 5%, more than a 4%
        // zoom step, so a view that only followed the pair would fall behind.
        while (s[1].Position.X - s[0].Position.X > 2)
        {
            s[0].Position += new Vector2(16 / 60f, 0);
            s[1].Position -= new Vector2(12 / 60f, 0);
            engine.Step();
            var v = engine.Scene.View;
            Assert.True(MathF.Abs(v.Height / before.Height - 1) <= rule.MaxZoomStep + 1e-4f, $"{s[1].Position.X - s[0].Position.X:0.00} apart: the height went from {before.Height} to {v.Height}");
            // The count rises only while the two are within 8, as && stops before it otherwise.
            // The first four such frames are let off; from the fifth the view must be close.
            if (s[1].Position.X - s[0].Position.X <= 8 && ++closeFor > 4) Assert.True(v.Height <= 5.7f + 1e-4f, $"{v}");
            AssertHolds(v, s[0], 0.05f);
            before = v;
        }
    }

    [Fact]
    public void Without_subjects_the_view_stays_and_a_scene_starts_on_all_of_the_bounds_and_broken_positions_are_left_out()
    {
        // No positions, so nothing to frame: the view takes the room's full height around its
        // centre, which shows 34.8 of its 36 of width.
        var (engine, s) = Stage(Rule());
        Assert.Equal(ViewRect.OfHeight(Room.Centre, 19.6f), engine.Scene.View);

        (engine, s) = Stage(Rule(), new Vector2(2, -7), new Vector2(float.NaN, 0));
        var v = engine.Scene.View;
        Assert.True(v.IsFinite);
        AssertHolds(v, s[0], 0.05f);
        // Leaves only the NaN subject active, so the rule has no usable box and the view has to
        // stay.
        s[0].SetActive(false);
        engine.Steps(10);
        Assert.Equal(v, engine.Scene.View);
    }

    [Fact]
    public void The_top_margin_keeps_a_high_subject_clear_of_what_is_drawn_over_the_top()
    {
        var rule = new Subjects { Bounds = Room, ClosestHeight = 6f, Ground = -8f, TopMargin = 0.2f };
        // The boxes reach from -8 to 1, so the view is 9 / 0.75 = 12 high, its top at 1 + 2.4 =
        // 3.4 and its bottom at -8.6.
        var (engine, s) = Stage(rule, new Vector2(0, -7), new Vector2(2, 0));
        var v = engine.Scene.View;
        Assert.Equal(1f, v.Top - 0.2f * v.Height, 3);
        Assert.Equal(-8f, v.Bottom + 0.05f * v.Height, 3);
    }

    [Fact]
    public void Under_the_ceiling_the_top_margin_gives_way_to_the_common_one_and_no_further()
    {
        // A fight's close-up: a wide margin above for what is drawn over the top, held close.
        var rule = new Subjects { Bounds = Room, ClosestHeight = 4.8f, Ground = -8f, TopMargin = 0.2f, CloseSpan = 9f, CloseHeight = 5.7f };
        var (engine, s) = Stage(rule, new Vector2(-16, -7), new Vector2(-9, -7));
        // Both fly up into the corner under the ceiling (its underside at 8.6), one closing in on the other.
        for (int frame = 0; frame < 240; frame++)
        {
            // At y 7.6 the body's top is at 8.6, 1 below the room's. In a view 5.7 high the 20%
            // margin would be 1.14 and cannot fit, while 5% is 0.29 and can. Both have arrived
            // after 110 frames; the rest let the view settle.
            s[0].Position = new Vector2(-16.5f, MathF.Min(7.6f, s[0].Position.Y + 0.27f));
            s[1].Position = new Vector2(MathF.Max(-14.5f, s[1].Position.X - 0.05f), MathF.Min(7.6f, s[1].Position.Y + 0.2f));
            engine.Step();
            AssertHolds(engine.Scene.View, s[0], 0.05f);
            AssertHolds(engine.Scene.View, s[1], 0.05f);
        }
        Assert.Equal(Room.Max.Y, engine.Scene.View.Top, 3);
    }

    [Fact]
    public void Outside_the_bounds_a_subject_is_still_shown()
    {
        // The boxes span 36, from -5.5 to 30.5, wider than the 34.8 a view held to the room can
        // show, so here the subjects must win over the bounds.
        var (engine, s) = Stage(Rule(), new Vector2(-5, -7), new Vector2(30, -7));
        AssertHolds(engine.Scene.View, s[0], 0f);
        AssertHolds(engine.Scene.View, s[1], 0f);
    }

    [Fact]
    public void Paused_frames_leave_the_view_where_it_was()
    {
        var (engine, s) = Stage(Rule(), new Vector2(-1, -7), new Vector2(1, -7));
        var v = engine.Scene.View;
        engine.Pause("menu");
        // Puts the body far past the right edge of the 10.7 wide view, so only the pause can
        // explain a still view, and the first step after Resume has to change it.
        s[1].Position = new Vector2(12, -7);
        engine.Steps(5);
        Assert.Equal(v, engine.Scene.View);
        engine.Resume("menu");
        engine.Step();
        Assert.NotEqual(v, engine.Scene.View);
    }

    [Fact]
    public void Without_a_rule_the_view_is_the_cameras_and_the_state_line_shows_it()
    {
        Camera? cam = null;
        var engine = Fixture.Engine(("stage", s =>
        {
            var o = s.Add(new GameObject("Main Camera") { LocalPosition = new Vector2(4, 3) });
            cam = o.AddComponent(new Camera { ViewHeight = 12 });
            s.Add(new GameObject("Crate") { LocalPosition = new Vector2(1, 0) }).AddComponent(new BoxCollider(2.5f, 0.5f));
        }));
        engine.Start(0);
        cam!.Owner.Position = new Vector2(7, 3);
        engine.Step();
        var state = JsonDocument.Parse(StateWriter.Write(engine)).RootElement;
        var camera = state.GetProperty("camera");
        // The width follows from the camera's height: 12 * 16 / 9, expected in the state line as
        // 21.33333.
        Assert.Equal((7.0, 3.0, Math.Round(12 * 16 / 9.0, 5), 12.0),
            (camera.GetProperty("x").GetDouble(), camera.GetProperty("y").GetDouble(), camera.GetProperty("width").GetDouble(), camera.GetProperty("height").GetDouble()));
        var crate = state.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "Crate");
        var fields = crate.GetProperty("components")[0].GetProperty("fields");
        Assert.Equal((2.5, 0.5), (fields.GetProperty("Width").GetDouble(), fields.GetProperty("Height").GetDouble()));

        var empty = Fixture.Engine(("menu", _ => { }));
        empty.Start(0);
        Assert.Equal(ViewRect.Default, empty.Scene.View);
    }
}
