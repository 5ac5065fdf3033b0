/*
 * Turns the tournament texts and step delays into video clips whose frames are painted when asked
 * for. Each tournament's clips are built together on the first request for any of them, then kept.
 * Build pairs text and delay by index and gives each clip its own ClipPainter, whose constructor
 * wraps captions and looks up names and portraits once. Paint then works out the scene from the
 * time it is given: title for three seconds, captions in equal shares, and a closing card for the
 * last two.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Story;

namespace Skybout.Game.Content;

/// <summary>
/// The seventeen tournament videos, painted in code: a title card, the two fighters of the coming bout on a
/// floating ring, the captions in turn, and the bout's names at the end. Each clip lasts as long as its scene
/// waits before the next step.
/// </summary>
public static class StoryClips
{
    /// <summary>
    /// Lazy runs the build once even if several threads ask, and keeps an exception from it for
    /// later calls. Here the opponent is a shadow in every clip but the last, which is the ending.
    /// </summary>
    static readonly Lazy<VideoClip[]> One = new(() => Build(StoryText.TournamentOne, "tournament1_", Ones(), StoryArt.Vey, shadowOpponent: true, lastIsEnding: true));
    /// <summary>
    /// No shadow and no ending, so every one of these clips closes with the bout card.
    /// </summary>
    static readonly Lazy<VideoClip[]> Two = new(() => Build(StoryText.TournamentTwo, "tournament2_", Twos(), StoryArt.Storm, shadowOpponent: false, lastIsEnding: false));

    /// <summary>The first tournament's video of step 1..5.</summary>
    public static VideoClip TournamentOne(int step) => One.Value[step - 1];

    /// <summary>The second tournament's video of chapter 1..12.</summary>
    public static VideoClip TournamentTwo(int step) => Two.Value[step - 1];

    /// <summary>
    /// Delays are taken in table order, because Build matches them to the texts by index.
    /// </summary>
    static float[] Ones()
    {
        var d = new float[StoryTables.TournamentOne.Length];
        for (int i = 0; i < d.Length; i++) d[i] = StoryTables.TournamentOne[i].Delay;
        return d;
    }

    static float[] Twos()
    {
        var d = new float[StoryTables.TournamentTwo.Length];
        for (int i = 0; i < d.Length; i++) d[i] = StoryTables.TournamentTwo[i].Delay;
        return d;
    }

    /// <summary>
    /// Needs at least as many durations as texts, or the indexing throws; extra durations are
    /// ignored. Names count from 1 with two digits, such as tournament1_01.
    /// </summary>
    static VideoClip[] Build(StoryText.Clip[] texts, string prefix, float[] durations, StoryArt.Sky sky, bool shadowOpponent, bool lastIsEnding)
    {
        var clips = new VideoClip[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            bool ending = lastIsEnding && i == texts.Length - 1;
            // The ending cancels the shadow, so the last clip shows the opponent as they are.
            var painter = new ClipPainter(texts[i], durations[i], sky, shadowOpponent && !ending, ending);
            clips[i] = new VideoClip($"{prefix}{i + 1:00}", durations[i], painter.Paint);
        }
        return clips;
    }

    sealed class ClipPainter
    {
        /// <summary>
        /// In seconds; captions get what is left of the clip between the two.
        /// </summary>
        const float TitleTime = 3f, EndTime = 2f;

        readonly string title;
        /// <summary>
        /// By caption, then by line, already wrapped.
        /// </summary>
        readonly string[][] captions;
        readonly string endCard, leftName, rightName;
        readonly float duration;
        readonly StoryArt.Sky sky;
        readonly Sprite leftPortrait, rightPortrait;
        readonly StoryFigures figures;
        readonly bool shadow, ending;

        public ClipPainter(StoryText.Clip text, float duration, StoryArt.Sky sky, bool shadow, bool ending)
        {
            title = text.Title;
            captions = new string[text.Captions.Length][];
            // Names are put through before wrapping, so line lengths are counted on the final
            // text.
            for (int i = 0; i < captions.Length; i++) captions[i] = Lines(StoryText.Names(text.Captions[i]));
            endCard = "The End";
            leftName = Cast.Get(text.Left).Name;
            rightName = shadow ? "Storm shadow" : Cast.Get(text.Right).Name;
            this.duration = duration;
            this.sky = sky;
            figures = new StoryFigures(text.Left, text.Right);
            leftPortrait = Art.Portrait(text.Left);
            rightPortrait = Art.Portrait(text.Right);
            this.shadow = shadow;
            this.ending = ending;
        }

        public void Paint(ICanvas c, Rect r, double t)
        {
            // Sizes are written for a picture 1280 wide and scaled by s. Later drawing covers
            // earlier, so the order below is also the layering.
            float s = r.W / 1280f;
            StoryArt.PaintSky(c, r, t, sky, isles: true);
            // The isle and both fighters hang from this one point, so they bob together and the
            // feet stay on the ring.
            var ringTop = new Vector2(r.X + r.W / 2, r.Y + r.H * 0.72f + 5 * s * MathF.Sin((float)t * 0.8f));
            StoryArt.Isle(c, ringTop, 1.5f * s, sky);

            // The fighters walk in, then trade blows now and then; at the end they stand side by side.
            float u = (float)Math.Clamp(t / duration, 0, 1);
            float approach = Math.Clamp((float)(t - 1) / 4f, 0f, 1f);
            // Half the distance between the fighters. It shrinks from 420 to 170 between seconds 1
            // and 5, so at 3 seconds it is 295; in the ending it stays at 120.
            float gap = ending ? 120 : 420 - 250 * approach;
            // Both follow the same 2.5 second rhythm, and the different phase keeps the two lunges
            // from overlapping.
            float strikeL = Strike(t, 0), strikeR = Strike(t, 0.9);
            // A strike is a lunge towards the other fighter.
            float ppu = 118 * s;
            figures.Paint(0, c, ringTop + new Vector2((-gap + 60 * strikeL) * s, 0), ppu, t, false);
            figures.Paint(1, c, ringTop + new Vector2((gap - 60 * strikeR) * s, 0), ppu, t, shadow);
            // A flash between the fighters, shown only near the peak of a strike.
            if (!ending && (strikeL > 0.9f || strikeR > 0.9f))
                c.Circle(ringTop + new Vector2(0, -130 * s), 26 * s, new Color(255, 255, 220, 200));

            // Title card first, the bout's names last, captions between.
            if (t < TitleTime) Card(c, r, s, title, 64, Fade(t, TitleTime));
            else if (t > duration - EndTime)
            {
                // Passes the time remaining, so the closing card fades out as the clip ends.
                byte alpha = Fade(duration - t, EndTime);
                if (ending) Card(c, r, s, endCard, 56, alpha);
                else BoutCard(c, r, s, alpha);
            }
            // The lower limit keeps the division below valid for clips of five seconds or less.
            float captionSpan = Math.Max(0.1f, duration - TitleTime - EndTime);
            // Gives each caption an equal share. With 15 seconds and three captions the span is
            // 10, so at 8 seconds the value 1.5 selects index 1, the second.
            int k = (int)((t - TitleTime) / captionSpan * captions.Length);
            // The check on t is needed because the cast rounds towards zero: just before the
            // captions start, a small negative value would already give index 0.
            if (t >= TitleTime && k >= 0 && k < captions.Length) Caption(c, r, s, captions[k]);

            // The time left, as a thin line under the picture.
            c.Rect(new Rect(r.X, r.Y + r.H - 6 * s, r.W * u, 6 * s), new Color(255, 255, 255, 120));
        }

        /// <summary>Lines of a caption: its own breaks ("|"), then words wrapped to fit the screen at caption size.</summary>
        internal static string[] Lines(string caption)
        {
            // Counts characters, not measured width, so it has to suit the caption size of 32.
            const int MaxChars = 58;
            var lines = new List<string>();
            foreach (var part in caption.Split('|'))
            {
                var line = "";
                foreach (var word in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The 1 is the joining space: 52 characters plus a word of 5 make 58 and fit,
                    // while a word of 6 starts a new line. A word longer than the limit is not
                    // split.
                    if (line.Length > 0 && line.Length + 1 + word.Length > MaxChars)
                    {
                        lines.Add(line);
                        line = word;
                    }
                    else line = line.Length == 0 ? word : line + " " + word;
                }
                // An empty part between two breaks adds no line.
                if (line.Length > 0) lines.Add(line);
            }
            return lines.ToArray();
        }

        /// <summary>
        /// Strength of a lunge, from 0 to 1. It climbs for about 0.31 seconds, falls for 0.25 and
        /// rests until the 2.5 second cycle ends. With phase 0, t 0.25 gives p 0.2 and strength
        /// 0.8.
        /// </summary>
        static float Strike(double t, double phase)
        {
            double p = (t * 0.8 + phase) % 2.0;
            return p < 0.25 ? (float)(p / 0.25) : p < 0.45 ? (float)(1 - (p - 0.25) / 0.2) : 0f;
        }

        /// <summary>
        /// Alpha grows with the first argument over its first half second: 0.25 gives 127. The
        /// title passes elapsed time and so fades in; the closing card passes time remaining and so
        /// fades out. The second factor is 1 as long as left is within span.
        /// </summary>
        static byte Fade(double left, double span) => (byte)(255 * Math.Clamp(left / 0.5, 0, 1) * Math.Clamp((span - left + 0.5) / 0.5, 0, 1));

        static void Card(ICanvas c, Rect r, float s, string text, float size, byte alpha)
        {
            c.Rect(new Rect(r.X, r.Y + r.H * 0.36f, r.W, 120 * s), new Color(10, 12, 30, (byte)(alpha * 0.8f)));
            float w = c.MeasureText(text, size * s);
            // The size is unscaled here, so (120 - size) / 2 centres the text in the 120 high
            // strip: a title of 64 starts 28 down.
            c.Text(text, new Vector2(r.X + (r.W - w) / 2, r.Y + r.H * 0.36f + (120 - size) / 2 * s), size * s, new Color(255, 240, 200, alpha));
        }

        /// <summary>The coming bout: both portraits with their names, and "VS" between them.</summary>
        void BoutCard(ICanvas c, Rect r, float s, byte alpha)
        {
            float top = r.Y + r.H * 0.26f;
            c.Rect(new Rect(r.X, top, r.W, 250 * s), new Color(10, 12, 30, (byte)(alpha * 0.85f)));
            var tint = new Color(255, 255, 255, alpha);
            var ink = new Color(255, 240, 200, alpha);
            Side(c, leftPortrait, leftName, r.X + r.W * 0.25f, top, s, tint, ink, false);
            Side(c, rightPortrait, rightName, r.X + r.W * 0.75f, top, s, tint, ink, true);
            float w = c.MeasureText("VS", 72 * s);
            c.Text("VS", new Vector2(r.X + (r.W - w) / 2, top + 80 * s), 72 * s, new Color(255, 196, 64, alpha));
        }

        /// <summary>
        /// centreX is the middle of both picture and name. The name is measured first because text
        /// is placed by its left edge.
        /// </summary>
        static void Side(ICanvas c, Sprite portrait, string name, float centreX, float top, float s, Color tint, Color ink, bool flip)
        {
            c.Sprite(portrait, new Rect(centreX - 80 * s, top + 16 * s, 160 * s, 160 * s), tint, flip);
            float w = c.MeasureText(name, 32 * s);
            c.Text(name, new Vector2(centreX - w / 2, top + 192 * s), 32 * s, ink);
        }

        static void Caption(ICanvas c, Rect r, float s, string[] lines)
        {
            const float size = 32;
            // The box grows upwards from a fixed bottom 24 above the picture's edge, clear of the
            // time line; two lines make it 100.8 high before scaling.
            float boxH = (24 + lines.Length * size * 1.2f) * s;
            c.Rect(new Rect(r.X + 60 * s, r.Y + r.H - boxH - 24 * s, r.W - 120 * s, boxH), new Color(8, 10, 24, 200));
            for (int i = 0; i < lines.Length; i++)
            {
                float w = c.MeasureText(lines[i], size * s);
                c.Text(lines[i], new Vector2(r.X + (r.W - w) / 2, r.Y + r.H - boxH - 12 * s + i * size * 1.2f * s), size * s, Color.White);
            }
        }
    }
}
