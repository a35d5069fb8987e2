/*
 * Stands in for a real renderer in the drawn benchmarks: drawing methods ignore their arguments
 * and add one to Calls, while MeasureText answers with an estimate.
 */
using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Benchmarks;

/// <summary>Takes every drawing call and throws it away: the engine walks the whole frame, nothing reaches a screen.</summary>
internal sealed class DiscardingRenderer : IRenderer2D
{
    public int Calls { get; private set; }

    public void FillRect(RectF rect, Color color) => Calls++;

    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls++;

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Calls++;

    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color) => Calls++;

    /// <summary>
    /// Text layout still needs a size, so the width is estimated from the length: 10 characters at
    /// size 20 measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
}
