using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Window;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The Controls screen: every action of the player with its two keys and its pad button. Pick a slot (Enter, A or a
/// click), then press the new key or button; Escape cancels. A key another action has is shown with a choice: swap
/// the two, or cancel. "Reset to defaults", one for the keyboard and one for the gamepad, brings back the defaults
/// of that device. Every change is
/// saved at once. Escape and the host's F-keys cannot be bound, nor the pad's Start and Back, and the menus keep
/// their own fixed keys, so no binding locks a player out. Two tabs at the top show player one's set and player
/// two's (for versus): each player's keys are bound, checked and reset on their own.
/// </summary>
public sealed class ControlsScreen : IOverlay
{
    public enum Mode { Browse, Capture, Conflict }

    const float MaxRowH = 38, Top = 96, Left = 110, Width = 1060;
    /// <summary>The row of the two players' tabs, above the actions.</summary>
    public const int TabRow = -1;
    static readonly string[] TabLabels = ["Player one", "Player two"];
    static readonly float[] ColumnX = [Left + 360, Left + 560, Left + 760];
    const float CellW = 180;
    static readonly string[] BottomLabels = ["Reset to defaults (keyboard)", "Reset to defaults (gamepad)", "Back"];

    readonly PlayerBindings one;
    readonly PlayerBindings? two;
    readonly Func<bool> padUsedLast;
    readonly Action saved, close;
    Vector2 lastPointer = new(float.NaN, float.NaN);
    bool captureArmed;
    string? pendingKey;
    string? pendingPad;
    int otherAction;

    public ControlsScreen(PlayerBindings bindings, Func<bool> padUsedLast, Action saved, Action close, PlayerBindings? second = null)
    {
        one = bindings;
        two = second;
        this.padUsedLast = padUsedLast;
        this.saved = saved;
        this.close = close;
    }

    public string Title => "Controls";
    public Mode State { get; private set; }
    /// <summary>The focused row (an action, or the row of buttons under them) and column.</summary>
    public int Row { get; private set; }

    /// <summary>Whose keys the screen shows: 1, or 2 (player two's tab).</summary>
    public int Player { get; private set; } = 1;

    PlayerBindings bindings => Player == 2 && two != null ? two : one;

    /// <summary>The actions' rows take less room where there are many (player one has more than player two).</summary>
    float RowH => Math.Min(MaxRowH, 440f / (bindings.Actions.Count + 1));

    /// <summary>Show player <paramref name="player"/>'s keys (the other tab).</summary>
    public void ShowPlayer(int player)
    {
        if (two == null || player == Player) return;
        Player = player;
        Message = player == 2 ? "Player two's keys, for versus: the arrows and the keypad's 1 2 3 5 to start with." : "Choose a key or button to change it.";
    }
    public int Column { get; private set; }
    /// <summary>In a conflict: 0 swap, 1 cancel.</summary>
    public int Choice { get; private set; }
    public string Message { get; private set; } = "Choose a key or button to change it.";

    int BottomRow => bindings.Actions.Count;
    bool IsPadColumn => Column == 2;

    public void Focus(string action, int column)
    {
        Row = bindings.IndexOf(action);
        Column = column;
    }

    public void Input(in HostPresses press, IInputDevices input)
    {
        switch (State)
        {
            case Mode.Capture:
                Capture(input);
                return;
            case Mode.Conflict:
                if (press.Left || press.Right) Choice = 1 - Choice;
                else if (press.Back) Cancel();
                else if (ClickedChoice(input) is int c)
                {
                    Choice = c;
                    Resolve();
                }
                else if (press.Accept || press.Select) Resolve();
                return;
        }
        var clicked = Pointer(input);
        if (clicked) Activate();
        else if (press.Up) MoveRow(-1);
        else if (press.Down) MoveRow(1);
        else if (press.Left) MoveColumn(-1);
        else if (press.Right) MoveColumn(1);
        else if (press.Accept || press.Select) Activate();
        else if (press.Back) close();
    }

    void MoveRow(int d)
    {
        Row = Math.Clamp(Row + d, two != null ? TabRow : 0, BottomRow);
        if (Row == TabRow) Column = Math.Min(Column, 1);
        if (Row >= 0 && Row < BottomRow && Column == 2 && bindings.Actions[Row].RuleKey == null) Column = 1;
    }

    void MoveColumn(int d)
    {
        int max = Row == TabRow ? 1 : Row == BottomRow ? 2 : bindings.Actions[Row].RuleKey == null ? 1 : 2;
        if (Row == TabRow)
        {
            // Moving along the tabs shows the other player's keys at once.
            Column = Math.Clamp(Column + d, 0, max);
            ShowPlayer(Column + 1);
            return;
        }
        Column = Math.Clamp(Column + d, 0, max);
    }

    void Activate()
    {
        if (Row == TabRow)
        {
            ShowPlayer(Column + 1);
            return;
        }
        if (Row == BottomRow)
        {
            switch (Column)
            {
                case 0:
                    bindings.ResetKeyboard();
                    Message = "Keyboard keys back to their defaults.";
                    saved();
                    break;
                case 1:
                    bindings.ResetPad();
                    Message = "Gamepad buttons back to their defaults.";
                    saved();
                    break;
                default:
                    close();
                    break;
            }
            return;
        }
        State = Mode.Capture;
        captureArmed = false;
        var what = bindings.Actions[Row].Label;
        Message = IsPadColumn ? $"Press a pad button for {what} (Esc or Back cancels)" : $"Press a key for {what} (Esc cancels)";
    }

    void Capture(IInputDevices input)
    {
        // The press that opened the capture is not the new key.
        if (!captureArmed)
        {
            captureArmed = true;
            return;
        }
        // Escape cancels, and so do the pad's Back and Start (and B, while a key is awaited), so a pad alone can too.
        bool padCancel = input.Pad >= 0 && (input.PadPressed(PadButtons.Back) || input.PadPressed(PadButtons.Start) ||
            (!IsPadColumn && input.PadPressed(PadButtons.B)));
        if (input.KeyPressed("escape") || padCancel)
        {
            Cancel();
            return;
        }
        // The first key (or the first pad's button) pressed in the frame is the new one.
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (IsPadColumn && e is { Kind: InputKind.PadDown, Name: { } button } && e.Pad == input.Pad)
            {
                var outcome = bindings.TryBindPad(Row, button, out otherAction);
                Done(outcome, null, button, PadButtons.LabelOf(button));
                return;
            }
            if (!IsPadColumn && e is { Kind: InputKind.KeyDown, Name: { } key } && KeyMap.IndexOf(key) >= 0)
            {
                if (PlayerBindings.IsReservedKey(key))
                {
                    Message = $"{KeyLabels.Of(key)} is the game's own key: press another, or Esc";
                    return;
                }
                var outcome = bindings.TryBindKey(Row, Column, key, out otherAction);
                Done(outcome, key, null, KeyLabels.Of(key));
                return;
            }
        }
    }

    void Done(PlayerBindings.Outcome outcome, string? key, string? button, string label)
    {
        var what = bindings.Actions[Row].Label;
        if (outcome == PlayerBindings.Outcome.Conflict)
        {
            pendingKey = key;
            pendingPad = button;
            State = Mode.Conflict;
            Choice = 0;
            Message = $"{label} already works {bindings.Actions[otherAction].Label}: swap the two, or cancel?";
            return;
        }
        State = Mode.Browse;
        if (outcome == PlayerBindings.Outcome.Bound)
        {
            Message = $"{what}: {label}";
            saved();
        }
        else Message = $"{label} cannot be bound.";
    }

    void Resolve()
    {
        if (Choice == 1)
        {
            Cancel();
            return;
        }
        var what = bindings.Actions[Row].Label;
        if (pendingKey != null)
        {
            bindings.SwapKey(Row, Column, pendingKey);
            Message = $"{what}: {KeyLabels.Of(pendingKey)}; {bindings.Actions[otherAction].Label} took the old key.";
        }
        else if (pendingPad is { } b)
        {
            bindings.SwapPad(Row, b);
            Message = $"{what}: {PadButtons.LabelOf(b)}; {bindings.Actions[otherAction].Label} took the old button.";
        }
        State = Mode.Browse;
        saved();
    }

    void Cancel()
    {
        State = Mode.Browse;
        pendingKey = null;
        pendingPad = null;
        Message = "Nothing changed.";
    }

    // ---- where things are ----

    public Rect CellRect(int row, int column) => new(ColumnX[column], Top + 74 + row * RowH, CellW, RowH - 6);

    static Rect TabRect(int i) => new(Left + Width - 440 + i * 210, Top - 66, 200, 40);

    Rect BottomRect(int i) => new(Left + 40 + i * 340, Top + 74 + BottomRow * RowH + 20, 300, 50);

    Rect ChoiceRect(int i) => new(Left + Width / 2 - 250 + i * 260, Top + 74 + BottomRow * RowH + 20, 240, 50);

    /// <summary>A moving pointer focuses the cell under it; true when it clicked one.</summary>
    bool Pointer(IInputDevices input)
    {
        var p = input.Mouse;
        bool moved = p != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = p;
        bool click = input.Clicked;
        if (!moved && !click) return false;
        for (int r = 0; r < BottomRow; r++)
            for (int c = 0; c < 3; c++)
            {
                if (c == 2 && bindings.Actions[r].RuleKey == null) continue;
                if (!CellRect(r, c).Contains(p)) continue;
                (Row, Column) = (r, c);
                return click;
            }
        for (int i = 0; i < 3; i++)
            if (BottomRect(i).Contains(p))
            {
                (Row, Column) = (BottomRow, i);
                return click;
            }
        for (int i = 0; two != null && i < 2; i++)
            if (TabRect(i).Contains(p))
            {
                (Row, Column) = (TabRow, i);
                return click;
            }
        return false;
    }

    int? ClickedChoice(IInputDevices input)
    {
        if (!input.Clicked) return null;
        for (int i = 0; i < 2; i++) if (ChoiceRect(i).Contains(input.Mouse)) return i;
        return null;
    }

    string CellText(int row, int column)
    {
        if (column == 2)
        {
            if (bindings.Actions[row].RuleKey == null) return "";
            return bindings.Pad(row) is { } b ? PadButtons.LabelOf(b) : "-";
        }
        return bindings.Key(row, column) is { } k ? KeyLabels.Of(k) : "-";
    }

    public void Draw(TextFont font)
    {
        var white = Raylib_cs.Color.White;
        var gold = new Raylib_cs.Color(250, 200, 80, 255);
        DrawRectangle(0, 0, Renderer.Width, Renderer.Height, new Raylib_cs.Color(4, 6, 14, 190));
        float height = 74 + (BottomRow + 1) * RowH + 90;
        var panel = new Rect(Left, Top - 80, Width, height + 80);
        DrawRectangleRounded(panel.R(), 0.04f, 8, new Raylib_cs.Color(22, 28, 52, 245));
        DrawRectangleRoundedLinesEx(panel.R(), 0.04f, 8, 3, new Raylib_cs.Color(250, 180, 40, 255));
        float tw = font.Measure(Title, 40);
        font.Draw(Title, new Vector2(two != null ? panel.X + 40 : panel.X + (panel.W - tw) / 2, panel.Y + 14), 40, gold);
        for (int i = 0; two != null && i < 2; i++)
            Cell(font, TabRect(i), TabLabels[i], Row == TabRow && Column == i, Player == i + 1);
        font.Draw(Message, new Vector2(Left + 40, Top), 21, State == Mode.Browse ? new Raylib_cs.Color(200, 205, 225, 255) : gold);
        string[] heads = ["Key", "Other key", padUsedLast() ? "Gamepad (in use)" : "Gamepad"];
        for (int c = 0; c < 3; c++) font.Draw(heads[c], new Vector2(ColumnX[c] + 8, Top + 40), 20, gold);
        for (int r = 0; r < BottomRow; r++)
        {
            var label = bindings.Actions[r].Label;
            float size = MathF.Min(22, RowH - 12);
            font.Draw(label, new Vector2(Left + 40, CellRect(r, 0).Y + (RowH - 6 - size) / 2), size, white);
            for (int c = 0; c < 3; c++)
            {
                if (c == 2 && bindings.Actions[r].RuleKey == null) continue;
                Cell(font, CellRect(r, c), CellText(r, c), r == Row && c == Column, State != Mode.Browse && r == Row && c == Column);
            }
        }
        if (State == Mode.Conflict)
        {
            Cell(font, ChoiceRect(0), "Swap", Choice == 0, false);
            Cell(font, ChoiceRect(1), "Cancel", Choice == 1, false);
            return;
        }
        for (int i = 0; i < 3; i++) Cell(font, BottomRect(i), BottomLabels[i], Row == BottomRow && Column == i, false);
    }

    static void Cell(TextFont font, Rect r, string text, bool focused, bool active)
    {
        var bg = active ? new Raylib_cs.Color(240, 170, 40, 255) : focused ? new Raylib_cs.Color(70, 100, 170, 255) : new Raylib_cs.Color(40, 60, 110, 255);
        DrawRectangleRounded(r.R(), 0.3f, 8, bg);
        if (focused) DrawRectangleRoundedLinesEx(r.R(), 0.3f, 8, 3, Raylib_cs.Color.White);
        float size = Math.Min(22, r.H - 12);
        // A long label (the reset buttons) takes a smaller size rather than run over its edges.
        while (size > 12 && font.Measure(text, size) > r.W - 16) size -= 2;
        float w = font.Measure(text, size);
        font.Draw(text, new Vector2(r.X + (r.W - w) / 2, r.Y + (r.H - size) / 2), size, Raylib_cs.Color.White);
    }
}
