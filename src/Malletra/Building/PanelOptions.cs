using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Building;

/// <summary>A rounded box on the UI. Unset extras keep the image's own.</summary>
internal sealed record PanelOptions
{
    public required Color Color { get; init; }

    public required float CornerRadius { get; init; }

    public required Vector2 Anchor { get; init; }

    /// <summary>Offset from the anchor, in canvas units.</summary>
    public Vector2 Position { get; init; }

    public required Vector2 Size { get; init; }

    public Color? OutlineColor { get; init; }

    public float? OutlineWidth { get; init; }

    public bool? RaycastTarget { get; init; }
}
