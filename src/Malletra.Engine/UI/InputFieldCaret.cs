/*
 * Draws a vertical bar just past the end of a label's last line. Draw asks the field whether the
 * caret shows, has the label lay out its lines, finds the end of the text from the label's
 * alignment in coordinates relative to the rectangle's centre, then turns both ends of the bar
 * about that centre. The last measured width is kept between frames.
 */
using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// The blinking bar an <see cref="InputField"/> draws after its text. It sits on the label's object,
/// after the label, and follows the label's alignment and rotation.
/// </summary>
internal sealed class InputFieldCaret : UIGraphic
{
    private string? _measuredLine;
    private float _measuredSize;
    private float _measuredWidth;

    public InputFieldCaret()
    {
        RaycastTarget = false;
    }

    public required InputField Field { get; init; }

    public required Text Label { get; init; }

    protected internal override void Draw(IRenderer2D renderer, float opacity)
    {
        // When the field is given another label, this caret stays on the old one; the first test
        // keeps it from drawing there.
        if (Field.TextComponent != Label || !Field.IsCaretVisible)
        {
            return;
        }
        var color = (Field.CaretColor ?? Label.Color).Faded(opacity);
        if (color.A <= 0f)
        {
            return;
        }
        var rect = Label.Rect.ScreenRect;
        float scale = Label.Rect.Canvas?.ScaleFactor ?? 1f;
        float size = Label.FontSize * scale;
        // The same frame of reference the label lays itself out in.
        bool sideways = MathF.Abs(MathF.Sin(Label.Rotation * MathF.PI / 180f)) > 0.7f;
        // Near a quarter turn the sides swap: a 200 by 40 rectangle at 90 degrees is laid out 40
        // wide and 200 high.
        float width = sideways ? rect.Height : rect.Width;
        float height = sideways ? rect.Width : rect.Height;
        Label.Layout(renderer, size, width);

        var lines = Label.Lines;
        int last = lines.Count - 1;
        float lineWidth = last >= 0 ? Measure(renderer, lines[last], size) : 0f;
        float lineHeight = size * Label.LineSpacing;
        // The last line adds only its font size, not full spacing: three lines at size 20 and
        // spacing 1.2 give 24 * 2 + 20 = 68. With no lines, it is one line high.
        float block = lineHeight * Math.Max(0, last) + size;
        float top = Label.Vertical switch
        {
            TextAlignment.Start => -height / 2f,
            TextAlignment.End => height / 2f - block,
            _ => -block / 2f,
        };
        float left = Label.Horizontal switch
        {
            TextAlignment.Start => -width / 2f,
            TextAlignment.End => width / 2f - lineWidth,
            _ => -lineWidth / 2f,
        };
        float thickness = MathF.Max(1f, Field.CaretWidth * scale);
        // Half the thickness is added because x is the bar's middle, so its left edge meets the
        // text.
        float x = left + lineWidth + thickness / 2f;
        float y = top + Math.Max(0, last) * lineHeight;
        var center = rect.Center;
        renderer.DrawLine(center + Rotate(new Vector2(x, y), Label.Rotation), center + Rotate(new Vector2(x, y + size), Label.Rotation), thickness, color);
    }

    /// <summary>The last line's width, measured again only when the line or the size changes.</summary>
    private float Measure(IRenderer2D renderer, string line, float size)
    {
        // Compares references, not characters, so an equal line in a new string is measured again.
        if (!ReferenceEquals(line, _measuredLine) || size != _measuredSize)
        {
            _measuredLine = line;
            _measuredSize = size;
            _measuredWidth = renderer.MeasureText(line, size).X;
        }
        return _measuredWidth;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
