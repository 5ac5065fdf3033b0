/*
 * Paints a square bust from a fighter's look, layer by layer on one PixelCanvas. Paint lays the
 * background, then the hair behind the head, shoulders, neck, head and accessory, and that order
 * decides what hides what. The look's style numbers pick shapes through switches, and its colours
 * tint them. Coordinates are fixed pixels around a head centred on x = 64, so shapes in different
 * methods line up only because their numbers agree.
 */
using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>Head and shoulders of a fighter in its look, for selection buttons and health bars.</summary>
static class PortraitPainter
{
    /// <summary>
    /// The figure's coordinates are written for 128 and do not scale with this value.
    /// </summary>
    public const int Size = 128;

    public static Color[] Paint(int index)
    {
        var look = Cast.Get(index).Look;
        // Villains and bosses share the red-tinted background, slanted brows and straight mouth.
        bool bad = look.Role is FighterRole.Villain or FighterRole.Boss;
        var p = new PixelCanvas(Size, Size);
        var bgTop = Tone.Shade(Tone.Mix(look.Aura, bad ? new Color(60, 0, 20) : new Color(20, 30, 70), 0.45f), 0.55f);
        p.VerticalGradient(bgTop, Tone.Shade(bgTop, 0.35f));
        // A faint streak pattern keyed to the number, so even the background tells fighters apart.
        for (int k = 0; k < 6; k++)
        {
            // Fighter 0 starts its streaks at 0, 29, 58, 87, 116 and 17; fighter 1 has them 37
            // further on, wrapped at the width. Parts beyond the right edge are clipped.
            float x = (index * 37 + k * 29) % Size;
            p.Stroke(new Vector2(x, Size), new Vector2(x + 40, 0), 6, Tone.Alpha(look.Aura, 0.08f));
        }
        p.Glow(64, 56, 70, Tone.Alpha(look.Aura, 0.55f));

        float b = look.Build;
        HairBack(p, look);
        Shoulders(p, look, b);
        // The neck goes over the outfit and under the head. It hides the middle of a collar down
        // to row 97, while the head then covers its top down to the chin at 85.
        p.FillRect(55, 78, 73, 98, Tone.Shade(look.Skin, 0.85f));
        Head(p, look, bad);
        Accessory(p, look);
        p.Stroke(new Vector2(1, 1), new Vector2(Size - 2, 1), 2, Tone.Alpha(look.Trim, 0.9f));
        return p.Px;
    }

    /// <summary>
    /// Only styles 2, 6 and 7 have hair behind the body. It must be drawn first so that the
    /// shoulders and face cover its middle.
    /// </summary>
    static void HairBack(PixelCanvas p, FighterLook l)
    {
        var h = Tone.Shade(l.Hair, 0.8f);
        switch (l.HairStyle)
        {
            case 2: p.Ellipse(64, 76, 33, 46, h); break;
            case 6:
                p.Ellipse(34, 74, 10, 24, h);
                p.Ellipse(94, 74, 10, 24, h);
                break;
            case 7:
                Span<Vector2> star = stackalloc Vector2[24];
                for (int k = 0; k < star.Length; k++)
                {
                    // Alternating radii over 24 points make a star of 12 spikes.
                    float a = k * MathF.Tau / star.Length, r = k % 2 == 0 ? 46 : 34;
                    star[k] = new Vector2(64 + MathF.Cos(a) * r, 58 + MathF.Sin(a) * r * 0.95f);
                }
                p.Polygon(star, h);
                break;
        }
    }

    /// <summary>
    /// The b factor widens the body but not its height. The ellipses are centred below the canvas,
    /// so just their upper part shows as shoulders; at b = 1 they span x from 8 to 120.
    /// </summary>
    static void Shoulders(PixelCanvas p, FighterLook l, float b)
    {
        var o = l.Outfit;
        var dark = Tone.Shade(o, 0.7f);
        // Bare shoulders with a vest. It returns early because the switch below has no case for 1
        // and would add the default sash.
        if (l.OutfitStyle == 1)
        {
            p.Ellipse(64, 132, 56 * b, 36, l.Skin);
            Span<Vector2> vest = [new(64 - 30 * b, 128), new(64 - 26 * b, 98), new(56, 94), new(64, 116), new(72, 94), new(64 + 26 * b, 98), new(64 + 30 * b, 128)];
            p.Polygon(vest, o);
            // The trim line is left open: the missing edge joins the two points at y = 128, on the
            // bottom border.
            p.Polyline(vest, 3, l.Trim);
            return;
        }
        p.Ellipse(64, 132, 56 * b, 38, o);
        p.Ellipse(64, 138, 44 * b, 30, dark.WithAlpha(90));
        switch (l.OutfitStyle)
        {
            case 0:
                p.Triangle(new(54, 94), new(74, 94), new(64, 116), l.Skin);
                // The first lapel runs on down the chest; the second stops at y = 112, about where
                // the first passes, so one side appears to lap over the other.
                p.Stroke(new(52, 94), new(70, 128), 5, l.Trim);
                p.Stroke(new(76, 94), new(64, 112), 5, l.Trim);
                break;
            case 2:
                // The pads move outwards with the build to stay on the shoulders, while the chest
                // plate keeps its width.
                p.Ellipse(64 - 42 * b, 110, 18, 13, l.Trim);
                p.Ellipse(64 + 42 * b, 110, 18, 13, l.Trim);
                p.Circle(64 - 42 * b, 108, 2.5f, Tone.Shade(l.Trim, 1.4f));
                p.Circle(64 + 42 * b, 108, 2.5f, Tone.Shade(l.Trim, 1.4f));
                p.FillRect(50, 100, 78, 128, Tone.Shade(o, 1.15f));
                break;
            case 3:
                p.Polygon([new(46, 84), new(56, 96), new(62, 128), new(40, 128)], l.Trim);
                p.Polygon([new(82, 84), new(72, 96), new(66, 128), new(88, 128)], l.Trim);
                break;
            case 4:
                p.Stroke(new(40, 128), new(86, 96), 8, l.Trim);
                p.Ellipse(64, 96, 12, 5, l.Trim);
                break;
            // Takes style numbers not handled above: a broad sash and a small collar.
            default:
                p.Stroke(new(44, 100), new(84, 128), 12, l.Trim);
                p.Triangle(new(56, 94), new(72, 94), new(64, 108), Tone.Shade(o, 1.3f));
                break;
        }
    }

    static void Head(PixelCanvas p, FighterLook l, bool bad)
    {
        var skin = l.Skin;
        var shade = Tone.Shade(skin, 0.82f);
        // Styles 4 and 5 have no full cap of hair: 4 adds a narrow strip and 5 only a highlight on
        // the scalp.
        bool hair = l.HairStyle is not (4 or 5);
        // The face drawn over this ellipse is smaller, which leaves a rim of hair around the top
        // and sides.
        if (hair) p.Ellipse(64, 52, 25, 28, l.Hair);
        p.Ellipse(41, 62, 4, 7, shade);
        p.Ellipse(87, 62, 4, 7, shade);
        // Without a cap the skull reaches higher, to y = 29 instead of 37. Both versions end at y
        // = 85, so the chin, mouth and neck fit either way.
        p.Ellipse(64, hair ? 61 : 57, 22, hair ? 24 : 28, skin);
        p.Ellipse(74, 70, 9, 12, shade.WithAlpha(70));
        // Front hair comes after the face so that it falls over the forehead, and before the eyes
        // so that it cannot hide them.
        switch (l.HairStyle)
        {
            case 0: p.Polygon([new(44, 44), new(54, 34), new(76, 34), new(84, 44), new(70, 40), new(56, 42)], l.Hair); break;
            case 1:
                for (int k = 0; k < 6; k++)
                {
                    float x = 40 + k * 9.5f;
                    // The tips fan out from the middle, from x = 34.5 for the first to 97 for the
                    // last, and alternate between heights 14 and 20.
                    p.Triangle(new(x, 44), new(x + 12, 42), new(x + 2 + (k - 2.5f) * 3, 14 + (k % 2) * 6), l.Hair);
                }
                break;
            case 2:
                // One concave outline: a fringe with a strand down each side to y = 86, leaving
                // the face open between x = 48 and 80.
                p.Polygon([new(42, 50), new(50, 34), new(64, 40), new(78, 34), new(86, 50), new(88, 86), new(80, 86), new(80, 50), new(48, 50), new(48, 86), new(40, 86)], l.Hair);
                break;
            case 3:
                p.Circle(64, 22, 11, l.Hair);
                p.Stroke(new(56, 31), new(72, 31), 4, l.Trim);
                p.Polygon([new(44, 46), new(52, 36), new(76, 36), new(84, 46), new(64, 40)], l.Hair);
                break;
            case 4: p.Polygon([new(58, 46), new(56, 12), new(64, 6), new(72, 12), new(70, 46)], l.Hair); break;
            case 5: p.Ellipse(56, 38, 8, 4, Tone.Alpha(Color.White, 0.35f)); break;
            case 6: p.Polygon([new(42, 48), new(48, 34), new(64, 30), new(80, 34), new(86, 48), new(74, 40), new(64, 44), new(54, 40)], l.Hair); break;
            // Also the front of style 7, whose star HairBack has drawn behind it.
            default:
                p.Polygon([new(40, 52), new(44, 30), new(56, 38), new(62, 24), new(70, 36), new(82, 26), new(88, 52), new(76, 42), new(64, 46), new(52, 42)], l.Hair);
                break;
        }
        // Eyes, brows, nose, mouth.
        for (int side = -1; side <= 1; side += 2)
        {
            // The eyes sit at x = 55 and 73. Multiplying offsets by side mirrors the brows.
            float ex = 64 + side * 9;
            p.Ellipse(ex, 60, 5.2f, 3.4f, new Color(250, 250, 250));
            // Between the white and the iris, so the glow tints the white but leaves the iris and
            // pupil sharp.
            if (l.Role == FighterRole.Boss) p.Glow(ex, 60, 9, Tone.Alpha(l.Eyes, 0.8f));
            p.Circle(ex, 60, 2.8f, l.Eyes);
            p.Circle(ex, 60, 1.2f, new Color(15, 15, 20));
            // With y down, an inner end at 55 and an outer end at 50 slope the brow towards the
            // nose in a frown; equal values keep it level.
            float inner = bad ? 55f : 52f, outer = bad ? 50f : 52f;
            p.Stroke(new(ex - side * 2, inner), new(ex + side * 6, outer), 2.6f, Tone.Shade(l.Hair, 0.7f));
        }
        p.Stroke(new(64, 62), new(62, 70), 2, shade);
        if (bad) p.Stroke(new(57, 77), new(71, 75), 2.4f, new Color(110, 40, 40));
        else p.Polyline([new(57, 75), new(64, 78), new(71, 75)], 2.4f, new Color(150, 60, 60));
    }

    /// <summary>
    /// Drawn last, over hair and face. Numbers without a case draw nothing.
    /// </summary>
    static void Accessory(PixelCanvas p, FighterLook l)
    {
        switch (l.Accessory)
        {
            case 1:
                p.FillRect(42, 42, 86, 48, l.Trim);
                p.Stroke(new(86, 45), new(100, 56), 4, l.Trim);
                p.Stroke(new(86, 45), new(98, 64), 4, l.Trim);
                break;
            case 2:
                p.Stroke(new(40, 42), new(88, 42), 3, Tone.Shade(l.Trim, 0.6f));
                p.Circle(55, 42, 7, l.Trim);
                p.Circle(73, 42, 7, l.Trim);
                // A lens of radius 4.5 on a disc of radius 7 leaves a rim of 2.5 pixels.
                p.Circle(55, 42, 4.5f, Tone.Mix(l.Aura, Color.White, 0.3f));
                p.Circle(73, 42, 4.5f, Tone.Mix(l.Aura, Color.White, 0.3f));
                break;
            case 3:
                var horn = new Color(232, 222, 200);
                // The two horns mirror each other about x = 64: matching x values add up to 128,
                // so change them in pairs.
                p.Polygon([new(46, 40), new(38, 24), new(30, 6), new(44, 20), new(54, 36)], horn);
                p.Polygon([new(82, 40), new(90, 24), new(98, 6), new(84, 20), new(74, 36)], horn);
                break;
            case 4:
                p.Stroke(new(44, 41), new(84, 41), 3, new Color(232, 190, 72));
                p.Triangle(new(58, 41), new(70, 41), new(64, 31), new Color(232, 190, 72));
                p.Circle(64, 38, 3, l.Aura);
                break;
            case 5:
                // Starts at y = 64, just under the eyes, and reaches past the chin, hiding the
                // mouth and most of the nose.
                p.Polygon([new(43, 64), new(85, 64), new(82, 78), new(64, 86), new(46, 78)], l.Trim);
                p.Stroke(new(50, 72), new(78, 72), 1.5f, Tone.Shade(l.Trim, 0.6f));
                break;
            case 6:
                // Passes x = 75 at eye height, so it crosses the eye at 73; this works only
                // because Head has already run.
                p.Stroke(new(70, 50), new(80, 70), 2.2f, new Color(170, 60, 60));
                break;
        }
    }
}
