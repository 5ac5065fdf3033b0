/*
 * Tests what a player can tell apart on the screen, partly from the cast's colours and partly from
 * running scenes. The scene tests load an arena through Play, run one frame so that the fighters
 * stand in it, then measure positions or repaint a figure. Two recording canvases stand in for the
 * screen: RecordingCanvas gives the colours a figure uses, and Canvas2D counts lines to detect
 * lightning.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Tests.Shell;
using Skybout.Game.Practice;

namespace Skybout.Game.Tests.Content;

/// <summary>A fight reads at a glance: two of the same fighter told apart, outlines, the dummy out of the way, the storm alive.</summary>
public class ReadabilityTests
{
    [Fact]
    public void A_mirror_match_dresses_the_opponent_in_the_other_palette_and_every_fighter_has_a_contrasting_outline()
    {
        for (int i = 0; i < Cast.Count; i++)
        {
            var look = Cast.Get(i).Look;
            var other = Cast.Mirror(look);
            Assert.True(Cast.Distance(look.Outfit, other.Outfit) >= Cast.MirrorDistance, $"fighter {i}: the mirror's outfit {other.Outfit} is too close to {look.Outfit}");
            // The trim may differ by half as much as the outfit, and the skin has to stay the
            // same.
            Assert.True(Cast.Distance(look.Trim, other.Trim) >= Cast.MirrorDistance / 2, $"fighter {i}: trim");
            Assert.Equal(look.Skin, other.Skin);
            float outline = Tone.Luminance(FighterFigure.OutlineOf(look)), outfit = Tone.Luminance(look.Outfit);
            // The outline may be lighter or darker than the outfit, as long as the luminances lie
            // 0.3 apart.
            Assert.True(MathF.Abs(outline - outfit) >= 0.3f, $"fighter {i}: outline {outline:0.00} against its outfit {outfit:0.00}");
        }
    }

    [Fact]
    public void In_a_mirror_match_the_opponent_is_drawn_in_other_colours_than_the_player()
    {
        var play = new Play().Do("pref player_index 7", "pref enemy_index 7", "load battle_arena6", "frames 1");
        var (player, opponent) = Skybout.Game.Show.CallOuts.Fighters(play.Engine.Scene);
        Assert.DoesNotContain(Colours(opponent!), c => c == Cast.Get(7).Look.Outfit);
        Assert.Contains(Cast.Get(7).Look.Outfit, Colours(player!));

        // The counter-check: against a different fighter the opponent keeps its own outfit, so the
        // other palette is not simply worn by every opponent.
        play.Do("pref enemy_index 8", "load battle_arena6", "frames 1");
        (_, opponent) = Skybout.Game.Show.CallOuts.Fighters(play.Engine.Scene);
        Assert.Contains(Cast.Get(8).Look.Outfit, Colours(opponent!));
    }

    /// <summary>
    /// Paints the figure once and collects its colours. Alpha is forced to 255 so that a
    /// translucent shape still matches the opaque outfit colour.
    /// </summary>
    static HashSet<Color> Colours(GameObject fighter)
    {
        var canvas = new RecordingCanvas();
        fighter.GetComponent<FighterFigure>()!.Paint(canvas);
        return canvas.Calls.Select(s => s.Colour.WithAlpha(255)).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(FightCameraArenas))]
    public void The_sparring_dummy_stands_clear_of_both_fighters_at_the_start_and_behind_them(string arena)
    {
        var play = new Play().Do("load " + arena, "frames 1");
        var dummy = play.Find<DummyLook>();
        var at = dummy.Owner.Position;
        // The dummy's extent around its position, 1.24 wide and 2.25 high; it has to follow the
        // dummy's drawing if that changes size.
        var box = new WorldBox(at + new Vector2(-0.62f, -1.05f), at + new Vector2(0.62f, 1.2f));
        var (player, opponent) = Skybout.Game.Show.CallOuts.Fighters(play.Engine.Scene);
        foreach (var f in new[] { player!, opponent! })
        {
            // The figure as drawn: the collider grown from its feet by the figure's scale.
            var body = FightFraming.BodyOf(f)!.Value;
            // Width grows evenly to both sides and height only upwards from Min.Y. At a scale of
            // 1.5, a 1 by 2 collider would give a box 1.5 wide and 3 high on the same floor.
            float half = body.Width * ArenaKit.FigureScale / 2;
            var drawn = new WorldBox(new Vector2(body.Centre.X - half, body.Min.Y), new Vector2(body.Centre.X + half, body.Min.Y + body.Height * ArenaKit.FigureScale));
            Assert.False(box.Overlaps(drawn), $"the dummy at {at} overlaps {f.Name}");
            // A lower Depth is drawn earlier and so lies behind.
            Assert.True(dummy.Depth < f.GetComponent<FighterFigure>()!.Depth, $"the dummy is drawn over {f.Name}");
        }
    }

    [Theory]
    [InlineData("battle_arena6")]
    [InlineData("versus")]
    [InlineData("scene_05")]
    public void The_floor_shade_runs_under_all_the_camera_may_show(string scene)
    {
        // It used to stop 2 units short of the walls' outer faces: a fighter at a wall saw a seam across the floor.
        var play = new Play().Do("load " + scene, "frames 1");
        var floor = play.Engine.Scene.Objects.Single(o => o.Name == "Floor");
        var shade = floor.GetComponent<ShapeRenderer>()!;
        var room = play.Engine.Scene.Framing!.Bounds;
        // Half the size to each side of the floor's centre: a shade 40 wide at 0 covers -20 to 20,
        // and the camera's bounds must lie within that.
        Assert.True(floor.Position.X - shade.Size.X / 2 <= room.Min.X && floor.Position.X + shade.Size.X / 2 >= room.Max.X,
            $"the shade spans {shade.Size.X} around {floor.Position.X}; the camera may show {room.Min.X}..{room.Max.X}");
    }

    /// <summary>
    /// Built from the game's own arena list, so a new arena is tested without a change here.
    /// </summary>
    public static TheoryData<string> FightCameraArenas() => [.. Skybout.Game.Scenes.Arenas.All.Select(a => a.Scene)];

    [Fact]
    public void The_storms_lightning_flickers_now_and_then_instead_of_standing_in_the_sky()
    {
        // Moods index the list by their enum value, so the order of the pictures must follow the
        // enum.
        var storm = Art.Backgrounds(BackdropTheme.Skyring)[(int)Mood.Storm];
        Assert.NotNull(storm.Painter);
        Assert.Null(Art.Backgrounds(BackdropTheme.Skyring)[(int)Mood.Day].Painter);
        int lit = 0, changes = 0;
        bool was = false;
        // Plays 1200 frames, 20 seconds at 60 a second. The painter gets its time as an argument,
        // so no engine has to run.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // A new canvas for each frame, so Lines tells of this frame alone.
            var canvas = new Canvas2D();
            storm.Painter!(canvas, new Rect(0, 0, 1280, 720), frame / 60f);
            bool on = canvas.Lines > 0;
            if (on) lit++;
            if (on != was) changes++;
            was = on;
        }
        // Dark most of the time; each strike flickers on, off and on again.
        Assert.InRange(lit, 20, 200);
        // On, off, on and off again makes four changes, so 16 stand for four strikes.
        Assert.True(changes >= 4 * 4, $"only {changes} changes of light in 20 s");
    }

    /// <summary>
    /// Counts lines and ignores other shapes. Lightning must therefore stay the only thing the
    /// storm's painter draws with Line, or dark frames would count as lit.
    /// </summary>
    sealed class Canvas2D : ICanvas
    {
        public int Lines;
        public double Time => 0;
        public void Rect(Rect r, Color c) { }
        public void RectOutline(Rect r, float thickness, Color c) { }
        public void RoundedRect(Rect r, float roundness, Color c) { }
        public void Circle(Vector2 centre, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Lines++;
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Text(string text, Vector2 position, float size, Color c) { }
        public float MeasureText(string text, float size) => 0;
        public void Sprite(Sprite sprite, Rect r, Color tint, bool flipX) { }
    }
}
