using System.Numerics;
using Skybout.Game.Combat;
using Skybout.Game.Show;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using RColor = Raylib_cs.Color;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The practice room's input display (F5 by default): player one's last 16 inputs down the left of the screen,
/// newest on top, each with the frames it was held and what was held, by the keys player one has bound ("> J 12").
/// Texts are made once for each thing held and each count; a frame draws without making any.
/// </summary>
public sealed class InputDisplay
{
    const float Left = 20, Top = 170, RowH = 24, Width = 190, Size = 18;
    static readonly RColor Plate = new(8, 12, 30, 190), Ink = new(235, 238, 250, 255), Count = new(255, 206, 72, 255);
    static readonly string[] Counts = Enumerable.Range(0, 1000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    readonly Dictionary<int, string> labels = new();
    readonly PlayerBindings keys;
    int revision = -1;

    public InputDisplay(PlayerBindings keys) => this.keys = keys;

    public InputHistory History { get; } = new();

    /// <summary>What a set of held controls reads as: the ways as arrows, then the buttons by their keys ("-" for nothing).</summary>
    public string Label(int mask)
    {
        if (revision != keys.Revision)
        {
            labels.Clear();
            revision = keys.Revision;
        }
        if (labels.TryGetValue(mask, out var text)) return text;
        var parts = new List<string>();
        string ways = (Has(mask, Control.Left) ? "<" : "") + (Has(mask, Control.Up) ? "^" : "") + (Has(mask, Control.Down) ? "v" : "") + (Has(mask, Control.Right) ? ">" : "");
        if (ways.Length > 0) parts.Add(ways);
        (Control Control, string Action)[] buttons =
            [(Control.HeldAttack, "jump"), (Control.Attack, "attack"), (Control.Shoot, "shoot"), (Control.Defend, "defend"), (Control.Charge, "charge")];
        foreach (var (control, action) in buttons)
            if (Has(mask, control)) parts.Add(keys.FirstKey(action) is { } k ? KeyLabels.Of(k) : action);
        text = parts.Count == 0 ? "-" : string.Join(" ", parts);
        labels[mask] = text;
        return text;
    }

    static bool Has(int mask, Control c) => (mask & (1 << (int)c)) != 0;

    public void Draw(TextFont font)
    {
        int n = History.Count;
        if (n == 0) return;
        Gfx.Rounded(new Raylib_cs.Rectangle(Left - 8, Top - 8, Width + 16, n * RowH + 12), 0.08f, 6, Plate);
        for (int age = 0; age < n; age++)
        {
            var (mask, frames) = History.At(age);
            float y = Top + age * RowH;
            font.Draw(Counts[Math.Min(frames, Counts.Length - 1)], new Vector2(Left, y), Size, Count);
            font.Draw(Label(mask), new Vector2(Left + 52, y), Size, Ink);
        }
    }
}
