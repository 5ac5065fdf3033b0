using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Shell;

namespace Skybout.Game.Scenes;

/// <summary>
/// Builders that scene data reads like a description with: a camera, a backdrop, titles, buttons bound to
/// operations, the loading panel. The game's visual style lives here, so every scene looks alike.
/// </summary>
public static class SceneKit
{
    public static readonly Color Ink = new(240, 240, 250);
    public static readonly Color Night = new(16, 20, 38);
    /// <summary>The warm gold of titles, highlights and slider fills.</summary>
    public static readonly Color Accent = new(255, 196, 64);
    public static readonly Color Shadow = new(6, 8, 24, 200);
    /// <summary>Buttons: deep sky blue at rest, brighter under the pointer, gold while pressed.</summary>
    public static readonly Color ButtonNormal = new(28, 52, 112, 235);
    public static readonly Color ButtonHover = new(52, 96, 190, 245);
    public static readonly Color ButtonPressed = new(255, 176, 48);
    public static readonly Color PanelColour = new(10, 14, 34, 190);
    /// <summary>The tint over a menu's picture: dim enough for white text, bright enough to see the place.</summary>
    public static readonly Color MenuDim = new(150, 150, 170);
    public const float ButtonTextSize = 28, BodyTextSize = 24;

    public static GameObject Camera(Scene scene, float viewHeight = 20f, Vector2? at = null, Color? background = null)
    {
        var cam = new GameObject("Main Camera") { LocalPosition = at ?? Vector2.Zero };
        cam.AddComponent(new Skybout.Engine.Camera { ViewHeight = viewHeight, Background = background ?? Night });
        return scene.Add(cam);
    }

    /// <summary>
    /// A full-canvas picture or colour behind everything. Asked for no picture and the default night colour (or no
    /// colour), a menu gets one of the game's places, dimmed, so no screen is a bare fill.
    /// </summary>
    public static UIImage Backdrop(Scene scene, Sprite? sprite, Color? colour = null)
    {
        if (sprite == null && (colour == null || colour == Night))
        {
            sprite = scene.Number == 0 ? Art.TitleBackdrop : Art.MenuBackdrop(scene.Number);
            colour = MenuDim;
        }
        var o = new GameObject("Backdrop");
        var img = o.AddComponent(new UIImage { Rect = new Rect(0, 0, 1280, 720), Sprite = sprite, Color = colour ?? Color.White, Depth = -100 });
        scene.Add(o);
        return img;
    }

    /// <summary>Text on the canvas. A text named "Title" is a heading: gold with a drop shadow unless given a colour.</summary>
    public static UIText Text(Scene scene, string text, Rect rect, float size = 28, UIText.Align align = UIText.Align.Centre, Color? colour = null, string name = "Text")
    {
        if (name == "Title" && colour == null)
        {
            var shadow = Plain(scene, text, new Rect(rect.X + 3, rect.Y + 4, rect.W, rect.H), size, align, Shadow, "TitleShadow");
            shadow.Depth = 9;
            colour = Accent;
        }
        return Plain(scene, text, rect, size, align, colour ?? Ink, name);
    }

    static UIText Plain(Scene scene, string text, Rect rect, float size, UIText.Align align, Color colour, string name)
    {
        var o = new GameObject(name);
        var t = o.AddComponent(new UIText { Text = text, Rect = rect, Size = size, Alignment = align, Color = colour, Depth = 10 });
        scene.Add(o);
        return t;
    }

    /// <summary>A heading in gold with a drop shadow, across the top of the canvas.</summary>
    public static UIText Title(Scene scene, string text) => Text(scene, text, new Rect(0, 40, 1280, 80), 56, name: "Title");

    /// <summary>The game's word mark, centred at the top (or in <paramref name="rect"/>).</summary>
    public static UIImage Logo(Scene scene, Rect? rect = null)
    {
        var o = new GameObject("Logo");
        var img = o.AddComponent(new UIImage { Rect = rect ?? new Rect(340, 24, 600, 172), Sprite = Art.Logo, Depth = 5 });
        scene.Add(o);
        return img;
    }

    /// <summary>A menu's backdrop: one of the game's places, slightly dimmed so text stays readable.</summary>
    public static UIImage MenuBackdrop(Scene scene, int variant = 0) =>
        Backdrop(scene, Art.MenuBackdrop(variant), MenuDim);

    /// <summary>The title hub's look: the tournament ring at dawn behind the word mark.</summary>
    public static UIImage TitleArt(Scene scene)
    {
        var bg = Backdrop(scene, Art.TitleBackdrop);
        Logo(scene);
        return bg;
    }

    /// <summary>A translucent dark panel that groups buttons or text over a picture.</summary>
    public static UIImage Panel(Scene scene, Rect rect, string name = "Panel")
    {
        var o = new GameObject(name);
        var img = o.AddComponent(new UIImage { Rect = rect, Color = PanelColour, Rounded = true, Depth = 1 });
        scene.Add(o);
        return img;
    }

    /// <summary>A fighter's portrait button: the portrait as its icon, the fighter's name as its label.</summary>
    public static Button PortraitButton(Scene scene, int fighter, Rect rect, Component target, string op, string? key = null, GameObject? parent = null)
    {
        var b = Button(scene, Cast.Get(fighter).Name, rect, target, op, key, parent);
        b.Icon = Art.Portrait(fighter);
        b.TextSize = Math.Clamp(rect.W / 8f, 14f, 22f);
        return b;
    }

    /// <summary>A button that calls <paramref name="op"/> on <paramref name="target"/> when clicked.</summary>
    public static Button Button(Scene scene, string label, Rect rect, Component target, string op, string? key = null, GameObject? parent = null)
    {
        var o = new GameObject("Button " + op);
        var b = o.AddComponent(Styled(new Button { Rect = rect, Label = label, Target = target, OnClick = op, Key = key, Depth = 20 }));
        if (parent != null) parent.AddChild(o);
        else scene.Add(o);
        return b;
    }

    /// <summary>A hold button: <paramref name="press"/> when pressed, <paramref name="release"/> when let go.</summary>
    public static Button HoldButton(Scene scene, string label, Rect rect, IEnumerable<Component> targets, string press, string release, string? key = null)
    {
        var o = new GameObject("Button " + press);
        var b = Styled(new Button { Rect = rect, Label = label, OnPress = press, OnRelease = release, Key = key, Depth = 20 });
        b.Targets.AddRange(targets);
        o.AddComponent(b);
        scene.Add(o);
        return b;
    }

    /// <summary>The house style of every button.</summary>
    public static Button Styled(Button b)
    {
        b.Normal = ButtonNormal;
        b.Hover = ButtonHover;
        b.Pressed = ButtonPressed;
        b.TextColor = Ink;
        b.TextSize = ButtonTextSize;
        return b;
    }

    /// <summary>
    /// The loading panel (inactive until a loading sequence shows it) and its slider, range 0..1: the harbour at
    /// night behind the word mark, a gold bar in a frame, and a line about one of the cast while the arena loads.
    /// </summary>
    public static (GameObject Panel, Slider Slider) LoadingPanel(Scene scene)
    {
        var panel = new GameObject("LoadingPanel");
        panel.AddComponent(new UIImage { Rect = new Rect(0, 0, 1280, 720), Sprite = Art.LoadingBackdrop, Color = new Color(150, 150, 175, 250), Depth = 500 });
        var logo = new GameObject("LoadingLogo");
        logo.AddComponent(new UIImage { Rect = new Rect(440, 150, 400, 115), Sprite = Art.Logo, Depth = 501 });
        panel.AddChild(logo);
        var label = new GameObject("LoadingText");
        label.AddComponent(new UIText { Text = "Loading...", Rect = new Rect(0, 310, 1280, 60), Size = 40, Alignment = UIText.Align.Centre, Color = Ink, Depth = 501 });
        panel.AddChild(label);
        var frame = new GameObject("SliderFrame");
        frame.AddComponent(new UIImage { Rect = new Rect(334, 384, 612, 40), Color = new Color(8, 10, 24, 230), Rounded = true, Depth = 501 });
        panel.AddChild(frame);
        var fillObj = new GameObject("Fill");
        var fill = fillObj.AddComponent(new UIImage { Rect = new Rect(340, 390, 600, 28), Color = Accent, Rounded = true, Depth = 503, FillAmount = 0 });
        var sliderObj = new GameObject("Slider");
        var slider = sliderObj.AddComponent(new Slider { Rect = new Rect(340, 390, 600, 28), MinValue = 0, MaxValue = 1, Fill = fill, Background = new Color(40, 46, 80, 230), Depth = 502 });
        sliderObj.AddChild(fillObj);
        panel.AddChild(sliderObj);
        var who = Cast.Get((int)((uint)StableHash(scene.Name) % Cast.Count));
        var tip = new GameObject("LoadingTip");
        tip.AddComponent(new UIText { Text = who.Name + ": " + who.Description, Rect = new Rect(140, 460, 1000, 80), Size = BodyTextSize, Alignment = UIText.Align.Centre, Wrap = true, Color = new Color(200, 210, 235), Depth = 501 });
        panel.AddChild(tip);
        panel.SetActive(false);
        scene.Add(panel);
        return (panel, slider);
    }

    static int StableHash(string s)
    {
        int h = 23;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    /// <summary>A stand-in for a scene whose content is still to come: its name, and ways back.</summary>
    public static void Placeholder(Scene scene, string caption)
    {
        Camera(scene);
        MenuBackdrop(scene, scene.Number);
        Title(scene, caption);
        var glue = scene.Add("SceneGlue", new EscapeToTitle());
        Button(scene, "Back", new Rect(540, 600, 200, 60), glue.GetComponent<EscapeToTitle>()!, nameof(EscapeToTitle.Back), "escape");
    }
}
