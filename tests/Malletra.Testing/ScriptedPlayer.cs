using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Match;
using Malletra.Movement;

namespace Malletra.Testing;

/// <summary>
/// A player made of pointer events, as a mouse or a finger on a touch screen makes them: it grabs
/// its mallet, drags it where its <see cref="PlayStyle"/> says, and lets go. Allocates nothing per frame.
/// </summary>
internal sealed class ScriptedPlayer
{
    private const float Reach = TableGeometry.MalletRadius + TableGeometry.PuckRadius;

    private readonly GameHost _host;
    private readonly int _pointerId;
    private readonly float _side;
    private readonly Transform _mallet;
    private readonly InputMovementController _movement;
    private readonly Rigidbody2D _puck;
    private readonly OrthographicCamera _camera;
    private readonly PlayStyle _style;
    private readonly Random _random;
    private bool _down;
    private double _liftAt;
    private bool _striking;
    private bool _wasMine;
    private float _aimY;

    /// <param name="side">-1 for the player on the left, who defends the left goal; 1 for the right.</param>
    public ScriptedPlayer(GameHost host, int pointerId, float side, GameObject mallet, Rigidbody2D puck, OrthographicCamera camera, int seed, PlayStyle style = PlayStyle.Touch)
    {
        _host = host;
        _pointerId = pointerId;
        _side = side;
        _mallet = mallet.Transform;
        _movement = mallet.GetRequiredComponent<InputMovementController>();
        _puck = puck;
        _camera = camera;
        _style = style;
        _random = new Random(seed);
    }

    /// <summary>Whether the match lets this mallet move (off while a goal is celebrated and the table reset).</summary>
    public bool CanMove => _movement.CanMove;

    /// <summary>Queues this frame's events; call it before each frame.</summary>
    public void Play()
    {
        var mallet = new Vector2(_mallet.Position.X, _mallet.Position.Y);
        bool touch = _style == PlayStyle.Touch;
        // A finger lifts when it has had enough; the others only when a press found the mallets frozen.
        if (_down && (touch ? _host.Time.UnscaledTime >= _liftAt : !_movement.IsDragging))
        {
            Queue(PointerEventKind.Up, mallet);
            _down = false;
            return;
        }
        if (!_down)
        {
            Queue(PointerEventKind.Down, mallet);
            _down = true;
            if (touch)
            {
                _liftAt = _host.Time.UnscaledTime + 5 + 20 * _random.NextDouble();
            }
            return;
        }
        var target = _style switch
        {
            PlayStyle.Keeper => KeeperTarget(),
            PlayStyle.Striker => StrikerTarget(mallet),
            _ => TouchTarget(mallet),
        };
        Queue(PointerEventKind.Move, target);
    }

    private Vector2 TouchTarget(Vector2 mallet)
    {
        var puck = _puck.Position;
        if (puck.X * _side < -0.1f)
        {
            // Guard, loosely: in front of the own goal, following the puck only half way.
            return new Vector2(_side * 4.6f, 0.5f * puck.Y);
        }
        var farGoal = new Vector2(-_side * TableGeometry.HalfLength, 0.6f * (float)(_random.NextDouble() - 0.5));
        var aim = Vector2.Normalize(farGoal - puck);
        // Deep in the own end nobody gets behind it: just hit it out.
        if (MathF.Abs(puck.X) > 6.2f)
        {
            return puck;
        }
        // Behind the puck (farther from the far goal than the puck is): strike through it towards that goal.
        if ((puck.X - mallet.X) * -_side > 0.2f)
        {
            return puck + aim * 0.8f;
        }
        // In front of it: go round, on the side away from the puck, to get behind it again.
        float dodge = mallet.Y > puck.Y ? 1f : -1f;
        return new Vector2(puck.X + _side * (Reach + 0.3f), puck.Y + dodge * (Reach + 0.2f));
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

    private void Queue(PointerEventKind kind, Vector2 world) =>
        _host.Input.QueuePointer(new PointerEvent(_pointerId, kind, _camera.WorldToScreen(world)));
}
