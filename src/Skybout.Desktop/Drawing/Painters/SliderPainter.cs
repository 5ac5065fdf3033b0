using Skybout.Engine;

namespace Skybout.Desktop.Drawing;

/// <summary>A slider's background; its fill is an image of its own.</summary>
sealed class SliderPainter : WidgetPainter<Slider>
{
    protected override void Paint(Slider slider, in WidgetLook look, PaintContext context) =>
        Gfx.Rect(slider.Rect.R(), slider.Background.R());
}
