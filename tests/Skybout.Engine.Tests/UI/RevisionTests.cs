using System.Reflection;
using System.Text.Json;

namespace Skybout.Engine.Tests.UI;

/// <summary>
/// A widget's revision tells the window when its picture may have changed (it keeps menus in a texture until
/// then): every drawn property moves it on when its value changes, and only then; a reused copy never comes back
/// to a revision it showed before; and the game's state line never shows it.
/// </summary>
public class RevisionTests
{
    /// <summary>Settable properties that are not part of the widget's own picture.</summary>
    static readonly HashSet<string> NotDrawn =
    [
        "Button.Target",
        // The slider draws its background; the fill is an image of its own, moved by the value.
        "Slider.MinValue", "Slider.MaxValue", "Slider.Value", "Slider.Fill",
        // The joystick draws the raw stick.
        "Joystick.SnapX", "Joystick.SnapY", "Joystick.DeadZone",
    ];

    /// <summary>Every settable property of every kind of widget the engine has, found anew each run: a new one is checked too.</summary>
    public static TheoryData<string, string> DrawnProperties()
    {
        var rows = new TheoryData<string, string>();
        foreach (var type in typeof(UIElement).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(UIElement)) && !t.IsAbstract).OrderBy(t => t.Name))
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                // The object's position is not a widget's: widgets sit on the canvas by their rectangles.
                if (p.SetMethod is { IsPublic: true } && p.DeclaringType != typeof(Component) && !NotDrawn.Contains($"{type.Name}.{p.Name}"))
                    rows.Add(type.Name, p.Name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void A_drawn_property_moves_the_revision_on_when_its_value_changes_and_only_then(string type, string property)
    {
        var widget = (UIElement)Activator.CreateInstance(typeof(UIElement).Assembly.GetTypes().Single(t => t.Name == type))!;
        var p = widget.GetType().GetProperty(property)!;
        var other = Other(p.PropertyType, p.GetValue(widget));
        int before = widget.Revision;
        p.SetValue(widget, other);
        Assert.True(widget.Revision > before, $"{type}.{property} changed and the revision stayed");
        int after = widget.Revision;
        // Scenes set their labels every frame: the same value again is no change (a fresh string of the same text neither).
        p.SetValue(widget, other is string s ? new string(s.AsSpan()) : other);
        Assert.Equal(after, widget.Revision);
    }

    static object Other(Type t, object? current)
    {
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(float)) return (float)current! + 1.5f;
        if (t == typeof(int)) return (int)current! + 1;
        if (t == typeof(string)) return current + "x";
        if (t == typeof(Color)) return current is Color c ? c with { R = (byte)(c.R ^ 0x55) } : Color.Black;
        if (t == typeof(Rect)) return current is Rect r ? r with { X = r.X + 3 } : new Rect(1, 2, 3, 4);
        if (t == typeof(Sprite)) return new Sprite("other", 1, 1, () => [Color.White]);
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().First(v => !v.Equals(current));
        throw new InvalidOperationException($"no other value of {t.Name} known here: add one, or list the property as not drawn");
    }

    [Fact]
    public void A_slider_moves_its_fill_on_and_a_reused_copy_never_returns_to_an_old_revision()
    {
        var fill = new UIImage();
        var slider = new Slider { Fill = fill };
        int fillBefore = fill.Revision;
        slider.Value = 0.5f;
        Assert.True(fill.Revision > fillBefore, "the fill's picture changed with the value");

        var engine = Fixture.Engine(("menu", _ => { }));
        engine.Start(0);
        var template = new GameObject("card") { IsTemplate = true };
        template.AddComponent(new UIText { Text = "plain" });
        var first = engine.Scene.Instantiate(template, default, 0);
        var text = first.GetComponent<UIText>()!;
        text.Text = "changed";
        int shown = text.Revision;
        engine.Scene.Destroy(first);
        engine.Steps(3);
        var reused = engine.Scene.Instantiate(template, default, 0);
        Assert.Same(first, reused);
        Assert.Equal("plain", text.Text);
        // Made anew from the template, it must not match the picture the window keeps of "changed".
        Assert.True(text.Revision > shown, $"revision {text.Revision} after reuse, {shown} before");
    }

    [Fact]
    public void The_state_line_shows_each_widget_with_the_fields_it_always_had_and_no_revision()
    {
        var engine = Fixture.Engine(("menu", s =>
        {
            var fill = s.Add("fill", new UIImage { Color = Color.Black, Rounded = true }).GetComponent<UIImage>()!;
            s.Add("slider", new Slider { Fill = fill, Value = 0.5f, Background = Color.White });
            s.Add("label", new UIText { Text = "Hello", Size = 30, Color = Color.Black });
            s.Add("button", new Button { Label = "Go", OnClick = "Go", Normal = Color.Black, TextSize = 20 });
            s.Add("stick", new Joystick { Rect = new Rect(0, 0, 10, 10) });
        }));
        engine.Start(0);
        var state = JsonDocument.Parse(StateWriter.Write(engine)).RootElement;
        var fields = new Dictionary<string, string>();
        foreach (var o in state.GetProperty("objects").EnumerateArray())
            foreach (var c in o.GetProperty("components").EnumerateArray())
                fields[c.GetProperty("type").GetString()!] = string.Join(" ", c.GetProperty("fields").EnumerateObject().Select(p => p.Name));
        Assert.Equal("Sprite FillAmount Rounded", fields["UIImage"]);
        Assert.Equal("MinValue MaxValue Value NormalizedValue", fields["Slider"]);
        Assert.Equal("Text Size Wrap", fields["UIText"]);
        Assert.Equal("OnClick OnPress OnRelease Label Key Icon TextSize Interactable IsHovered IsHeld IsFocused Clicks IsHoldButton", fields["Button"]);
        Assert.Equal("SnapX SnapY DeadZone Horizontal Vertical", fields["Joystick"]);
        Assert.DoesNotContain("evision", StateWriter.Write(engine), StringComparison.OrdinalIgnoreCase);
    }
}
