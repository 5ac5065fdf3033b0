using Skybout.Engine;
using static Raylib_cs.Raylib;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// What a frame starts with when it does not move: the background colour and the leading widgets (a backdrop
/// picture; on a menu with nothing in the world, every button and label). They are painted once into a texture of
/// the window's size, which is copied into the window each frame, and painted again only when the key of one of
/// them changes: (widget, <see cref="UIElement.Revision"/>, its look without the highlight). A highlighted widget
/// (under the pointer, held, focused) is left out and painted live over the copy; when the highlight moves, only
/// the places of the widgets concerned are painted again. Every picture comes from the widgets' painters.
/// </summary>
sealed class StillLayer : IDisposable
{
    /// <summary>Less than this much covered, a copy costs more than it saves.</summary>
    const float MinArea = 0.4f * Renderer.Width * Renderer.Height;
    const int MinItems = 12;
    /// <summary>Rebuilt this many frames running: the changing item and what follows are drawn live.</summary>
    const int UnsteadyAfter = 2;
    /// <summary>Text can spill a little past its box.</summary>
    const float Spill = 24;

    struct Item
    {
        public DrawItem Widget;
        public int Revision;
        public WidgetLook Look;
        public Rect Rect;
        public int Flags;

        public readonly UIElement Element => (UIElement)Widget.Item;
        public readonly WidgetPainter Painter => Widget.Painter!;
    }

    const int LiveFlag = 1, OverLiveFlag = 2;

    readonly List<Item> items = new();
    readonly List<Item> candidate = new();
    readonly List<Item> live = new();
    readonly List<Item> liveOver = new();
    readonly List<Item> heldLive = new();
    readonly List<Rect> patches = new();
    int limit = int.MaxValue, rebuildsRunning;
    Color background;
    bool valid, hasTexture;
    RenderTexture2D texture;

    public enum Change { None, Full, Patch }

    public void Reset()
    {
        items.Clear();
        valid = false;
        limit = int.MaxValue;
        rebuildsRunning = 0;
    }

    /// <summary>
    /// Show the layer for this frame's leading widgets (<paramref name="sequence"/> in draw order, of which the first
    /// <paramref name="usable"/> may be held): painted again if it changed, copied into the window, its live widgets
    /// painted over it. Returns how many leading widgets it showed; 0 means no layer this frame.
    /// </summary>
    public int Show(List<DrawItem> sequence, int usable, Color bg, PaintContext context, ScreenTransform screen)
    {
        var change = Update(sequence, usable, bg, context);
        if (change != Change.None) Paint(context, screen, change == Change.Patch);
        int held = valid ? items.Count : 0;
        if (held == 0) return 0;
        Gfx.Blit(texture, (int)screen.Origin.X, (int)screen.Origin.Y, screen.WindowHeight);
        for (int i = 0; i < live.Count; i++) live[i].Painter.Paint(live[i].Element, live[i].Look, context);
        for (int i = 0; i < liveOver.Count; i++) liveOver[i].Painter.Paint(liveOver[i].Element, liveOver[i].Look, context);
        return held;
    }

    /// <summary>Take this frame's leading widgets and work out what must be painted again.</summary>
    Change Update(List<DrawItem> sequence, int usable, Color bg, PaintContext context)
    {
        patches.Clear();
        candidate.Clear();
        float area = 0;
        int n = Math.Min(usable, limit);
        for (int i = 0; i < n; i++)
        {
            if (!Take(sequence[i], context, out var item)) break;
            candidate.Add(item);
            area += item.Rect.W * item.Rect.H;
        }
        // A live widget is drawn over everything held. What comes after it and lies over it (a card's name strip and
        // text) is drawn live after it, as long as nothing else lies over those; otherwise the layer ends there.
        for (int i = 0; i < candidate.Count; i++)
        {
            if ((candidate[i].Flags & LiveFlag) == 0) continue;
            var box = LiveBox(candidate[i]);
            bool cut = false;
            for (int j = i + 1; j < candidate.Count && !cut; j++)
            {
                if (!Overlaps(box, candidate[j].Rect) && !OverMarked(i, j)) continue;
                if (candidate[j].Painter.Interactive) cut = true;
                else
                {
                    var c = candidate[j];
                    c.Flags |= OverLiveFlag;
                    candidate[j] = c;
                }
            }
            if (cut)
            {
                candidate.RemoveRange(i, candidate.Count - i);
                break;
            }
        }
        if (candidate.Count == 0 || (area < MinArea && candidate.Count < MinItems)) return Drop();

        int changed = FirstDifference(bg);
        if (changed < 0)
        {
            rebuildsRunning = 0;
            SplitLive();
            // Same widgets; only highlights coming or going: patch their places.
            for (int i = 0; i < heldLive.Count; i++)
                if (IndexOf(live, heldLive[i].Element) < 0) patches.Add(LiveBox(Refreshed(heldLive[i], context), 4));
            for (int i = 0; i < live.Count; i++)
                if (IndexOf(heldLive, live[i].Element) < 0) patches.Add(LiveBox(live[i], 4));
            // Widgets that went live over a button, or back into the layer: their places too.
            for (int i = 0; i < candidate.Count; i++)
                if (((candidate[i].Flags ^ items[i].Flags) & OverLiveFlag) != 0) patches.Add(Inflate(candidate[i].Rect, Spill));
            Keep();
            return patches.Count > 0 ? Change.Patch : Change.None;
        }
        rebuildsRunning++;
        if (rebuildsRunning > UnsteadyAfter && changed < candidate.Count)
        {
            // Something keeps changing: hold only what comes before it.
            limit = changed;
            rebuildsRunning = 0;
            candidate.RemoveRange(limit, candidate.Count - limit);
            if (candidate.Count == 0) return Drop();
        }
        SplitLive();
        Keep();
        background = bg;
        valid = true;
        return Change.Full;
    }

    Change Drop()
    {
        valid = false;
        items.Clear();
        live.Clear();
        liveOver.Clear();
        return Change.None;
    }

    void SplitLive()
    {
        live.Clear();
        liveOver.Clear();
        for (int i = 0; i < candidate.Count; i++)
        {
            if ((candidate[i].Flags & LiveFlag) != 0) live.Add(candidate[i]);
            else if ((candidate[i].Flags & OverLiveFlag) != 0) liveOver.Add(candidate[i]);
        }
    }

    void Keep()
    {
        items.Clear();
        items.AddRange(candidate);
        heldLive.Clear();
        heldLive.AddRange(live);
    }

    int FirstDifference(Color bg)
    {
        if (!valid || bg != background) return 0;
        int n = Math.Min(items.Count, candidate.Count);
        for (int i = 0; i < n; i++)
            if (!Same(items[i], candidate[i])) return i;
        return items.Count == candidate.Count ? -1 : n;
    }

    /// <summary>The key: the highlight is drawn live, so only the rest of the look counts.</summary>
    static bool Same(in Item a, in Item b) => a.Widget.Item == b.Widget.Item && a.Revision == b.Revision && a.Look.Plain == b.Look.Plain;

    static bool Take(in DrawItem d, PaintContext context, out Item s)
    {
        s = default;
        var e = (UIElement)d.Item;
        if (d.Painter is not { } painter || !painter.IsStill(e)) return false;
        s.Widget = d;
        s.Revision = e.Revision;
        s.Rect = e.Rect;
        s.Look = painter.LookOf(e, context);
        if (s.Look.IsLive) s.Flags = LiveFlag;
        return true;
    }

    /// <summary>A widget that was live, with this frame's look (the place its highlight leaves).</summary>
    static Item Refreshed(Item s, PaintContext context)
    {
        s.Look = s.Painter.LookOf(s.Element, context);
        return s;
    }

    /// <summary>Paint the held widgets into the texture: all of them, or only the patches.</summary>
    void Paint(PaintContext context, ScreenTransform screen, bool patch)
    {
        float scale = screen.Scale;
        int w = (int)MathF.Round(Renderer.Width * scale), h = (int)MathF.Round(Renderer.Height * scale);
        if (!hasTexture || texture.Texture.Width != w || texture.Texture.Height != h)
        {
            if (hasTexture) UnloadRenderTexture(texture);
            texture = Gfx.LoadTarget(w, h);
            hasTexture = true;
        }
        Rlgl.DrawRenderBatchActive();
        screen.Suspend();
        // Canvas pixels scaled to the texture, which is the window's size; clips are in its pixels.
        var canvas = context.Canvas;
        canvas.Scale = scale;
        Gfx.BeginTarget(texture);
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        if (!patch)
        {
            Gfx.Clear(background.R());
            for (int i = 0; i < items.Count; i++)
                if (Holds(i)) items[i].Painter.Paint(items[i].Element, items[i].Look.Plain, context);
        }
        else
        {
            for (int p = 0; p < patches.Count; p++)
            {
                var a = patches[p];
                int x0 = (int)MathF.Floor(a.X * scale), y0 = (int)MathF.Floor(a.Y * scale);
                int x1 = (int)MathF.Ceiling((a.X + a.W) * scale), y1 = (int)MathF.Ceiling((a.Y + a.H) * scale);
                // A clear obeys the scissor: only the patch is wiped.
                Gfx.BeginScissor(x0, y0, x1 - x0, y1 - y0);
                Gfx.Clear(background.R());
                for (int i = 0; i < items.Count; i++)
                    if (Holds(i) && Overlaps(Inflate(items[i].Rect, Spill), a)) items[i].Painter.Paint(items[i].Element, items[i].Look.Plain, context);
                Gfx.EndScissor();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Gfx.EndTarget();
        screen.Resume();
    }

    /// <summary>Whether the item at this index is held in the layer (live ones are not).</summary>
    bool Holds(int index) => (items[index].Flags & (LiveFlag | OverLiveFlag)) == 0;

    /// <summary>Whether item j lies over an item between i and j already drawn live over the widget at i.</summary>
    bool OverMarked(int i, int j)
    {
        for (int k = i + 1; k < j; k++)
            if ((candidate[k].Flags & OverLiveFlag) != 0 && Overlaps(candidate[k].Rect, candidate[j].Rect)) return true;
        return false;
    }

    /// <summary>Where a live widget draws with its look, and a margin.</summary>
    static Rect LiveBox(in Item s, float more = 0) => Inflate(s.Painter.Reach(s.Element, s.Look), more);

    static int IndexOf(List<Item> list, UIElement e)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Widget.Item == e) return i;
        return -1;
    }

    static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    public void Dispose()
    {
        if (hasTexture) UnloadRenderTexture(texture);
        hasTexture = false;
    }
}
