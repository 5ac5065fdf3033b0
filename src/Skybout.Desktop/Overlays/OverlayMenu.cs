using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Window;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// A menu the host draws over the game (pause, settings), worked by mouse, keys or gamepad. It opens with its first
/// item focused; a moving mouse takes the focus, a resting one leaves it where the keys put it.
/// </summary>
public sealed class OverlayMenu : IOverlay
{
    public sealed class Item
    {
        public required string Label { get; init; }
        /// <summary>The value shown at the right (a volume, on/off), if the item has one.</summary>
        public Func<string>? Value { get; init; }
        public Action? Activate { get; init; }
        /// <summary>Left (-1) and right (+1) on the item.</summary>
        public Action<int>? Adjust { get; init; }
    }

    const float MaxItemHeight = 58, ItemGap = 12, MaxHeight = 690;

    public OverlayMenu(string title) => Title = title;

    public string Title { get; }
    public List<Item> Items { get; } = new();
    /// <summary>Lines of text above the items (the controls table).</summary>
    public List<string> Body { get; } = new();
    public int Focus { get; set; }
    /// <summary>Escape / B on this menu.</summary>
    public Action? Back { get; init; }
    /// <summary>The pause key closes it too (the pause menu).</summary>
    public bool ClosesOnPause { get; init; }
    /// <summary>Escape / B / pause where <see cref="Back"/> is not set: the host's way to close the top menu.</summary>
    public Action? Close { get; set; }
    Vector2 lastPointer = new(float.NaN, float.NaN);

    float PanelWidth => Body.Count > 0 ? 800 : 620;
    float BodyHeight => Body.Count * 30 + (Body.Count > 0 ? 16 : 0);
    // A long menu (the settings) takes lower rows rather than run off the screen.
    float ItemHeight => Items.Count == 0 ? MaxItemHeight : Math.Min(MaxItemHeight, (MaxHeight - 110 - BodyHeight) / Items.Count - ItemGap);
    float Height => 110 + BodyHeight + Items.Count * (ItemHeight + ItemGap);
    float Top => MathF.Max(20, (Renderer.Height - Height) / 2);

    public Rect ItemRect(int i) =>
        new((Renderer.Width - (PanelWidth - 80)) / 2, Top + 96 + BodyHeight + i * (ItemHeight + ItemGap), PanelWidth - 80, ItemHeight);

    public void Move(int delta)
    {
        if (Items.Count == 0) return;
        Focus = ((Focus + delta) % Items.Count + Items.Count) % Items.Count;
    }

    public void Adjust(int direction)
    {
        if (Focus < Items.Count) Items[Focus].Adjust?.Invoke(direction);
    }

    public void Activate()
    {
        if (Focus >= Items.Count) return;
        var item = Items[Focus];
        if (item.Activate != null) item.Activate();
        else item.Adjust?.Invoke(1);
    }

    public void Input(in HostPresses press, IInputDevices input)
    {
        int count = Items.Count;
        Pointer(input.Mouse, input.Clicked);
        // The click may have closed this menu or opened another.
        if (Items.Count != count) return;
        if (press.Up) Move(-1);
        else if (press.Down) Move(1);
        else if (press.Left) Adjust(-1);
        else if (press.Right) Adjust(1);
        else if (press.Accept || press.Select) Activate();
        else if (press.Back || (press.Pause && ClosesOnPause)) (Back ?? Close)?.Invoke();
    }

    /// <summary>A moving pointer focuses the item under it, a click activates it; a click on a value's arrows adjusts it.</summary>
    public void Pointer(Vector2 p, bool clicked)
    {
        bool moved = p != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = p;
        for (int i = 0; i < Items.Count; i++)
        {
            var r = ItemRect(i);
            if (!r.Contains(p)) continue;
            if (moved || clicked) Focus = i;
            if (!clicked) return;
            var item = Items[i];
            if (item.Adjust != null && item.Value != null) item.Adjust(p.X < r.X + r.W * 0.6f ? -1 : 1);
            else Activate();
            return;
        }
    }

    public void Draw(TextFont font)
    {
        DrawRectangle(0, 0, Renderer.Width, Renderer.Height, new Raylib_cs.Color(4, 6, 14, 190));
        var panel = new Rect((Renderer.Width - PanelWidth) / 2, Top, PanelWidth, Height);
        DrawRectangleRounded(panel.R(), 0.08f, 8, new Raylib_cs.Color(22, 28, 52, 245));
        DrawRectangleRoundedLinesEx(panel.R(), 0.08f, 8, 3, new Raylib_cs.Color(250, 180, 40, 255));
        float tw = font.Measure(Title, 44);
        font.Draw(Title, new Vector2(panel.X + (panel.W - tw) / 2, panel.Y + 26), 44, new Raylib_cs.Color(250, 200, 80, 255));
        float y = panel.Y + 96;
        foreach (var line in Body)
        {
            font.Draw(line, new Vector2(panel.X + 50, y), 21, new Raylib_cs.Color(225, 228, 240, 255));
            y += 30;
        }
        for (int i = 0; i < Items.Count; i++)
        {
            var r = ItemRect(i);
            bool focused = i == Focus;
            DrawRectangleRounded(r.R(), 0.3f, 8, focused ? new Raylib_cs.Color(70, 100, 170, 255) : new Raylib_cs.Color(40, 60, 110, 255));
            if (focused) DrawRectangleRoundedLinesEx(r.R(), 0.3f, 8, 3, Raylib_cs.Color.White);
            var item = Items[i];
            if (item.Value == null)
            {
                float w = font.Measure(item.Label, 26);
                font.Draw(item.Label, new Vector2(r.X + (r.W - w) / 2, r.Y + (r.H - 26) / 2), 26, Raylib_cs.Color.White);
            }
            else
            {
                var v = "<  " + item.Value() + "  >";
                float w = font.Measure(v, 26);
                // A long label gives way to its value rather than running under it.
                float room = r.W - w - 66, size = 26, lw = font.Measure(item.Label, size);
                if (lw > room && lw > 0) size = MathF.Max(16, size * room / lw);
                font.Draw(item.Label, new Vector2(r.X + 22, r.Y + (r.H - size) / 2), size, Raylib_cs.Color.White);
                font.Draw(v, new Vector2(r.X + r.W - w - 22, r.Y + (r.H - 26) / 2), 26, new Raylib_cs.Color(250, 200, 80, 255));
            }
        }
    }
}
