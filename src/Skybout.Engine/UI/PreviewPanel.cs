namespace Skybout.Engine;

/// <summary>What a panel shows for one of its buttons: a picture, a title and a line about it.</summary>
public sealed record Preview(Sprite? Picture, string Title, string Text);

/// <summary>
/// A panel that shows the preview of whichever of its buttons the window highlights (under the pointer, else with
/// the focus), and <see cref="Placeholder"/> while none is. Which button that is belongs to the window, never to
/// the game: nothing here changes with it, so a script gives the same state line in a window as headless, where
/// nothing is highlighted.
/// </summary>
public sealed class PreviewPanel : UIElement
{
    readonly Dictionary<Button, Preview> previews = new(ReferenceEqualityComparer.Instance);

    /// <summary>Shown while none of its buttons is highlighted.</summary>
    public string Placeholder { get; set => Set(ref field, value); } = "";

    public Color TitleColor { get; set => Set(ref field, value); } = Color.White;
    public Color TextColor { get; set => Set(ref field, value); } = Color.White;

    /// <summary>Scene data: what to show while <paramref name="button"/> is highlighted.</summary>
    public void Add(Button button, Preview preview) => previews[button] = preview;

    /// <summary>The preview of <paramref name="button"/>, or null when it is none of this panel's.</summary>
    public Preview? Of(Button? button) => button != null && previews.TryGetValue(button, out var p) ? p : null;
}
