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

    /// <summary>
    /// A glow around a disc of <paramref name="radius"/>: <paramref name="layers"/> circles of
    /// <paramref name="color"/> reaching <paramref name="reach"/> pixels further, fainter outwards.
    /// A backend may draw it as one pre-rendered sprite.
    /// </summary>
    void FillHalo(Vector2 center, float radius, float reach, int layers, Color color)
    {
        for (int i = layers; i >= 1; i--)
        {
            FillCircle(center, radius + reach * i / layers, color.Faded(HaloLayerOpacity(i, layers)));
        }
    }

    /// <summary>A disc whose colour fades from full at its centre to nothing at its edge: sparks, flashes, soft light.</summary>
    void FillSoftCircle(Vector2 center, float radius, Color color)
    {
        const int Steps = 4;
        for (int i = Steps; i >= 1; i--)
        {
            FillCircle(center, radius * i / Steps, color.Faded(1f / Steps));
        }
    }

    /// <summary>What follows, up to <see cref="EndStaticLayer"/>, looks the same from frame to frame; a backend may keep it as a picture.</summary>
    void BeginStaticLayer()
    {
    }

    void EndStaticLayer()
    {
    }

    /// <summary>The opacity of halo layer <paramref name="layer"/> of <paramref name="layers"/> (the outermost is <paramref name="layers"/>).</summary>
    static float HaloLayerOpacity(int layer, int layers) => 0.35f / layers * (layers - layer + 1) / layers * 2f;
}
