/*
 * Switches one mallet's input control through its movement controller and moves its transform,
 * either at once or over time; moving leaves the control switch unchanged.
 */
using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Movement;
using Malletra.Utils;

namespace Malletra.Match;

/// <summary>One mallet: its drag control switched on and off, placed at once or glided home.</summary>
internal sealed class PlayerController : Component
{
    internal required InputMovementController _movementController;

    public bool IsMoving => _movementController.CanMove;

    public void StartMoving() => _movementController.CanMove = true;

    public void StopMoving() => _movementController.CanMove = false;

    public void MoveTo(Vector3 position) => Transform.Position = position;

    public async Task MoveToAsync(Vector3 position, float duration, CancellationToken token)
    {
        // Read once, so each step interpolates from the same origin: from x = 2 to x = 6, f = 0.5
        // gives 4.
        var start = Transform.Position;
        using var unified = token.Unify(DestroyToken);
        await FrameTask.TweenByFrames(f => Transform.Position = start + (position - start) * f, duration, unified.Token);
    }
}
