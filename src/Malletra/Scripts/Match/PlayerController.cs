using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Movement;
using Malletra.Utils;

namespace Malletra.Match;

/// <summary>One mallet: its drag control switched on and off, placed at once or glided home.</summary>
public sealed class PlayerController : Component
{
    internal InputMovementController _movementController = null!;

    private Transform _transform = null!;

    public void StartMoving() => _movementController.CanMove = true;

    public void StopMoving() => _movementController.CanMove = false;

    public void MoveTo(Vector3 position) => _transform.Position = position;

    public async Task MoveToAsync(Vector3 position, float duration, CancellationToken token)
    {
        var start = _transform.Position;
        using var unified = token.Unify(DestroyToken);
        await FrameTask.TweenByFrames(f => _transform.Position = start + (position - start) * f, duration, unified.Token);
    }

    protected override void OnCreate() => _transform = Transform;
}
