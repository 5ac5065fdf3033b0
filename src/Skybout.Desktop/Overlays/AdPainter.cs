/*
 * Paints the ad network's current state onto the canvas each time Draw is called, keeping no state
 * of its own. Visible banners come first and the interstitial last, so that it covers them. Both
 * take colours and text from the house ad their creative selects, and share the moving stripes and
 * the "AD" tag.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Overlays;

/// <summary>The house ads on screen: loaded banners at the top, an interstitial over everything with its close button.</summary>
public static class AdPainter
{
    /// <summary>The interstitial's close button, on the canvas.</summary>
    public static readonly Rect CloseButton = new(Renderer.Width - 100, 24, 76, 76);

    /// <summary>
    /// Centres the banner across the screen. Top puts it at y 0; any other position rests it on the
    /// bottom edge.
    /// </summary>
    public static Rect BannerRect(Banner b)
    {
        float w = b.Size.Width, h = b.Size.Height;
        return new Rect((Renderer.Width - w) / 2, b.Position == AdPosition.Top ? 0 : Renderer.Height - h, w, h);
    }

    public static void Draw(AdNetwork ads, RaylibCanvas canvas, TextFont font)
    {
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsVisible) DrawBanner(banners[i], canvas, font);
        if (ads.Showing != null) DrawInterstitial(ads.Showing, canvas, font);
    }

    static void DrawBanner(Banner b, RaylibCanvas canvas, TextFont font)
    {
        var ad = HouseAds.Get(b.Creative);
        var r = BannerRect(b);
        canvas.Rect(r, ad.Back);
        canvas.RectOutline(r, 3, ad.Accent);
        Stripes(r, ad.Accent, canvas);
        font.Draw(ad.Headline, new Vector2(r.X + 20, r.Y + 14), 34, ad.Accent.R());
        font.Draw(ad.Line, new Vector2(r.X + 20, r.Y + 58), 20, Color.White.R());
        Tag(r, font);
    }

    static void DrawInterstitial(Interstitial ad, RaylibCanvas canvas, TextFont font)
    {
        var c = HouseAds.Get(ad.Creative);
        // A translucent black sheet over the whole screen dims what was drawn before; the card
        // then goes on top.
        canvas.Rect(new Rect(0, 0, Renderer.Width, Renderer.Height), new Color(0, 0, 0, 200));
        var card = new Rect(140, 90, 1000, 540);
        canvas.RoundedRect(card, 0.06f, c.Back);
        Stripes(card, c.Accent, canvas);
        Gfx.RoundedLines(card.R(), 0.06f, 8, 4, c.Accent.R());
        Centred(font, c.Headline, card, card.Y + 150, 72, c.Accent);
        Centred(font, c.Line, card, card.Y + 270, 30, Color.White);
        Centred(font, "Now in Skybout, from the title screen.", card, card.Y + 330, 24, new Color(220, 220, 230));
        Centred(font, "Close: the X, Enter or Esc", card, card.Y + card.H - 60, 20, new Color(200, 200, 210));
        Tag(card, font);
        var x = CloseButton;
        canvas.Circle(x.Centre, x.W / 2, new Color(20, 20, 28, 230));
        Gfx.CircleLines(x.Centre, x.W / 2, Color.White.R());
        // Half the reach of the cross: 76 * 0.22 is about 16.7, well within the circle's radius of
        // 38.
        float k = x.W * 0.22f;
        canvas.Line(x.Centre - new Vector2(k, k), x.Centre + new Vector2(k, k), 6, Color.White);
        canvas.Line(x.Centre + new Vector2(-k, k), x.Centre + new Vector2(k, -k), 6, Color.White);
    }

    /// <summary>
    /// Text wider than the box is neither wrapped nor shrunk and sticks out equally on both sides.
    /// </summary>
    static void Centred(TextFont font, string text, Rect box, float y, float size, Color c) =>
        font.Draw(text, new Vector2(box.X + (box.W - font.Measure(text, size)) / 2, y), size, c.R());

    static void Tag(Rect r, TextFont font)
    {
        Gfx.Rect(new Raylib_cs.Rectangle(r.X + r.W - 44, r.Y + 4, 40, 22), new Raylib_cs.Color(255, 255, 255, 200));
        font.Draw("AD", new Vector2(r.X + r.W - 36, r.Y + 6), 18, Raylib_cs.Color.Black);
    }

    // A slow sweep of light so a house ad reads as an ad and not as part of the menu.
    static void Stripes(Rect r, Color accent, RaylibCanvas canvas)
    {
        // The slanted lines start and end outside the rectangle, so they are clipped to it;
        // EndClip must follow, or later drawing would be cut too.
        canvas.BeginClip(r);
        // Runs from 0 up to 80 and wraps. As 80 is also the stripe spacing, the jump back does not
        // show: at time 1.5 the shift is 90 % 80 = 10.
        float shift = (float)(canvas.Time * 60 % 80);
        // Each line leans right by the rectangle's height, so the first starts that far left to
        // cover the left edge.
        for (float x = r.X - r.H + shift; x < r.X + r.W; x += 80)
            Gfx.Line(new Vector2(x, r.Y + r.H), new Vector2(x + r.H, r.Y), 14, accent.Fade(0.12f));
        canvas.EndClip();
    }
}
