/*
 * Mirrors a health number on a slider and tints the fill from a gradient. SetMaxHealth sets the
 * scale SetHealth's colour depends on, so it comes first.
 */
using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>An on-screen health bar; its owner pushes every change of health into it.</summary>
public sealed class health_bar : Component
{
    public Slider? slider;
    public Gradient? gradient;
    public UIImage? fill;

    public void SetMaxHealth(int health)
    {
        if (slider == null) return;
        slider.MaxValue = health;
        slider.Value = health;
        if (fill != null && gradient != null) fill.Color = gradient.Evaluate(1f);
    }

    public void SetHealth(int health)
    {
        if (slider == null) return;
        slider.Value = health;
        // Read after the value is set: 750 of 1500, from a minimum of 0, gives 0.5.
        if (fill != null && gradient != null) fill.Color = gradient.Evaluate(slider.NormalizedValue);
    }
}
