using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Building;

/// <summary>A shape drawn in the world, on its own object. Unset extras keep the renderer's own.</summary>
internal sealed record ShapeOptions
{
    public required ShapeKind Kind { get; init; }

    /// <summary>Where the shape's object sits, in world units.</summary>
    public Vector2 Position { get; init; }

    public required Vector2 Size { get; init; }

    public required Color Color { get; init; }

    /// <summary>Higher orders draw over lower ones.</summary>
    public required int Order { get; init; }

    /// <summary>True for a shape that never moves or changes: it is drawn once into the table's picture.</summary>
    public bool Static { get; init; }

    public float? CornerRadius { get; init; }

    public float? Thickness { get; init; }

    public Color? GlowColor { get; init; }

    public float? GlowRadius { get; init; }
}
