using Malletra.Engine.Objects;
using Malletra.Movement;

namespace Malletra.Network;

/// <summary>
/// The joiner's hand on the host's right mallet: each frame it steers the mallet to the newest
/// target received, through the same drag control a local player's pointer drives.
/// </summary>
internal sealed class RemoteMallet : Component
{
    internal required InputMovementController _movement;
    internal required MatchWire _wire;

    private MalletTarget _target;
    private bool _any;

    /// <summary>The number of the target the mallet steers by now.</summary>
    public ushort Applied => _target.Number;

    public void Apply(MalletTarget target)
    {
        // Targets may come twice or out of order: only a newer number counts, compared across the wrap at 65,535.
        if (_any && (short)(target.Number - _target.Number) <= 0)
        {
            return;
        }
        _target = target;
        _any = true;
    }

    protected override void OnCreate()
    {
        _movement.TakeOver();
        Bind<MalletTarget>(h => _wire.OnTarget += h, h => _wire.OnTarget -= h, Apply);
    }

    protected override void OnUpdate()
    {
        if (_any && _target.Dragging)
        {
            _movement.Steer(_target.Point);
        }
    }
}
