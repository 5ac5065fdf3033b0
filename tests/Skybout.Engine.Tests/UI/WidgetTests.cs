/*
 * Checks the UI widgets through their public members. The slider and the gradient run as bare
 * objects, while buttons and the joystick sit in an engine from Fixture.One, whose log and input
 * they work with. Guard is the component the buttons call: it notes each call in order, and since
 * a button names its operation by string, those strings must match Guard's method names exactly.
 */
using System.Numerics;

namespace Skybout.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The normalised value is the share of the range covered: 70 in 20 to 120 gives 50 / 100 =
    /// 0.5. Equal ends, 10 to 10, give 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 50, 0.5)]
    [InlineData(0, 100, 150, 100, 1.0)]
    [InlineData(0, 100, -20, 0, 0.0)]
    [InlineData(20, 120, 70, 70, 0.5)]
    [InlineData(10, 10, 10, 10, 0.0)]
    public void A_slider_keeps_its_value_in_range_and_reports_the_normalised_value(float min, float max, float set, float value, float normalised)
    {
        var fill = new UIImage();
        var slider = new Slider { MinValue = min, MaxValue = max, Fill = fill };
        slider.Value = set;
        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(normalised, slider.NormalizedValue, 4);
        Assert.Equal(normalised, fill.FillAmount, 4);
    }

    [Fact]
    public void Lowering_the_maximum_clamps_the_value_held()
    {
        // An initialiser assigns in written order, so the maximum is already 2000 when Value
        // arrives.
        var slider = new Slider { MinValue = 0, MaxValue = 2000, Value = 2000 };
        slider.MaxValue = 1000;
        Assert.Equal(1000, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    /// <summary>
    /// Outside 0 to 1 the nearest end key holds. At 0.25, halfway from red to yellow, green is
    /// 127.5 and must round up to 128.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(0.5f, 255, 255, 0)]
    [InlineData(1f, 0, 255, 0)]
    [InlineData(-1f, 255, 0, 0)]
    [InlineData(2f, 0, 255, 0)]
    [InlineData(0.25f, 255, 128, 0)]
    public void A_gradient_blends_between_its_keys(float t, int r, int g, int b)
    {
        // Keys go in out of order on purpose: the blend must not depend on the order of adding.
        var gradient = new Gradient().Add(1f, new Color(0, 255, 0)).Add(0f, new Color(255, 0, 0)).Add(0.5f, new Color(255, 255, 0));
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b), gradient.Evaluate(t));
    }

    sealed class Guard : Component
    {
        public readonly List<string> Calls = new();

        public void pointerDown() => Calls.Add("down");

        public void pointerUp() => Calls.Add("up");

        public void Hit() => Calls.Add("hit");
    }

    [Fact]
    public void A_hold_button_presses_and_releases_and_a_click_does_both()
    {
        var (engine, guard) = Fixture.One(new Guard());
        var hold = guard.Owner.AddComponent(new Button { Target = guard, OnPress = "pointerDown", OnRelease = "pointerUp" });

        hold.PressDown();
        Assert.True(hold.IsHeld);
        engine.Step();
        hold.PressUp();
        Assert.False(hold.IsHeld);
        hold.ClickAsPerson();
        Assert.Equal(["down", "up", "down", "up"], guard.Calls);

        var plain = guard.Owner.AddComponent(new Button { Target = guard, OnClick = "Hit" });
        plain.ClickAsPerson();
        Assert.Equal("hit", guard.Calls[^1]);
        Assert.Equal(1, plain.Clicks);
    }

    [Fact]
    public void A_button_bound_to_a_missing_operation_logs_and_does_nothing()
    {
        var (engine, guard) = Fixture.One(new Guard());
        // Empties the log first, so that no line from the start can satisfy the last check.
        engine.Log.Drain();
        guard.Owner.AddComponent(new Button { Target = guard, OnClick = "Nope" }).Click();
        Assert.Empty(guard.Calls);
        Assert.Contains(engine.Log.Drain(), l => l.Contains("\"Nope\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A snapped axis keeps only its sign, so -0.05 reads -1, and an exact 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.3f, -0.6f, 0.3f, -0.6f)]
    [InlineData(true, false, 0.3f, -0.6f, 1f, -0.6f)]
    [InlineData(false, true, 0.3f, -0.6f, 0.3f, -1f)]
    [InlineData(true, true, -0.05f, 0f, -1f, 0f)]
    [InlineData(true, true, 3f, -3f, 1f, -1f)]
    public void The_joystick_snaps_per_axis(bool snapX, bool snapY, float x, float y, float h, float v)
    {
        var (engine, stick) = Fixture.One(new Joystick { SnapX = snapX, SnapY = snapY });
        engine.Input.Stick = new Vector2(x, y);
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    /// <summary>
    /// The zone is tested per axis and before snapping: 0.15 is under 0.2 and reads 0, not 1, while
    /// 0.5 passes unscaled.
    /// </summary>
    [Fact]
    public void The_joystick_dead_zone_reads_as_centred()
    {
        var (engine, stick) = Fixture.One(new Joystick { SnapX = true, DeadZone = 0.2f });
        engine.Input.Stick = new Vector2(0.15f, 0.5f);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0.5f, stick.Vertical);
    }
}
