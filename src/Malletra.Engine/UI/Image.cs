/*
 * Paints a UI element's screen rectangle, the fill first and the outline over it, turning canvas
 * units into pixels with the canvas scale (1 without a canvas) and fading both colours by the
 * given opacity.
 */
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>A filled rectangle, optionally rounded and outlined.</summary>
public sealed class Image : UIGraphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Transparent;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    protected internal override void Draw(IRenderer2D renderer, float opacity)
    {
        var rect = Rect.ScreenRect;
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        float radius = CornerRadius * scale;
        var color = Color.Faded(opacity);
        if (color.A > 0f)
        {
            if (radius > 0f)
            {
                renderer.FillRoundedRect(rect, radius, color);
            }
            else
            {
                renderer.FillRect(rect, color);
            }
        }
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            // Tested apart from the fill, so a transparent fill still gets its frame. The width is
            // at least one pixel: 1 unit at scale 0.5 gives 0.5, raised to 1.
            renderer.StrokeRoundedRect(rect, radius, MathF.Max(1f, OutlineWidth * scale), OutlineColor.Faded(opacity));
        }
    }
}
