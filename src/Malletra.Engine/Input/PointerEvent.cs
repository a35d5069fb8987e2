using System.Numerics;

namespace Malletra.Engine.Input;

/// <summary>One pointer going down, moving or going up, at a screen position in pixels (origin top-left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerEventKind Kind, Vector2 Position)
{
    /// <summary>
    /// Where the pointer is in the world, mapped once through the main camera when the event was
    /// routed; null when there was no camera, or the event did not come through the router.
    /// </summary>
    public Vector2? WorldPosition { get; init; }
}
