/*
 * Draws the selection screen through a hidden window and reads the pixels back, to see what the
 * fighter panel shows for each highlight. The highlight is handed to the renderer and not to the
 * engine, so the state written before the drawing must equal the one written after. A second test
 * checks how TextLayout.Fit shortens a name to a width measured with the renderer's own font. The
 * tests run through SharedWindow.Run, and each makes its own engine and host.
 */
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The selection screens' fighter panel, drawn from the window's highlight and nothing of the game's.</summary>
[Collection(WindowCollection.Name)]
public class PreviewPanelTests
{
    [WindowFact]
    public void The_panel_shows_the_card_under_the_pointer_else_the_focused_one_and_the_game_never_sees_which() => SharedWindow.Run(() =>
    {
        var engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        // With no ads filled, none can come up over the panel.
        engine.Ads.Fill = AdFill.Never;
        engine.Start(engine.SceneList.Find("Menu_battle6"));
        // All stepping is done before the state is noted. From here on the engine is only drawn,
        // so a changed state could only come from the drawing.
        for (int i = 0; i < 3; i++) engine.Step();
        var before = StateWriter.Write(engine);
        var panel = engine.Scene.FindComponent<PreviewPanel>()!;
        // Single also fails the test if a card is missing or there twice.
        Button Card(int i) => engine.Scene.FindComponents<Button>().Single(b => b.OnClick == "player" + i);
        var back = engine.Scene.FindComponents<Button>().Single(b => b.OnClick == "reset");

        using var host = new WindowHost(engine, hidden: true, withAudio: false);
        // Draws the screen with this highlight and returns a sample of the panel's pixels, in a
        // fixed order, so that two results can be compared one by one.
        uint[] Shown(ButtonHighlight highlight)
        {
            host.Renderer.Highlight = highlight;
            // Twice: the second frame is drawn over the still layer the first one made.
            for (int k = 0; k < 2; k++)
            {
                BeginDrawing();
                host.Renderer.DrawFrame(engine);
                EndDrawing();
            }
            var img = LoadImageFromTexture(host.Renderer.Target.Texture);
            try
            {
                // A render texture is read back upside down; turned over, its rows match the
                // panel's canvas coordinates.
                ImageFlipVertical(ref img);
                var r = panel.Rect;
                var px = new List<uint>();
                // Leaves out an 8 pixel rim and takes every third pixel both ways, enough to tell
                // pictures apart.
                for (int y = (int)r.Y + 8; y < (int)(r.Y + r.H) - 8; y += 3)
                    for (int x = (int)r.X + 8; x < (int)(r.X + r.W) - 8; x += 3)
                    {
                        var c = GetImageColor(img, x, y);
                        // Packs the colour as 0xRRGGBB and leaves out alpha.
                        px.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                return px.ToArray();
            }
            finally
            {
                UnloadImage(img);
            }
        }

        // Nothing hovered or focused: the panel's plain hint, which the other pictures are
        // compared with.
        var none = Shown(default);
        var twelve = Shown(new ButtonHighlight(Focused: Card(12)));
        var forty = Shown(new ButtonHighlight(Focused: Card(40)));
        Assert.False(none.AsSpan().SequenceEqual(twelve), "a focused card shows its fighter on the panel");
        Assert.False(twelve.AsSpan().SequenceEqual(forty), "two fighters look the same on the panel");
        Assert.True(forty.Distinct().Count() > 100, "the panel shows a picture, not a flat box");
        // The pointer wins over the focus; a highlighted button that is not a card leaves the panel's hint.
        Assert.True(forty.AsSpan().SequenceEqual(Shown(new ButtonHighlight(Hovered: Card(40), Focused: Card(12)))));
        Assert.True(none.AsSpan().SequenceEqual(Shown(new ButtonHighlight(Focused: back))));
        // Presentation only: the state line is as it was before anything was drawn.
        Assert.Equal(before, StateWriter.Write(engine));
    });

    [WindowFact]
    public void A_name_too_long_for_its_card_is_shortened_with_an_ellipsis_at_the_same_size() => SharedWindow.Run(() =>
    {
        var engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        engine.Start(0);
        using var host = new WindowHost(engine, hidden: true, withAudio: false);
        var font = host.Renderer.Font;
        var layout = new TextLayout();
        const float Size = 12;
        // A name that fits within 200 comes back unchanged.
        Assert.Equal("Juno Farrow", layout.Fit("Juno Farrow", Size, 200, font));
        // The limit is the measured width of a shorter name, so the test holds whatever the font's
        // letter widths are.
        var width = font.Measure("Queen Ysolde", Size);
        var cut = layout.Fit("Queen Ysolde Marr", Size, width, font);
        Assert.EndsWith("\u2026", cut);
        Assert.StartsWith("Queen Ys", cut);
        // The ellipsis counts towards the width, so the shortened name as a whole must stay within
        // the limit.
        Assert.InRange(font.Measure(cut, Size), 1, width);
        // No room at all: one letter and the ellipsis, never an empty label.
        Assert.Equal("Q\u2026", layout.Fit("Queen Ysolde Marr", Size, 1, font));
    });
}
