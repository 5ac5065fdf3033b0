using System.Numerics;
using Skybout.Engine;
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

    public static GameObject Camera(Scene scene, float viewHeight = 20f, Vector2? at = null, Color? background = null)
    {
        var cam = new GameObject("Main Camera") { LocalPosition = at ?? Vector2.Zero };
        cam.AddComponent(new Skybout.Engine.Camera { ViewHeight = viewHeight, Background = background ?? Night });
        return scene.Add(cam);
    }

    /// <summary>A full-canvas picture or colour behind everything.</summary>
    public static UIImage Backdrop(Scene scene, Sprite? sprite, Color? colour = null)
    {
        var o = new GameObject("Backdrop");
        var img = o.AddComponent(new UIImage { Rect = new Rect(0, 0, 1280, 720), Sprite = sprite, Color = colour ?? Color.White, Depth = -100 });
        scene.Add(o);
        return img;
    }

    public static UIText Text(Scene scene, string text, Rect rect, float size = 28, UIText.Align align = UIText.Align.Centre, Color? colour = null, string name = "Text")
    {
        var o = new GameObject(name);
        var t = o.AddComponent(new UIText { Text = text, Rect = rect, Size = size, Alignment = align, Color = colour ?? Ink, Depth = 10 });
        scene.Add(o);
        return t;
    }

    public static UIText Title(Scene scene, string text) =>
        Text(scene, text, new Rect(0, 40, 1280, 80), 56, name: "Title");

    /// <summary>A button that calls <paramref name="op"/> on <paramref name="target"/> when clicked.</summary>
    public static Button Button(Scene scene, string label, Rect rect, Component target, string op, string? key = null, GameObject? parent = null)
    {
        var o = new GameObject("Button " + op);
        var b = o.AddComponent(new Button { Rect = rect, Label = label, Target = target, OnClick = op, Key = key, Depth = 20 });
        if (parent != null) parent.AddChild(o);
        else scene.Add(o);
        return b;
    }

    /// <summary>A hold button: <paramref name="press"/> when pressed, <paramref name="release"/> when let go.</summary>
    public static Button HoldButton(Scene scene, string label, Rect rect, IEnumerable<Component> targets, string press, string release, string? key = null)
    {
        var o = new GameObject("Button " + press);
        var b = new Button { Rect = rect, Label = label, OnPress = press, OnRelease = release, Key = key, Depth = 20 };
        b.Targets.AddRange(targets);
        o.AddComponent(b);
        scene.Add(o);
        return b;
    }

    /// <summary>The loading panel (inactive until a loading sequence shows it) and its slider, range 0..1.</summary>
    public static (GameObject Panel, Slider Slider) LoadingPanel(Scene scene)
    {
        var panel = new GameObject("LoadingPanel");
        panel.AddComponent(new UIImage { Rect = new Rect(0, 0, 1280, 720), Color = new Color(8, 10, 20, 235), Depth = 500 });
        var label = new GameObject("LoadingText");
        label.AddComponent(new UIText { Text = "Loading...", Rect = new Rect(0, 300, 1280, 60), Size = 40, Alignment = UIText.Align.Centre, Color = Ink, Depth = 501 });
        panel.AddChild(label);
        var fillObj = new GameObject("Fill");
        var fill = fillObj.AddComponent(new UIImage { Rect = new Rect(340, 390, 600, 28), Color = new Color(250, 180, 40), Depth = 502, FillAmount = 0 });
        var sliderObj = new GameObject("Slider");
        var slider = sliderObj.AddComponent(new Slider { Rect = new Rect(340, 390, 600, 28), MinValue = 0, MaxValue = 1, Fill = fill, Depth = 501 });
        sliderObj.AddChild(fillObj);
        panel.AddChild(sliderObj);
        panel.SetActive(false);
        scene.Add(panel);
        return (panel, slider);
    }

    /// <summary>A stand-in for a scene whose content is still to come: its name, and ways back.</summary>
    public static void Placeholder(Scene scene, string caption)
    {
        Camera(scene);
        Backdrop(scene, null, Night);
        Title(scene, caption);
        var glue = scene.Add("SceneGlue", new EscapeToTitle());
        Button(scene, "Back", new Rect(540, 600, 200, 60), glue.GetComponent<EscapeToTitle>()!, nameof(EscapeToTitle.Back), "escape");
    }
}
