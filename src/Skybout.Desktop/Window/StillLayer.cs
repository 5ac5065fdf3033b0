using Skybout.Engine;

namespace Skybout.Desktop.Window;

/// <summary>
/// What a frame starts with when it does not move: the background colour and the leading UI (a backdrop picture; on
/// a menu with nothing in the world, every button and label). It is drawn once into a texture and copied into the
/// window each frame, and drawn again only when one of its items changes. A button under the pointer, held or
/// focused is left out of it and drawn live; when that changes, only the patches of the buttons concerned are
/// drawn again.
/// </summary>
sealed class StillLayer
{
    /// <summary>Less than this much covered, a copy costs more than it saves.</summary>
    const float MinArea = 0.4f * Renderer.Width * Renderer.Height;
    const int MinItems = 12;
    /// <summary>Rebuilt this many frames running: the changing item and what follows are drawn live.</summary>
    const int UnsteadyAfter = 2;

    struct Item
    {
        public Component Comp;
        public Rect Rect;
        public Color C1, C2, C3, C4;
        public object? Ref1;
        public string? Text, Hint;
        public float F1, F2;
        public int Flags;
    }

    readonly List<Item> items = new();
    readonly List<Item> candidate = new();
    readonly List<Button> live = new();
    readonly List<Component> liveOver = new();
    readonly List<Button> heldLive = new();
    readonly List<Rect> patches = new();
    int limit = int.MaxValue, rebuildsRunning;
    Color background;
    bool valid;

    /// <summary>How many leading items the layer holds; the buttons to draw live over it.</summary>
    public int Count => valid ? items.Count : 0;
    public List<Button> Live => live;
    /// <summary>Items drawn over a live button (a portrait card's name, say): drawn live after the live buttons.</summary>
    public List<Component> LiveOver => liveOver;
    /// <summary>Areas of the layer to draw again (canvas pixels), after <see cref="Update"/> returned Patch.</summary>
    public List<Rect> Patches => patches;

    public enum Change { None, Full, Patch }

    /// <summary>Whether the item at this index is held in the layer (live buttons are not).</summary>
    public bool Holds(int index) => index < items.Count && (items[index].Flags & (LiveFlag | OverLiveFlag)) == 0;

    /// <summary>Whether a held item may show inside this canvas area (generously: text can spill past its box).</summary>
    public bool Touches(int index, Rect area) => Overlaps(Inflate(items[index].Rect, 24), area);

    public void Reset()
    {
        items.Clear();
        valid = false;
        limit = int.MaxValue;
        rebuildsRunning = 0;
    }

    /// <summary>
    /// Take this frame's leading items (<paramref name="sequence"/> in draw order, of which the first
    /// <paramref name="usable"/> may be held). Returns whether the layer must be drawn again; false with
    /// <see cref="Count"/> 0 means no layer this frame.
    /// </summary>
    public Change Update(List<Component> sequence, int usable, Color bg, Renderer r)
    {
        patches.Clear();
        candidate.Clear();
        live.Clear();
        liveOver.Clear();
        float area = 0;
        int n = Math.Min(usable, limit);
        for (int i = 0; i < n; i++)
        {
            if (!Take(sequence[i], r, out var item)) break;
            candidate.Add(item);
            area += item.Rect.W * item.Rect.H;
        }
        // A live button is drawn over everything held. What comes after it and lies over it (a card's name strip and
        // text) is drawn live after it, as long as nothing else lies over those; otherwise the layer ends there.
        for (int i = 0; i < candidate.Count; i++)
        {
            if (candidate[i].Comp is not Button b || (candidate[i].Flags & LiveFlag) == 0) continue;
            var box = LiveBox(b, r);
            bool cut = false;
            for (int j = i + 1; j < candidate.Count && !cut; j++)
            {
                if (!Overlaps(box, candidate[j].Rect) && !OverMarked(i, j)) continue;
                if (candidate[j].Comp is Button) cut = true;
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
        if (candidate.Count == 0 || (area < MinArea && candidate.Count < MinItems))
        {
            valid = false;
            items.Clear();
            return Change.None;
        }
        for (int i = 0; i < candidate.Count; i++)
        {
            if ((candidate[i].Flags & LiveFlag) != 0) live.Add((Button)candidate[i].Comp);
            else if ((candidate[i].Flags & OverLiveFlag) != 0) liveOver.Add(candidate[i].Comp);
        }

        int changed = FirstDifference(bg);
        if (changed < 0)
        {
            rebuildsRunning = 0;
            // Same items; only buttons going live or still: patch their places.
            for (int i = 0; i < heldLive.Count; i++)
                if (!live.Contains(heldLive[i])) patches.Add(LiveBox(heldLive[i], r, 4));
            for (int i = 0; i < live.Count; i++)
                if (!heldLive.Contains(live[i])) patches.Add(LiveBox(live[i], r, 4));
            // Items that went live over a button, or back into the layer: their places too (text may spill a little).
            for (int i = 0; i < candidate.Count; i++)
                if (((candidate[i].Flags ^ items[i].Flags) & OverLiveFlag) != 0) patches.Add(Inflate(candidate[i].Rect, 24));
            items.Clear();
            items.AddRange(candidate);
            heldLive.Clear();
            heldLive.AddRange(live);
            return patches.Count > 0 ? Change.Patch : Change.None;
        }
        rebuildsRunning++;
        if (rebuildsRunning > UnsteadyAfter && changed < candidate.Count)
        {
            // Something keeps changing: hold only what comes before it.
            limit = changed;
            rebuildsRunning = 0;
            if (limit == 0) candidate.Clear();
            else candidate.RemoveRange(limit, candidate.Count - limit);
            live.Clear();
            liveOver.Clear();
            for (int i = 0; i < candidate.Count; i++)
            {
                if ((candidate[i].Flags & LiveFlag) != 0) live.Add((Button)candidate[i].Comp);
                else if ((candidate[i].Flags & OverLiveFlag) != 0) liveOver.Add(candidate[i].Comp);
            }
            if (candidate.Count == 0)
            {
                valid = false;
                items.Clear();
                return Change.None;
            }
        }
        items.Clear();
        items.AddRange(candidate);
        heldLive.Clear();
        heldLive.AddRange(live);
        background = bg;
        valid = true;
        return Change.Full;
    }

    /// <summary>Where a live button draws: its outline reaches past its rectangle, thicker when focused.</summary>
    static Rect LiveBox(Button b, Renderer r, float more = 0) => Inflate(b.Rect, (r.IsFocusedHere(b) ? 4 : 2) + more);

    int FirstDifference(Color bg)
    {
        if (!valid || bg != background) return 0;
        int n = Math.Min(items.Count, candidate.Count);
        for (int i = 0; i < n; i++)
            if (!Same(items[i], candidate[i])) return i;
        return items.Count == candidate.Count ? -1 : n;
    }

    const int LiveFlag = 1, InteractableFlag = 2, RoundedFlag = 4, OverLiveFlag = 8;

    /// <summary>Whether item j lies over an item between i and j already drawn live over the button at i.</summary>
    bool OverMarked(int i, int j)
    {
        for (int k = i + 1; k < j; k++)
            if ((candidate[k].Flags & OverLiveFlag) != 0 && Overlaps(candidate[k].Rect, candidate[j].Rect)) return true;
        return false;
    }

    static bool Take(Component c, Renderer r, out Item s)
    {
        s = new Item { Comp = c };
        switch (c)
        {
            case UIImage img:
                if (img.Sprite?.Painter != null) return false;
                s.Rect = img.Rect;
                s.C1 = img.Color;
                s.Ref1 = img.Sprite;
                s.F1 = img.FillAmount;
                s.Flags = img.Rounded ? RoundedFlag : 0;
                return true;
            case UIText t:
                s.Rect = t.Rect;
                s.C1 = t.Color;
                s.Text = t.Text;
                s.F1 = t.Size;
                s.F2 = (int)t.Alignment;
                s.Flags = t.Wrap ? RoundedFlag : 0;
                return true;
            case Slider sl:
                s.Rect = sl.Rect;
                s.C1 = sl.Background;
                return true;
            case Button b:
                if (b.Icon?.Painter != null) return false;
                s.Rect = b.Rect;
                s.C1 = b.Normal;
                s.C2 = b.Hover;
                s.C3 = b.Pressed;
                s.C4 = b.TextColor;
                s.Ref1 = b.Icon;
                s.Text = b.Label;
                s.Hint = r.KeyHint(b);
                s.F1 = b.TextSize;
                s.Flags = b.Interactable ? InteractableFlag : 0;
                if (r.IsLive(b)) s.Flags |= LiveFlag;
                return true;
            default:
                return false;
        }
    }

    static bool Same(in Item a, in Item b) =>
        a.Comp == b.Comp && a.Rect == b.Rect && a.C1 == b.C1 && a.C2 == b.C2 && a.C3 == b.C3 && a.C4 == b.C4 &&
        a.Ref1 == b.Ref1 && a.F1 == b.F1 && a.F2 == b.F2 && (a.Flags & ~(LiveFlag | OverLiveFlag)) == (b.Flags & ~(LiveFlag | OverLiveFlag)) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && string.Equals(a.Hint, b.Hint, StringComparison.Ordinal);

    static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
