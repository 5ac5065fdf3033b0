using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Scenes;

namespace Skybout.Game.Tests.Story;

/// <summary>The story's words and pictures: every level has its page, and everything painted stays on screen.</summary>
public class StoryContentTests
{
    /// <summary>A canvas that measures text about as wide as the game's font and remembers what was drawn.</summary>
    sealed class MeasuringCanvas : ICanvas
    {
        public readonly List<(string Text, float X, float Width, float Size)> Texts = new();
        public int Shapes;
        /// <summary>
        /// Time stands still, so whatever moves in a painting must come from the time passed to
        /// Paint.
        /// </summary>
        public double Time => 0;
        public void Rect(Rect r, Color c) => Shapes++;
        public void RectOutline(Rect r, float thickness, Color c) => Shapes++;
        public void RoundedRect(Rect r, float roundness, Color c) => Shapes++;
        public void Circle(Vector2 centre, float radius, Color c) => Shapes++;
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Shapes++;
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes++;
        public void Text(string text, Vector2 position, float size, Color c) => Texts.Add((text, position.X, MeasureText(text, size), size));
        /// <summary>
        /// Width grows with the character count alone: ten characters at size 28 measure 156.8,
        /// whichever letters they are.
        /// </summary>
        public float MeasureText(string text, float size) => text.Length * size * 0.56f;
        public void Sprite(Sprite sprite, Rect r, Color tint, bool flipX) => Shapes++;
    }

    /// <summary>Characters a second a player can read.</summary>
    const float ReadingSpeed = 38;

    [Fact]
    public void Every_clip_gives_each_caption_time_to_be_read()
    {
        // Words and durations live in separate tables and are paired by index, so both must keep
        // the same order.
        var clips = new List<(StoryText.Clip Text, float Duration)>();
        for (int i = 0; i < 5; i++) clips.Add((StoryText.TournamentOne[i], Skybout.Game.Story.StoryTables.TournamentOne[i].Delay));
        for (int i = 0; i < 12; i++) clips.Add((StoryText.TournamentTwo[i], Skybout.Game.Story.StoryTables.TournamentTwo[i].Delay));
        foreach (var (text, duration) in clips)
        {
            // The title card takes the first 3 s and the bout card the last 2 s.
            float share = (duration - 5) / text.Captions.Length;
            // Captions share the remaining time equally. A 17 s clip with three captions would
            // give each 4 s, enough for 152 characters, counted after the cast's names are filled
            // in.
            foreach (var c in text.Captions)
                Assert.True(StoryText.Names(c).Length / share <= ReadingSpeed, $"{text.Title}: \"{c}\" goes by too fast");
        }
    }

    [Fact]
    public void Every_level_and_the_epilogue_has_its_page_with_the_names_of_the_cast()
    {
        var headings = new HashSet<string>();
        for (int level = 1; level <= 34; level++)
        {
            var page = StoryText.PreScene(level);
            Assert.True(headings.Add(page.Heading), $"level {level} repeats a heading");
            Assert.NotEmpty(page.Captions);
            // A brace left after Names has run means a placeholder that matched no member of the
            // cast.
            foreach (var c in page.Captions) Assert.DoesNotContain("{", StoryText.Names(c), StringComparison.Ordinal);
            // Each caption stays long enough to be read at a brisk pace.
            float share = StoryScenes.Duration(level) / page.Captions.Length;
            // A page has no title or bout card, so its whole duration is shared: 20 s over four
            // captions would allow 190 characters each.
            foreach (var c in page.Captions)
                Assert.True(StoryText.Names(c).Length / share <= ReadingSpeed, $"level {level}: \"{c}\" goes by too fast");
        }
    }

    [Fact]
    public void Chapter_two_pages_show_the_pair_that_fights()
    {
        foreach (var row in Skybout.Game.Story.StoryTables.ChapterTwo)
        {
            // A row with a negative Player has no pair to compare with the page, so it is skipped.
            if (row.Player < 0) continue;
            var page = StoryText.PreScene(row.Level);
            Assert.Equal((row.Player, row.Enemy), (page.Left, page.Right));
        }
    }

    [Theory]
    [InlineData("scene_05")]
    [InlineData("scene_17")]
    public void A_trials_wave_banner_keeps_clear_of_the_heros_bar_face_and_name(string trial)
    {
        var play = new Skybout.Game.Tests.Shell.Play().Do("load " + trial, "frames 1");
        // First throws when no object has the name, so renaming a HUD part fails the test instead
        // of quietly dropping that part from it.
        Rect RectOf(string name) => play.Engine.Scene.Objects.First(o => o.Name == name).GetComponent<UIElement>()!.Rect;
        string[] hud = ["PlayerHealthBar", "Frame", "HeroFrame", "HeroPortrait", "HeroNamePlate", "HeroName"];
        foreach (var banner in new[] { "CaptionPanel", "TrialCaption" })
            foreach (var part in hud)
            {
                var (a, b) = (RectOf(banner), RectOf(part));
                // The comparisons are strict, so rectangles that merely touch pass: a part ending
                // at 100 does not overlap a banner starting at 100.
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{banner} {a} overlaps {part} {b}");
            }
        Assert.StartsWith("Wave 1 of", play.Engine.Scene.Objects.First(o => o.Name == "TrialCaption").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Every_clip_paints_its_title_captions_and_names_inside_the_screen()
    {
        var clips = new List<VideoClip>();
        // Clips are numbered from 1, unlike the zero-based tables of words and delays.
        for (int i = 1; i <= 5; i++) clips.Add(StoryClips.TournamentOne(i));
        for (int i = 1; i <= 12; i++) clips.Add(StoryClips.TournamentTwo(i));
        foreach (var clip in clips)
        {
            var canvas = new MeasuringCanvas();
            // Sampling four times a second catches captions that come and go, and the extra second
            // covers painting after the clip's end. A step of 0.25 is exact in binary, so t does
            // not drift.
            for (double t = 0; t <= clip.Duration + 1; t += 0.25) clip.Paint(canvas, new Rect(0, 0, 1280, 720), t);
            Assert.True(canvas.Shapes > 0);
            Assert.NotEmpty(canvas.Texts);
            foreach (var (text, x, width, size) in canvas.Texts)
            {
                Assert.True(x >= 0 && x + width <= 1280, $"{clip.Name}: \"{text}\" runs off the screen");
                Assert.True(size >= 28, $"{clip.Name}: \"{text}\" is too small to read");
                Assert.DoesNotContain("{", text, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Used where allocations are counted: the list in MeasuringCanvas would grow as text is drawn
    /// and spoil the measurement.
    /// </summary>
    sealed class NullCanvas : ICanvas
    {
        public double Time => 0;
        public void Rect(Rect r, Color c) { }
        public void RectOutline(Rect r, float thickness, Color c) { }
        public void RoundedRect(Rect r, float roundness, Color c) { }
        public void Circle(Vector2 centre, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Text(string text, Vector2 position, float size, Color c) { }
        public float MeasureText(string text, float size) => text.Length * size * 0.5f;
        public void Sprite(Sprite sprite, Rect r, Color tint, bool flipX) { }
    }

    [Fact]
    public void Painting_a_clip_or_a_sky_allocates_nothing()
    {
        var canvas = new NullCanvas();
        var screen = new Rect(0, 0, 1280, 720);
        var clips = new List<VideoClip> { StoryClips.TournamentOne(1), StoryClips.TournamentOne(5), StoryClips.TournamentTwo(7) };
        var sky = StoryArt.Backdrop(StoryArt.Dusk);
        // Paints at 60 frames a second, the clips for their full length and the sky for ten
        // seconds, so an allocation made only at some moment of a clip is still met.
        void PaintAll()
        {
            foreach (var clip in clips)
                for (double t = 0; t < clip.Duration; t += 1 / 60.0) clip.Paint(canvas, screen, t);
            for (int i = 0; i < 600; i++) sky.Painter!(canvas, screen, i / 60f);
        }
        // A first pass fills the shared caches (whichever thread gets there first pays); the second must cost nothing.
        PaintAll();
        // The counter belongs to the current thread, so tests running elsewhere do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PaintAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_story_skies_paint_on_any_thread_and_every_time()
    {
        // Each iteration has its own canvas, because the list inside is not thread-safe; the
        // painters and whatever they share are what is under test. The levels run from 0 to 35, so
        // ForLevel must also answer just outside the story's 1 to 34.
        Parallel.For(0, 8, i =>
        {
            var canvas = new MeasuringCanvas();
            var sprite = StoryArt.Backdrop(StoryArt.ForLevel(i * 5));
            sprite.Painter!(canvas, new Rect(0, 0, 1280, 720), i * 10f);
            Assert.True(canvas.Shapes > 10);
        });
    }
}
