using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// Each thing that changes a widget's picture, changed on a menu the still layer holds: the next frame must be the
/// frame drawn without the layer, pixel for pixel. A property left out of the widget's revision, or host state
/// left out of the layer's key, shows the old picture here.
/// </summary>
public partial class StillLayerTests
{
    static readonly Rect Box = new(480, 260, 320, 160), Moved = new(300, 420, 320, 160);
    static readonly Color Teal = new(20, 150, 140), Gold = new(250, 200, 40);
    static readonly Sprite Checker = new("still-checker", 2, 2, () => [Color.White, Color.Black, Color.Black, Color.White]);
    static readonly Sprite Stripes = new("still-stripes", 2, 1, () => [Gold, Teal]);

    /// <summary>The widget under test, what changes, and the host's settings it starts from.</summary>
    sealed record Case(Func<Scene, UIElement> Add, Action<UIElement, Renderer> Change);

    static Case Image(Action<UIImage> change, Sprite? sprite = null) =>
        new(s => Put(s, new UIImage { Rect = Box, Color = Teal, Sprite = sprite }), (e, _) => change((UIImage)e));

    static Case Text(Action<UIText> change, string text = "Ready") =>
        new(s => Put(s, new UIText { Rect = Box, Text = text, Size = 40, Color = Color.White }), (e, _) => change((UIText)e));

    static Case Slider(Action<Slider> change) => new(s =>
    {
        var fill = Put(s, new UIImage { Rect = Box, Color = Gold, Depth = 1 });
        return Put(s, new Slider { Rect = Box, Fill = fill, Value = 0.3f, Background = Teal });
    }, (e, _) => change((Slider)e));

    static Case Button(Action<Button, Renderer> change) =>
        new(s => Put(s, new Button { Rect = Box, Label = "Start", OnClick = "Go", Normal = Teal, TextSize = 28 }), (e, r) => change((Button)e, r));

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["UIImage.Color"] = Image(i => i.Color = Gold),
        ["UIImage.Sprite"] = Image(i => i.Sprite = Stripes, Checker),
        ["UIImage.FillAmount"] = Image(i => i.FillAmount = 0.4f),
        ["UIImage.Rounded"] = Image(i => i.Rounded = true),
        ["UIImage.Rect"] = Image(i => i.Rect = Moved),
        ["UIImage.Depth"] = Image(i => i.Depth = 5),
        ["UIText.Text"] = Text(t => t.Text = "Steady"),
        ["UIText.Size"] = Text(t => t.Size = 60),
        ["UIText.Color"] = Text(t => t.Color = Gold),
        ["UIText.Alignment"] = Text(t => t.Alignment = UIText.Align.Right),
        ["UIText.Wrap"] = Text(t => t.Wrap = true, "one two three four five six seven"),
        ["UIText.Rect"] = Text(t => t.Rect = Moved),
        ["Slider.Background"] = Slider(s => s.Background = Gold.WithAlpha(120)),
        ["Slider.Rect"] = Slider(s => s.Rect = Moved),
        ["Slider.Value"] = Slider(s => s.Value = 0.8f),
        ["Button.Label"] = Button((b, _) => b.Label = "Stop"),
        ["Button.Key"] = Button((b, _) => b.Key = "k"),
        ["Button.Icon"] = Button((b, _) => b.Icon = Checker),
        ["Button.Normal"] = Button((b, _) => b.Normal = new Color(120, 30, 90)),
        ["Button.TextColor"] = Button((b, _) => b.TextColor = Gold),
        ["Button.TextSize"] = Button((b, _) => b.TextSize = 44),
        ["Button.Interactable"] = Button((b, _) => b.Interactable = false),
        ["Button.Rect"] = Button((b, _) => b.Rect = Moved),
        // The key shown is the host's binding for the button's operation.
        ["Button.OnClick"] = Button((b, r) =>
        {
            r.KeyHint = static x => x.IsBoundTo("Fire") ? "k" : x.Key;
            b.OnClick = "Fire";
        }),
        ["host: a binding changes"] = Button((_, r) => r.KeyHint = static _ => "j"),
        ["host: under the pointer"] = Button((b, r) => r.Highlight = new ButtonHighlight(Hovered: b)),
        ["host: held by the pointer"] = Button((b, r) => r.Highlight = new ButtonHighlight(Pressed: b)),
        ["host: focused"] = Button((b, r) => r.Highlight = new ButtonHighlight(Focused: b)),
        ["game: held down"] = Button((b, _) => b.PressDown()),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    static T Put<T>(Scene s, T widget) where T : UIElement
    {
        s.Add("w" + s.Objects.Count, widget);
        return widget;
    }

    [WindowTheory]
    [MemberData(nameof(CaseNames))]
    public void A_change_shows_at_once_on_a_menu_held_in_the_still_layer(string name) => SharedWindow.Run(() =>
    {
        var c = Cases[name];
        UIElement? subject = null;
        var list = new SceneList();
        list.Add("menu", s =>
        {
            s.Add("cam", new Engine.Camera { Background = new Color(10, 10, 10) });
            s.Add("back", new UIImage { Rect = new Rect(0, 0, 1280, 720), Sprite = Backdrop, Depth = -10 });
            subject = c.Add(s);
            // Over a corner of the widget, so that a change of order shows.
            Put(s, new UIImage { Rect = new Rect(Box.X - 40, Box.Y - 40, 120, 90), Color = new Color(200, 60, 60, 200), Depth = 2 });
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(0);
        engine.Step();
        var r = window.Renderer;
        r.KeyHint = static b => b.Key;
        r.Highlight = default;
        SetWindowSize(Renderer.Width, Renderer.Height);
        int w = GetScreenWidth(), h = GetScreenHeight();
        // Past the scene's first plain frames: the layer is painted, then copied as it is.
        for (int i = 0; i < 4; i++) Frame(r, engine, w, h, true, 8);
        var before = Frame(r, engine, w, h, false, 2);
        c.Change(subject!, r);
        var still = Frame(r, engine, w, h, true, 2);
        var plain = Frame(r, engine, w, h, false, 2);
        Assert.False(before.SequenceEqual(plain), "the change does not show: the case proves nothing");
        int bad = 0, first = -1;
        // The texture and the window's buffer may round a blended edge of text one level apart; a stale picture is far off.
        for (int i = 0; i < still.Count; i++)
            if (Far(still[i], plain[i], 1))
            {
                bad++;
                if (first < 0) first = i;
            }
        int cols = (w + 1) / 2;
        Assert.True(bad == 0, $"{name}: {bad} sampled pixels differ, first at {first % cols * 2},{first / cols * 2}: {(first >= 0 ? still[first] : default)} with the layer, {(first >= 0 ? plain[first] : default)} without");
    });
}
