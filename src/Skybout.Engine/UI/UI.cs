using System.Numerics;

namespace Skybout.Engine;

/// <summary>A widget on the 1280x720 virtual canvas (y down); the window scales the canvas with letterboxing.</summary>
public abstract class UIElement : Component
{
    public const float CanvasWidth = 1280, CanvasHeight = 720;

    public Rect Rect { get; set => Set(ref field, value); }
    /// <summary>Higher draws later (in front).</summary>
    public int Depth { get; set => Set(ref field, value); }

    /// <summary>
    /// Goes up whenever something the widget shows changes (every drawn property's setter, when the value really
    /// changes), so a window can keep a picture of it until then. Never part of the game's state: the state line
    /// leaves it out. A copy, or a reused copy, moves on from its own count, so an old picture never matches.
    /// </summary>
    [field: KeptOnReuse]
    public int Revision { get; private set; }

    /// <summary>Store a drawn property's value; the revision goes up if it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Revision++;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        Revision++;
    }
}

/// <summary>A picture or a plain colour on the canvas.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite { get; set => Set(ref field, value); }
    public Color Color { get; set => Set(ref field, value); } = Color.White;
    /// <summary>0..1: how much of the width is drawn (slider fills).</summary>
    public float FillAmount { get; set => Set(ref field, value); } = 1f;
    public bool Rounded { get; set => Set(ref field, value); }
}

/// <summary>Text on the canvas.</summary>
public sealed class UIText : UIElement
{
    public enum Align { Left, Centre, Right }

    public string Text { get; set => Set(ref field, value); } = "";
    public float Size { get; set => Set(ref field, value); } = 24;
    public Color Color { get; set => Set(ref field, value); } = Color.White;
    public Align Alignment { get; set => Set(ref field, value); } = Align.Left;
    /// <summary>Wrap long text within the rectangle's width.</summary>
    public bool Wrap { get; set => Set(ref field, value); }
}

/// <summary>A value between a minimum and a maximum, shown as the fill of an image.</summary>
public sealed class Slider : UIElement
{
    float value, min, max = 1f;
    UIImage? fill;

    /// <summary>Changing the range keeps the value inside it.</summary>
    public float MinValue
    {
        get => min;
        set { min = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Value = this.value; }
    }

    public UIImage? Fill
    {
        get => fill;
        set { fill = value; Value = this.value; }
    }
    /// <summary>What the slider itself draws; the fill is an image of its own.</summary>
    public Color Background { get; set => Set(ref field, value); } = new(30, 30, 40, 200);

    /// <summary>Kept within the minimum and maximum.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (fill != null) fill.FillAmount = NormalizedValue;
        }
    }

    /// <summary>(value - minimum) / (maximum - minimum), in 0..1.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : Math.Clamp((value - MinValue) / (MaxValue - MinValue), 0f, 1f);
}

/// <summary>Colours over 0..1, blended between keys.</summary>
[NotState]
public sealed class Gradient
{
    readonly List<(float Time, Color Color)> keys = new();

    public Gradient Add(float time, Color color)
    {
        keys.Add((time, color));
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 == t0 ? 1 : (t - t0) / (t1 - t0));
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A button bound by name to a public operation of a component: a click calls <see cref="OnClick"/>; a hold button
/// calls <see cref="OnPress"/> when pressed and <see cref="OnRelease"/> when released.
/// </summary>
public sealed class Button : UIElement
{
    /// <summary>The components whose operation the button calls, in order (an arena's buttons call every fighter).</summary>
    public List<Component> Targets { get; } = new();

    /// <summary>The single target, for the common case.</summary>
    public Component? Target
    {
        get => Targets.Count > 0 ? Targets[0] : null;
        set
        {
            Targets.Clear();
            if (value != null) Targets.Add(value);
        }
    }
    // The operations are drawn too: a window shows the key its settings bind to the operation.
    public string? OnClick { get; set => Set(ref field, value); }
    public string? OnPress { get; set => Set(ref field, value); }
    public string? OnRelease { get; set => Set(ref field, value); }
    public string Label { get; set => Set(ref field, value); } = "";
    /// <summary>The key that works the button, shown on it.</summary>
    public string? Key { get; set => Set(ref field, value); }
    public Sprite? Icon { get; set => Set(ref field, value); }
    public Color Normal { get; set => Set(ref field, value); } = new(40, 60, 110);
    public Color Hover { get; set => Set(ref field, value); } = new(70, 100, 170);
    public Color Pressed { get; set => Set(ref field, value); } = new(240, 170, 40);
    public Color TextColor { get; set => Set(ref field, value); } = Color.White;
    public float TextSize { get; set => Set(ref field, value); } = 24;
    public bool Interactable { get; set => Set(ref field, value); } = true;

    /// <summary>
    /// Always false. Whether a button is under the pointer or has the keyboard focus is the window's own state
    /// (it is drawn, never simulated, so a script gives the same state line in a window and headless); these two
    /// stay only so that the state line keeps the fields it always had.
    /// </summary>
    [Obsolete("The window's highlight, not the game's: never set")]
    public bool IsHovered => false;

    /// <summary>Pressed and not yet released. A window draws it as it draws a press of its pointer, not in the revision.</summary>
    public bool IsHeld { get; private set; }

    /// <inheritdoc cref="IsHovered"/>
    [Obsolete("The window's highlight, not the game's: never set")]
    public bool IsFocused => false;
    public int Clicks { get; private set; }

    public bool IsHoldButton => OnPress != null || OnRelease != null;

    /// <summary>Whether the button is bound to a public operation of that name.</summary>
    public bool IsBoundTo(string op) => OnClick == op || OnPress == op || OnRelease == op;

    public void Click()
    {
        Clicks++;
        Call(OnClick);
    }

    public void PressDown()
    {
        IsHeld = true;
        Call(OnPress);
    }

    public void PressUp()
    {
        if (!IsHeld && OnRelease == null) return;
        IsHeld = false;
        Call(OnRelease);
    }

    /// <summary>What a person's click does: a plain button clicks, a hold button is pressed and released.</summary>
    public void ClickAsPerson()
    {
        if (OnClick != null) Click();
        else
        {
            PressDown();
            PressUp();
        }
    }

    void Call(string? op)
    {
        if (op == null) return;
        for (int i = 0; i < Targets.Count; i++)
        {
            var target = Targets[i];
            if (!target.Exists()) continue;
            var call = Scheduler.Resolve(target.GetType(), op);
            if (call == null)
            {
                Engine.Log.Write($"Button: {target.GetType().Name} has no operation named \"{op}\"");
                continue;
            }
            call(target);
        }
    }
}

/// <summary>The on-screen virtual joystick: values -1..1 with optional snapping per axis.</summary>
public sealed class Joystick : UIElement
{
    public bool SnapX { get; set; }
    public bool SnapY { get; set; }
    public float DeadZone { get; set; }

    public float Horizontal => Snap(Input.Stick.X, SnapX);
    public float Vertical => Snap(Input.Stick.Y, SnapY);

    float Snap(float v, bool snap)
    {
        v = Math.Clamp(v, -1f, 1f);
        if (MathF.Abs(v) <= DeadZone) return 0f;
        if (!snap) return v;
        return v > 0 ? 1f : v < 0 ? -1f : 0f;
    }

    public Vector2 Value => new(Horizontal, Vertical);
}
