using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Story;

namespace Skybout.Game.Show;

/// <summary>When the on-screen controls are shown: as the player plays (auto), always, or never.</summary>
public enum TouchMode { Auto, Always, Never }

/// <summary>
/// The on-screen controls a touch screen needs and a desktop does not: the joystick and the fight's attack, shot,
/// defence and charge buttons (and a stage's punch). On auto they hide while the keyboard or a gamepad plays and
/// show once the mouse is used in the play area. Whether they show is the window's business: the buttons and the
/// operations they are bound to stay as they are, so a script's press / down / up work either way.
/// </summary>
public sealed class TouchControls
{
    readonly HashSet<UIElement> controls = new(ReferenceEqualityComparer.Instance);
    Scene? scene;
    bool pointerPlays;

    public TouchMode Mode { get; set; } = TouchMode.Auto;

    /// <summary>Whether the controls are drawn (and take the pointer) now.</summary>
    public bool Shown => Mode == TouchMode.Always || (Mode == TouchMode.Auto && pointerPlays);

    /// <summary>A key or a gamepad was used: on auto the controls hide.</summary>
    public void KeysUsed() => pointerPlays = false;

    /// <summary>The mouse was clicked or dragged in the play area: on auto the controls show.</summary>
    public void PointerUsed() => pointerPlays = true;

    /// <summary>Whether <paramref name="e"/> is one of the on-screen controls of its scene.</summary>
    public bool IsControl(UIElement e)
    {
        if (e.Owner.Scene is not { } s) return false;
        if (s != scene) Learn(s);
        return controls.Contains(e);
    }

    /// <summary>Whether the widget is hidden now (a control while the controls do not show).</summary>
    public bool Hides(UIElement e) => !Shown && IsControl(e);

    void Learn(Scene s)
    {
        scene = s;
        controls.Clear();
        foreach (var o in s.Objects)
            foreach (var c in o.Components)
            {
                if (c is Joystick j) controls.Add(j);
                else if (c is FightKeys k)
                {
                    foreach (var b in new[] { k.attack, k.shot, k.defend, k.charge })
                        if (b != null) controls.Add(b);
                }
                else if (c is Button { Target: StageHero } punch) controls.Add(punch);
            }
    }
}
