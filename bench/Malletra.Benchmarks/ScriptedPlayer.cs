using System.Numerics;
using System.Runtime.CompilerServices;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Movement;
using Malletra.Scenes;

namespace Malletra.Benchmarks;

/// <summary>
/// A player made of code: once a frame it presses on its mallet and drags it, through the same
/// pointer events a mouse or finger makes. A keeper only guards its goal mouth; a striker goes
/// behind the puck when it is in its own half and drives it at the other goal.
/// </summary>
internal sealed class ScriptedPlayer
{
    private const float Reach = TableGeometry.PuckRadius + TableGeometry.MalletRadius;

    private readonly GameHost _host;
    private readonly OrthographicCamera _camera;
    private readonly GameObject _mallet;
    private readonly InputMovementController _movement;
    private readonly Rigidbody2D _puck;
    private readonly int _pointerId;
    private readonly float _side;
    private readonly bool _striker;
    private readonly Random _random;
    private bool _down;
    private bool _striking;
    private bool _wasMine;
    private float _aimY;

    /// <param name="side">-1 for the player defending the left goal, 1 for the right one.</param>
    public ScriptedPlayer(GameHost host, OrthographicCamera camera, GameObject mallet, Rigidbody2D puck, int pointerId, float side, bool striker)
    {
        _host = host;
        _camera = camera;
        _mallet = mallet;
        _movement = mallet.GetComponent<InputMovementController>()!;
        _puck = puck;
        _pointerId = pointerId;
        _side = side;
        _striker = striker;
        _random = new Random(pointerId);
    }

    /// <summary>Whether the match lets this mallet move (off while a goal is celebrated and the table reset).</summary>
    public bool CanMove => CanMoveOf(_movement);

    /// <summary>Queues this frame's pointer events; call before the frame runs.</summary>
    public void Play()
    {
        var position = _mallet.Transform.Position;
        var mallet = new Vector2(position.X, position.Y);
        if (!_down)
        {
            Send(PointerEventKind.Down, mallet);
            _down = true;
            return;
        }
        if (!_movement.IsDragging)
        {
            // Pressed while the mallets were frozen: lift and press again, as a player would.
            Send(PointerEventKind.Up, mallet);
            _down = false;
            return;
        }
        Send(PointerEventKind.Move, _striker ? StrikerTarget(mallet) : KeeperTarget());
    }

    private Vector2 KeeperTarget()
    {
        var puck = _puck.Position;
        return new Vector2(_side * 6.7f, Math.Clamp(puck.Y, -0.75f, 0.75f));
    }

    private Vector2 StrikerTarget(Vector2 mallet)
    {
        var puck = _puck.Position;
        var ownGoal = new Vector2(_side * TableGeometry.HalfLength, 0f);
        // The centre line belongs to the left player, so the two never both wait or both fight for it.
        bool mine = _side < 0f ? puck.X <= 0f : puck.X > 0f;
        if (!mine)
        {
            if (_wasMine)
            {
                // Each rally aims at another spot of the mouth, so no two play out alike.
                _aimY = ((float)_random.NextDouble() * 2f - 1f) * TableGeometry.MouthHalfWidth;
            }
            _wasMine = false;
            _striking = false;
            // The puck is over there: wait between it and the goal.
            return Clamp(ownGoal + Vector2.Normalize(puck - ownGoal) * 2f + new Vector2(0f, _aimY * 0.3f));
        }
        var aim = Vector2.Normalize(new Vector2(-ownGoal.X, _aimY) - puck);
        var behind = puck - aim * (Reach + 0.15f);
        bool lined = Vector2.Dot(puck - mallet, aim) > 0f && Vector2.Distance(mallet, behind) < 0.35f;
        _wasMine = true;
        _striking = (_striking && Vector2.Distance(mallet, puck) < 2.5f) || lined;
        return Clamp(_striking ? puck + aim * 1.5f : behind);
    }

    private Vector2 Clamp(Vector2 target)
    {
        float x = Math.Clamp(target.X * _side, 0.6f, TableGeometry.HalfLength - 0.5f) * _side;
        float y = Math.Clamp(target.Y, -TableGeometry.HalfWidth + 0.5f, TableGeometry.HalfWidth - 0.5f);
        return new Vector2(x, y);
    }

    // The controller's switch has no getter; read without reflection, which would allocate in the measured frames.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_canMove")]
    private static extern ref bool CanMoveOf(InputMovementController movement);

    private void Send(PointerEventKind kind, Vector2 world) =>
        _host.Input.QueuePointer(new PointerEvent(_pointerId, kind, _camera.WorldToScreen(world)));
}
