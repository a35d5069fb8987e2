using System.Numerics;

namespace Malletra.Engine.Rendering;

/// <summary>One recorded drawing call, its arguments kept as they were given.</summary>
internal readonly record struct DrawCommand(
    DrawCommandKind Kind,
    RectF Rect,
    Vector2 A,
    Vector2 B,
    float X,
    float Y,
    float Z,
    int Count,
    Color Color,
    string? Text);
