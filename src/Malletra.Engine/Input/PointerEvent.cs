using System.Numerics;

namespace Malletra.Engine.Input;

/// <summary>One pointer going down, moving or going up, at a screen position in pixels (origin top-left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerEventKind Kind, Vector2 Position);
