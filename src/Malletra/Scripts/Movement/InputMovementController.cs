using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Movement;

/// <summary>
/// Drag control of one mallet: follows the pointer that grabbed it, never faster than its maximum
/// speed, and only while movement is switched on. A pointer pressed on it while movement is off
/// (held through a countdown) takes hold the moment movement comes on, as if it had just pressed.
/// </summary>
internal sealed class InputMovementController : Component, IDragReceiver, IDragStartReceiver, IDragEndReceiver
{
    internal required Rigidbody2D _rigidBody;
    internal required float _maximumSpeed;

    private bool _dragging;
    private bool _held;
    private Vector2 _position;
    private bool _canMove;
    private bool _steered;

    /// <summary>Where a pointer event is in the world; installed by the match's input manager.</summary>
    public Func<PointerEvent, Vector2>? GetMousePosition { get; set; }

    /// <summary>Each real change re-targets the mallet where it is and stops it, so it never jumps to a stale target.</summary>
    public bool CanMove
    {
        get => _canMove;
        set
        {
            if (value == _canMove)
            {
                return;
            }
            _canMove = value;
            _position = _rigidBody.Position;
            _rigidBody.Velocity = Vector2.Zero;
            if (value && _held && !_steered)
            {
                _dragging = true;
            }
        }
    }

    internal bool IsDragging => _dragging;

    internal Vector2 Target => _position;

    /// <summary>A computer player holds this mallet from now on: no pointer reaches it any more.</summary>
    internal void TakeOver() => _steered = true;

    /// <summary>The computer's hand: a drag that goes on as long as it steers, to a world point.</summary>
    internal void Steer(Vector2 target)
    {
        if (_canMove)
        {
            _dragging = true;
            _position = target;
        }
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (_canMove && !_steered && GetMousePosition is { } map)
        {
            _position = map(pointer);
        }
    }

    public void OnDragStart(PointerEvent pointer)
    {
        if (_steered)
        {
            return;
        }
        _held = true;
        if (_canMove)
        {
            _dragging = true;
        }
    }

    public void OnDragEnd(PointerEvent pointer)
    {
        if (_steered)
        {
            return;
        }
        _held = false;
        if (_canMove)
        {
            _dragging = false;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_dragging || !_canMove)
        {
            return;
        }
        var p = _rigidBody.Position;
        float dt = Host.Time.FixedDeltaTime;
        var offset = _position - p;
        float distance = offset.Length();
        float speed = MathF.Min(distance / dt, _maximumSpeed);
        var direction = distance > 0.00001f ? offset / distance : Vector2.Zero;
        _rigidBody.MovePosition(p + direction * (dt * speed));
    }
}
