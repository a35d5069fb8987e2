/*
 * Picks which renderer call ShapeRenderer.Draw makes, and whether its glow is round.
 */
namespace Malletra.Engine.Rendering;

public enum ShapeKind
{
    Circle,
    Ring,
    Rect,
    RoundedRect,
    Line,
}
