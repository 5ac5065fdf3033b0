using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>What a fight shows over the room: the health bars, the on-screen joystick and the fight buttons with their keys.</summary>
public static partial class ArenaKit
{
    /// <summary>
    /// A health bar: a slider in a framed well, its fill a glossy strip tinted from the gradient, green when full
    /// through yellow to red when nearly empty.
    /// </summary>
    internal static health_bar Bar(Scene scene, string name, Rect rect)
    {
        var o = new GameObject(name);
        var rim = new GameObject("Frame");
        rim.AddComponent(new UIImage { Rect = Grow(rect, 6), Color = new Color(250, 200, 90, 230), Rounded = true, Depth = 28 });
        var well = new GameObject("FrameInner");
        well.AddComponent(new UIImage { Rect = Grow(rect, 3), Color = new Color(12, 14, 32, 245), Rounded = true, Depth = 29 });
        var fillObj = new GameObject("Fill");
        var fill = fillObj.AddComponent(new UIImage { Rect = rect, Sprite = BarSheen, Color = new Color(80, 220, 90), Depth = 31 });
        var slider = o.AddComponent(new Slider { Rect = rect, MinValue = 0, MaxValue = 1, Fill = fill, Background = new Color(70, 18, 28, 255), Depth = 30 });
        var gloss = new GameObject("Gloss");
        gloss.AddComponent(new UIImage { Rect = rect, Sprite = BarGloss, Depth = 32 });
        slider.Value = 1;
        var gradient = new Gradient().Add(0f, new Color(225, 40, 40)).Add(0.5f, new Color(250, 215, 50)).Add(1f, new Color(80, 220, 90));
        var bar = o.AddComponent(new health_bar { slider = slider, gradient = gradient, fill = fill });
        o.AddChild(rim);
        o.AddChild(well);
        o.AddChild(fillObj);
        o.AddChild(gloss);
        scene.Add(o);
        return bar;
    }

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    /// <summary>Full colour at the top, a shade towards the bottom: the fill's colour tints it.</summary>
    static readonly Sprite BarSheen = new("health_bar_sheen", 2, 32, () => Strip(y => y < 12 ? new Color(255, 255, 255) : Grey(1f - 0.4f * (y - 12) / 19f)));

    /// <summary>A glassy highlight over the top half of the bar, full or empty.</summary>
    static readonly Sprite BarGloss = new("health_bar_gloss", 2, 32, () => Strip(y => new Color(255, 255, 255, (byte)(y < 14 ? 110 - 7 * y : 0))));

    static Color Grey(float light)
    {
        byte v = (byte)(255 * light);
        return new Color(v, v, v);
    }

    static Color[] Strip(Func<int, Color> row)
    {
        var px = new Color[2 * 32];
        for (int y = 0; y < 32; y++) px[2 * y] = px[2 * y + 1] = row(y);
        return px;
    }

    internal static Joystick Stick(Scene scene)
    {
        var o = new GameObject("Joystick");
        var stick = o.AddComponent(new Joystick { Rect = new Rect(40, 470, 210, 210), Depth = 20 });
        scene.Add(o);
        return stick;
    }

    /// <summary>The attack, shot, defence (hold) and charge (hold) buttons, each calling every fighter, and their keys.</summary>
    internal static FightKeys Controls(Scene scene, List<Component> fighters, bool charge)
    {
        var keys = new FightKeys
        {
            attack = FightButton(scene, "Attack", new Rect(1120, 560, 130, 120), fighters, click: "attack_player", key: "j"),
            shot = FightButton(scene, "Shot", new Rect(975, 590, 125, 95), fighters, click: "shoot", key: "k"),
            defend = FightButton(scene, "Defend", new Rect(1120, 430, 130, 105), fighters, press: "pointerDown", release: "pointerUp", key: "l"),
            charge = charge ? FightButton(scene, "Charge", new Rect(975, 470, 125, 95), fighters, press: "aura_pointerDown", release: "aura_pointerUp", key: "i") : null,
        };
        scene.Add("FightKeys", keys);
        return keys;
    }

    static Button FightButton(Scene scene, string label, Rect rect, List<Component> targets, string key,
        string? click = null, string? press = null, string? release = null)
    {
        var o = new GameObject("Button " + (click ?? press));
        var b = new Button { Rect = rect, Label = label, OnClick = click, OnPress = press, OnRelease = release, Key = key, Depth = 20, TextSize = 26 };
        b.Targets.AddRange(targets);
        o.AddComponent(b);
        scene.Add(o);
        return b;
    }
}
