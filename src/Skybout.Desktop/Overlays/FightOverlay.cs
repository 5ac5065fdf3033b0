using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Show;
using Skybout.Desktop.Drawing;
using RColor = Raylib_cs.Color;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// What the window draws over a fight from <see cref="FightShow"/> and <see cref="CallOuts"/>: hit sparks in the
/// world, the fighters' names under their health bars, where the player stands in a run, and the big calls.
/// Shapes and text only (one texture: they batch), nothing allocated.
/// </summary>
static class FightOverlay
{
    static readonly RColor Core = new(255, 252, 235, 255), Ray = new(255, 200, 70, 255), Gold = new(255, 206, 72, 255);
    static readonly RColor Ink = new(8, 10, 24, 235), Plate = new(8, 12, 30, 190), White = new(255, 255, 255, 255);
    static readonly RColor KnockOut = new(255, 92, 64, 255);

    /// <summary>A star of light where each hit landed, bigger for a harder hit, gone in a fifth of a second.</summary>
    public static void Sparks(FightShow show, in View view, double now)
    {
        for (int i = 0; i < FightShow.MaxSparks; i++)
        {
            if (!show.SparkAt(i, now, out var spark, out float t)) continue;
            var c = view.ToCanvas(spark.At);
            float u = view.PixelsPerUnit * spark.Size;
            float fade = 1 - t;
            float inner = u * (0.15f + 0.35f * t), outer = u * (0.45f + 0.75f * t);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8 + 0.4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float reach = k % 2 == 0 ? outer : outer * 0.7f;
                Gfx.Line(c + d * inner, c + d * reach, MathF.Max(2f, u * 0.1f * fade), Fade(Ray, fade));
            }
            Gfx.Circle(c, u * 0.28f * (1 - 0.5f * t), Fade(Core, fade));
        }
    }

    /// <summary>The names, the standing and the call of the moment, over the HUD.</summary>
    public static void Calls(Scene scene, PreferenceStore prefs, FightShow show, TextFont font, double now)
    {
        if (scene.Framing is not FightFraming framing) return;
        var (player, opponent) = show.Fighters(scene);
        // A trial shows its hero's name itself.
        if (!framing.IsTrial) Name(font, player, CallOuts.NameOf(player), right: false);
        Name(font, opponent, CallOuts.NameOf(opponent), right: true);
        if (show.Standing(scene, prefs) is { } standing) Outlined(font, standing, new Vector2(Renderer.Width / 2f, 26), 26, Gold, 1f);

        var (big, small, alpha) = show.Call(scene, now);
        if (big != null)
        {
            float size = big == FightShow.FightText ? 118 : 132;
            Outlined(font, big, new Vector2(Renderer.Width / 2f, BigTop), size, big == FightShow.KnockOutText ? KnockOut : Gold, alpha);
        }
        if (small != null) Outlined(font, small, new Vector2(Renderer.Width / 2f, SmallTop(big != null)), SmallSize, White, alpha);
    }

    /// <summary>
    /// Where the calls stand, under the HUD: the big one, and the result under "K.O.". After a K.O. the camera sees
    /// the one left standing at its closest, its head a little above the middle, so the pair keeps above that.
    /// </summary>
    internal const float BigTop = 132, SmallSize = 60;

    internal static float SmallTop(bool underBig) => underBig ? 246 : 220;

    /// <summary>A fighter's name on a dark plate under its health bar, beside its portrait.</summary>
    static void Name(TextFont font, GameObject? fighter, string? name, bool right)
    {
        if (name == null || CallOuts.BarOf(fighter) is not { } bar) return;
        const float size = 24, pad = 8, portrait = 84;
        float w = font.Measure(name, size);
        float x = right ? bar.X + bar.W - portrait - w - 2 * pad : bar.X + portrait;
        var plate = new Raylib_cs.Rectangle(x, bar.Y + bar.H + 12, w + 2 * pad, size + 10);
        Gfx.Rounded(plate, 0.4f, 6, Plate);
        font.Draw(name, new Vector2(x + pad, plate.Y + 5), size, White);
    }

    /// <summary>Text centred on <paramref name="centre"/>'s x, its top at its y, with a dark outline.</summary>
    static void Outlined(TextFont font, string text, Vector2 centre, float size, RColor colour, float alpha)
    {
        float w = font.Measure(text, size);
        var at = new Vector2(centre.X - w / 2, centre.Y);
        font.DrawOutlined(text, at, size, Fade(colour, alpha), Fade(Ink, alpha), MathF.Max(2f, size / 22f));
    }

    static RColor Fade(RColor c, float f) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(f, 0f, 1f)));
}
