/*
 * Keeps no state, so calls may come in any order; halos and soft circles use the interface's
 * default bodies, which end in the empty FillCircle here.
 */
using System.Numerics;

namespace Malletra.Engine.Rendering;

/// <summary>Draws nothing; measures text with fixed metrics so headless layout is deterministic.</summary>
public sealed class NullRenderer : IRenderer2D
{
    public void FillRect(RectF rect, Color color)
    {
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
    {
    }

    /// <summary>
    /// Counts UTF-16 units, not glyphs: 4 at size 20 measure 44 by 20. Empty text has zero width
    /// but keeps its height.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
}
