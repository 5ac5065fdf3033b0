using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Setup;
using Skybout.Game.Versus;

namespace Skybout.Desktop.Input;

/// <summary>
/// Keyboard and gamepad focus among a menu scene's buttons: a direction moves to the nearest button that way, Tab
/// to the next in reading order. A menu opens with its first button focused, a selection screen with the last pick,
/// so Enter works at once; a moving mouse takes the focus to the button under it, a resting one leaves it alone.
/// The focus is the host's, drawn by the renderer, and never written into the game.
/// </summary>
public sealed class MenuFocus
{
    readonly List<Button> buttons = new();
    // The button each menu had the focus on when it was left (its label and operation: links share an operation).
    readonly Dictionary<string, (string? Label, string? Op)> left = new(StringComparer.Ordinal);
    string? focusedIn;

    public Button? Focused
    {
        get;
        private set
        {
            field = value;
            focusedIn = value?.Owner.Scene?.Name;
        }
    }

    Vector2 lastPointer = new(float.NaN, float.NaN);

    public void Clear() => Focused = null;

    /// <summary>The scene changed: the menu left keeps where its focus was, for when the player comes back to it.</summary>
    public void SceneLeft()
    {
        if (Focused != null && focusedIn != null) left[focusedIn] = (Focused.Label, Focused.OnClick);
        Focused = null;
    }

    /// <summary>
    /// Focus the button a menu opens with, unless a button that can be pressed has the focus already: a selection
    /// screen's last pick, else the button the player left this menu by (the title comes back on the mode played),
    /// else the first.
    /// </summary>
    public void EnsureDefault(Scene scene, PreferenceStore prefs)
    {
        if (Current(scene) != null) return;
        Collect(scene);
        if (buttons.Count == 0) return;
        Focused = LastPick(scene, prefs) ?? LeftBy(scene) ?? buttons[0];
    }

    Button? LeftBy(Scene scene)
    {
        if (!left.TryGetValue(scene.Name, out var by)) return null;
        foreach (var b in buttons) if (b.Label == by.Label && b.OnClick == by.Op) return b;
        return null;
    }

    /// <summary>The pointer this frame: when it moved onto a button, that button takes the focus.</summary>
    public void Pointer(Scene scene, Vector2 p, Button? under)
    {
        bool moved = p != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = p;
        if (moved && under is { Interactable: true } b && b.Owner.Scene == scene) Focused = b;
    }

    /// <summary>On a selection screen, the portrait of the fighter picked there last time.</summary>
    Button? LastPick(Scene scene, PreferenceStore prefs)
    {
        string? key = null;
        foreach (var row in SelectionFamily.Rows)
        {
            if (row.OpponentScene == scene.Name) key = "enemy_index";
            else if (row.PlayerScene == scene.Name) key = "player_index";
        }
        // The versus and practice screens: the pick of their own key.
        key ??= scene.FindComponent<VersusPick>()?.key;
        if (key == null) return null;
        string op = "player" + prefs.GetInt(key);
        foreach (var b in buttons) if (b.IsBoundTo(op)) return b;
        return null;
    }

    /// <summary>Move the focus by a direction (x right, y down on the canvas), or to the first button if none has it.</summary>
    public void Move(Scene scene, Vector2 direction)
    {
        Collect(scene);
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        if (Focused == null || !buttons.Contains(Focused))
        {
            Focused = buttons[0];
            return;
        }
        var from = Focused.Rect.Centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == Focused) continue;
            var d = b.Rect.Centre - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            // Left and Right keep to the row: from a grid's edge they stay, never jumping to a button far below
            // (a selection screen's Back). Up and Down may slant, from a row to a shorter one.
            if (direction.Y == 0 && across > along) continue;
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Tab: the next button in reading order (rows top to bottom, left to right), wrapping.</summary>
    public void Next(Scene scene)
    {
        Collect(scene);
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        buttons.Sort(static (a, b) =>
        {
            int row = MathF.Round(a.Rect.Y / 20).CompareTo(MathF.Round(b.Rect.Y / 20));
            return row != 0 ? row : a.Rect.X.CompareTo(b.Rect.X);
        });
        int i = Focused == null ? -1 : buttons.IndexOf(Focused);
        Focused = buttons[(i + 1) % buttons.Count];
    }

    /// <summary>The focused button if it is still there and can be pressed.</summary>
    public Button? Current(Scene scene)
    {
        if (Focused == null) return null;
        if (!Focused.Exists() || Focused.Owner.Scene != scene || !Focused.Owner.ActiveInScene || !Focused.Interactable) Focused = null;
        return Focused;
    }

    void Collect(Scene scene)
    {
        buttons.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInScene) continue;
            var comps = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Button { Interactable: true } b) buttons.Add(b);
        }
    }
}
