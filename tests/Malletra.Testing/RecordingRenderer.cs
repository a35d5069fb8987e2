/*
 * Turns three kinds of draw call (lines, filled rounded rectangles and filled circles) into list
 * entries that a test can read back. Each list keeps call order, but the order between lists is
 * lost. Clear empties all three, so they hold what was drawn since the last Clear. The remaining
 * drawing calls leave no trace, and text measuring is passed on to a NullRenderer.
 */
using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Testing;

/// <summary>Keeps the shapes of the last frame; measures text like the null renderer.</summary>
internal sealed class RecordingRenderer : IRenderer2D
{
    private readonly NullRenderer _metrics = new();

    public List<(Vector2 From, Vector2 To, float Thickness, Color Color)> Lines { get; } = new();

    public List<(RectF Rect, Color Color)> RoundedRects { get; } = new();

    public List<(Vector2 Center, float Radius, Color Color)> Circles { get; } = new();

    public void Clear()
    {
        Lines.Clear();
        RoundedRects.Clear();
        Circles.Clear();
    }

    public void FillRect(RectF rect, Color color)
    {
    }

    /// <summary>
    /// The corner radius is dropped, so a test can check only the rectangle and its colour.
    /// </summary>
    public void FillRoundedRect(RectF rect, float radius, Color color) => RoundedRects.Add((rect, color));

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Circles.Add((center, radius, color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Lines.Add((from, to, thickness, color));

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
    {
    }

    public Vector2 MeasureText(string text, float size) => _metrics.MeasureText(text, size);
}
