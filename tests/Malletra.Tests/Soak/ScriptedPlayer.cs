using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Scenes;

namespace Malletra.Tests.Soak;

/// <summary>
/// A player made of pointer events, as a finger on a touch screen makes them: it grabs its mallet,
/// drags it behind the puck and through it towards the far goal, falls back to guard its own goal
/// while the puck is away, and now and then lifts the finger and grabs again. Allocates nothing per frame.
/// </summary>
internal sealed class ScriptedPlayer
{
    private const float Reach = TableGeometry.MalletRadius + TableGeometry.PuckRadius;

    private readonly GameHost _host;
    private readonly int _pointerId;
    private readonly float _side;
    private readonly Transform _mallet;
    private readonly Rigidbody2D _puck;
    private readonly OrthographicCamera _camera;
    private readonly Random _random;
    private bool _down;
    private double _liftAt;

    /// <param name="side">-1 for the player on the left, who defends the left goal; 1 for the right.</param>
    public ScriptedPlayer(GameHost host, int pointerId, float side, GameObject mallet, Rigidbody2D puck, OrthographicCamera camera, int seed)
    {
        _host = host;
        _pointerId = pointerId;
        _side = side;
        _mallet = mallet.Transform;
        _puck = puck;
        _camera = camera;
        _random = new Random(seed);
    }

    /// <summary>Queues this frame's events; call it before each frame.</summary>
    public void Play()
    {
        var mallet = new Vector2(_mallet.Position.X, _mallet.Position.Y);
        double now = _host.Time.UnscaledTime;
        if (_down && now >= _liftAt)
        {
            Queue(PointerEventKind.Up, mallet);
            _down = false;
            return;
        }
        if (!_down)
        {
            Queue(PointerEventKind.Down, mallet);
            _down = true;
            _liftAt = now + 5 + 20 * _random.NextDouble();
            return;
        }
        Queue(PointerEventKind.Move, Target(mallet));
    }

    private Vector2 Target(Vector2 mallet)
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

    private void Queue(PointerEventKind kind, Vector2 world) =>
        _host.Input.QueuePointer(new PointerEvent(_pointerId, kind, _camera.WorldToScreen(world)));
}
