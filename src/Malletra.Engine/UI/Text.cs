using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle: aligned, wrapped at word boundaries when it is too wide,
/// split at line breaks, and turned about the rectangle's centre by <see cref="Rotation"/>.
/// </summary>
public sealed class Text : UIGraphic
{
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string _text = "";
    private (string Text, float Size, float Width, bool Wrap) _laidOut;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Horizontal { get; set; } = TextAlignment.Center;

    public TextAlignment Vertical { get; set; } = TextAlignment.Center;

    /// <summary>Degrees, clockwise on screen; 180 turns the text to face the far side of the table.</summary>
    public float Rotation { get; set; }

    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1.15f;

    public IReadOnlyList<string> Lines => _lines;

    protected internal override void Draw(IRenderer2D renderer, float opacity)
    {
        var color = Color.Faded(opacity);
        if (color.A <= 0f || _text.Length == 0)
        {
            return;
        }
        var rect = Rect.ScreenRect;
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        float size = FontSize * scale;
        // A quarter-turned label lays out along the rectangle's other side.
        bool sideways = MathF.Abs(MathF.Sin(Rotation * MathF.PI / 180f)) > 0.7f;
        float width = sideways ? rect.Height : rect.Width;
        float height = sideways ? rect.Width : rect.Height;
        Layout(renderer, size, width);

        float lineHeight = size * LineSpacing;
        float block = lineHeight * (_lines.Count - 1) + size;
        float top = Vertical switch
        {
            TextAlignment.Start => -height / 2f,
            TextAlignment.End => height / 2f - block,
            _ => -block / 2f,
        };
        var center = rect.Center;
        for (int i = 0; i < _lines.Count; i++)
        {
            float lineWidth = _widths[i];
            float left = Horizontal switch
            {
                TextAlignment.Start => -width / 2f,
                TextAlignment.End => width / 2f - lineWidth,
                _ => -lineWidth / 2f,
            };
            renderer.DrawText(_lines[i], center, new Vector2(left, top + i * lineHeight), size, Rotation, color);
        }
    }

    /// <summary>Breaks the text into lines once per change of text, size or width.</summary>
    internal void Layout(IRenderer2D renderer, float size, float width)
    {
        if (_laidOut == (_text, size, width, Wrap))
        {
            return;
        }
        _laidOut = (_text, size, width, Wrap);
        _lines.Clear();
        _widths.Clear();
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!Wrap || renderer.MeasureText(paragraph, size).X <= width)
            {
                AddLine(renderer, paragraph, size);
                continue;
            }
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(candidate, size).X > width)
                {
                    AddLine(renderer, line, size);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            AddLine(renderer, line, size);
        }
    }

    private void AddLine(IRenderer2D renderer, string line, float size)
    {
        _lines.Add(line);
        _widths.Add(renderer.MeasureText(line, size).X);
    }
}
