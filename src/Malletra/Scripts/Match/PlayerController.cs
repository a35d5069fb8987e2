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
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
        float t = 0f;
        var start = _transform.Position;
        using var unified = token.Unify(DestroyToken);
        while (t <= duration)
        {
            await FrameTask.NextFrame(unified.Token);
            // A zero-length glide is already home.
            float f = duration == 0f ? 1f : Math.Clamp(t / duration, 0f, 1f);
            _transform.Position = start + (position - start) * f;
            t += Host.Time.DeltaTime;
        }
    }

    protected override void OnCreate() => _transform = Transform;
}
