using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// Draws one kind of widget. There is one painter per kind, and it is the only code that knows how that kind
/// looks: the renderer's live path (every frame) and the still layer (a menu's unchanging start, drawn once into a
/// texture) both call <see cref="Paint"/>, so the two cannot drift apart.
///
/// What a widget shows is its own properties (their changes counted by <see cref="UIElement.Revision"/>) and the
/// host's state for it, its <see cref="WidgetLook"/> (<see cref="LookOf"/>: the highlight of the pointer and the
/// focus, the key hint from the host's bindings). The still layer keeps a widget's picture while (widget,
/// revision, look) stays the same; a highlighted widget is drawn live over the layer.
///
/// A new kind of widget: write its painter (a <see cref="WidgetPainter{T}"/>) and add it to <see cref="All"/>.
/// Painters hold no per-frame state and allocate nothing when they paint.
/// </summary>
abstract class WidgetPainter
{
    /// <summary>Every kind of widget the window draws (listed, not discovered: a trimmed build keeps them).</summary>
    static readonly WidgetPainter[] All =
        [new ImagePainter(), new TextPainter(), new SliderPainter(), new ButtonPainter(), new JoystickPainter(), new PreviewPainter()];

    static readonly Dictionary<Type, WidgetPainter> ByKind = All.ToDictionary(p => p.Kind);

    /// <summary>The painter of this widget's kind; null for a kind the window does not draw.</summary>
    public static WidgetPainter? For(UIElement e) => ByKind.GetValueOrDefault(e.GetType());

    public abstract Type Kind { get; }

    /// <summary>
    /// Whether the widget's picture depends only on its revision and its look, so that it may be kept in a
    /// texture (not when it moves by itself: an animated picture, the joystick following the stick).
    /// </summary>
    public abstract bool IsStill(UIElement e);

    /// <summary>Whether the pointer or the focus can highlight it (then it may be drawn live over the still layer).</summary>
    public virtual bool Interactive => false;

    /// <summary>The host's state for the widget this frame.</summary>
    public virtual WidgetLook LookOf(UIElement e, PaintContext context) => default;

    /// <summary>The canvas area the widget draws into with this look (an outline may reach past its rectangle).</summary>
    public virtual Rect Reach(UIElement e, in WidgetLook look) => e.Rect;

    /// <summary>The picture it shows, made ahead of its first frame.</summary>
    public virtual Sprite? Art(UIElement e) => null;

    public abstract void Paint(UIElement e, in WidgetLook look, PaintContext context);
}

/// <summary>A painter of widgets of type <typeparamref name="T"/>.</summary>
abstract class WidgetPainter<T> : WidgetPainter where T : UIElement
{
    public sealed override Type Kind => typeof(T);

    public sealed override bool IsStill(UIElement e) => IsStill((T)e);

    public sealed override WidgetLook LookOf(UIElement e, PaintContext context) => LookOf((T)e, context);

    public sealed override Rect Reach(UIElement e, in WidgetLook look) => Reach((T)e, look);

    public sealed override Sprite? Art(UIElement e) => Art((T)e);

    public sealed override void Paint(UIElement e, in WidgetLook look, PaintContext context) => Paint((T)e, look, context);

    protected virtual bool IsStill(T e) => true;

    protected virtual WidgetLook LookOf(T e, PaintContext context) => default;

    protected virtual Rect Reach(T e, in WidgetLook look) => e.Rect;

    protected virtual Sprite? Art(T e) => null;

    protected abstract void Paint(T e, in WidgetLook look, PaintContext context);
}

/// <summary>
/// The host's state a widget shows: the highlight (pressed, focused, under the pointer), drawn live, and the key
/// hint a button shows (from the host's bindings), which the still layer keeps like the widget's own properties.
/// </summary>
readonly record struct WidgetLook(bool Pressed = false, bool Focused = false, bool Hovered = false, string? Hint = null)
{
    public bool IsLive => Pressed || Focused || Hovered;

    /// <summary>The look without the highlight: what the still layer draws.</summary>
    public WidgetLook Plain => new(Hint: Hint);
}

/// <summary>
/// The window's own state of the buttons this frame: the one under the pointer, the one it holds down, the one
/// with the keyboard or gamepad focus. Drawn, never written into the game.
/// </summary>
public readonly record struct ButtonHighlight(Button? Hovered = null, Button? Pressed = null, Button? Focused = null);

/// <summary>What painters draw with, and the host's state of this frame they may show.</summary>
sealed class PaintContext
{
    public PaintContext(RaylibCanvas canvas, TextFont font)
    {
        Canvas = canvas;
        Font = font;
    }

    public RaylibCanvas Canvas { get; }
    public TextFont Font { get; }
    public TextLayout Layout { get; } = new();
    public ButtonHighlight Highlight { get; set; }
    /// <summary>The key shown on a button: the host's binding for it, else the scene's own.</summary>
    public Func<Button, string?> KeyHint { get; set; } = static b => b.Key;
    /// <summary>This frame's on-screen joystick value.</summary>
    public System.Numerics.Vector2 Stick { get; set; }
}
