using System.Numerics;

namespace Malletra.Engine.Rendering;

/// <summary>
/// What the engine draws with, in screen pixels (origin top-left, y down). The desktop backend
/// implements it on Raylib; headless hosts draw nothing or record calls.
/// </summary>
public interface IRenderer2D
{
    void FillRect(RectF rect, Color color);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(RectF rect, float radius, Color color);

    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws one line of text whose top-left corner, before rotation, is <paramref name="origin"/> offset from <paramref name="pivot"/>.</summary>
    void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color);

    /// <summary>The size one line of text takes at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, float size);
}
