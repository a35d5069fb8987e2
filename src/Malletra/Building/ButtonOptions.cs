using System.Numerics;
using Malletra.Engine.Audio;

namespace Malletra.Building;

/// <summary>A rounded button with a centred label; it clicks audibly when a click source is given.</summary>
internal sealed record ButtonOptions
{
    public required string Label { get; init; }

    public required float FontSize { get; init; }

    public required Vector2 Anchor { get; init; }

    /// <summary>Offset from the anchor, in canvas units.</summary>
    public Vector2 Position { get; init; }

    public required Vector2 Size { get; init; }

    public required AudioSource? Click { get; init; }

    public ButtonColors Colors { get; init; } = ButtonColors.Plain;
}
