using System.Numerics;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.Building;

/// <summary>A text on the UI: what it says, how it looks and where it sits. Unset extras keep the text's own.</summary>
internal sealed record LabelOptions
{
    public required string Text { get; init; }

    public required float FontSize { get; init; }

    public required Color Color { get; init; }

    public required Vector2 Anchor { get; init; }

    /// <summary>Offset from the anchor, in canvas units.</summary>
    public Vector2 Position { get; init; }

    public required Vector2 Size { get; init; }

    public TextAlignment? Horizontal { get; init; }

    /// <summary>Degrees, clockwise.</summary>
    public float? Rotation { get; init; }

    /// <summary>True when the whole label takes taps, not just its letters.</summary>
    public bool? RaycastTarget { get; init; }
}
