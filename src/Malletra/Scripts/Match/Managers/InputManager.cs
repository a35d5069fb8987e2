using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Movement;

namespace Malletra.Match.Managers;

/// <summary>Hands the match camera's screen-to-world mapping to every mallet.</summary>
internal sealed class InputManager : Component
{
    internal required OrthographicCamera _camera;
    internal required InputMovementController[] _mousePositionListeners;

    protected override void OnCreate()
    {
        foreach (var listener in _mousePositionListeners)
        {
            listener.GetMousePosition = GetMouseWorldPosition2D;
        }
    }

    private Vector2 GetMouseWorldPosition2D(PointerEvent pointer)
    {
        // The router has mapped the event through the main camera already; that is ours unless a
        // scene ever stacks another camera over the table.
        if (pointer.WorldPosition is { } carried && Host.Rendering.MainCamera == _camera)
        {
            return carried;
        }
        var world = _camera.ScreenToWorldPoint(new Vector3(pointer.Position.X, pointer.Position.Y, 0f));
        return new Vector2(world.X, world.Y);
    }
}
