using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Movement;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// The joiner's table in motion: puck and host's mallet drawn a few physics steps behind the newest
/// snapshot, interpolated between two; the joiner's own mallet moves at once under its own input and
/// is pulled back smoothly only where the host's differs from the path it took, and its target and
/// pause requests go to the host. What the host's match tells is <see cref="MirroredMatch"/>'s. Nothing here decides the match.
/// </summary>
internal sealed class MatchMirror : Component
{
    /// <summary>A layer that touches nothing, for the bodies the host moves.</summary>
    public const int GhostLayer = 13;

    private const int Capacity = 64;
    private const int PathLength = 48;
    private const float OnPath = 0.06f;
    private const float Snap = 2.5f;
    private const float Pull = 0.2f;

    internal required MatchWire _wire;
    internal required Rigidbody2D _puck;
    internal required Collider2D _puckCollider;
    internal required Rigidbody2D _left;
    internal required Collider2D _leftCollider;
    internal required InputMovementController _leftMovement;
    internal required Rigidbody2D _right;
    internal required InputMovementController _rightMovement;
    internal required CanvasGroup _board;
    internal required PauseManager _pause;

    /// <summary>Where this side's mallet can go: a target past it (a drag off the window) is sent as the nearest point it can reach.</summary>
    internal required Func<Vector2, Vector2> _reach;

    private readonly Snapshot[] _snapshots = new Snapshot[Capacity];
    private readonly Vector2[] _path = new Vector2[PathLength];
    private readonly byte[] _buffer = new byte[NetProtocol.MaxMessage];
    private int _count;
    private int _newest;
    private bool _fresh;
    private double _renderStep;
    private bool _rendering;
    private int _pathCount;
    private int _pathHead;
    private ushort _targetNumber;
    private Action<bool>? _ask;

    /// <summary>Where the puck was drawn this frame.</summary>
    internal Vector2 DrawnPuck => _puck.Position;

    internal Snapshot Newest => _snapshots[_newest];

    internal int SnapshotCount => _count;

    public void Push(Snapshot snapshot)
    {
        if (_count > 0 && (int)(snapshot.Step - _snapshots[_newest].Step) <= 0)
        {
            return;
        }
        _newest = (_newest + 1) % Capacity;
        _snapshots[_newest] = snapshot;
        _count = Math.Min(_count + 1, Capacity);
        _fresh = true;
    }

    protected override void OnCreate()
    {
        var physics = Host.Physics;
        for (int layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(GhostLayer, layer, true);
        }
        _puckCollider.Layer = GhostLayer;
        _leftCollider.Layer = GhostLayer;
        _puck.IsKinematic = true;
        _left.IsKinematic = true;
        _leftMovement.TakeOver();
        Bind<Snapshot>(h => _wire.OnSnapshot += h, h => _wire.OnSnapshot -= h, Push);
        _ask = AskPause;
        _pause.Ask = _ask;
    }

    protected override void OnDestroy()
    {
        if (_pause.Ask == _ask)
        {
            _pause.Ask = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_count == 0)
        {
            SendTarget();
            return;
        }
        var newest = _snapshots[_newest];
        if (_pause.IsPaused)
        {
            // The host's clock is held: the drawing runs on to where the host stopped and waits
            // there, so the puck stays put under the panel and goes on from there without a jump.
            _renderStep = Math.Min(_renderStep + Host.Time.UnscaledDeltaTime * Host.Time.FixedStepRate, newest.Step);
            var (from, to, at) = Bracket(_renderStep);
            Place(_puck, Vector2.Lerp(from.Puck, to.Puck, Math.Clamp(at, 0f, 1f)));
            Place(_left, Vector2.Lerp(from.Left, to.Left, Math.Clamp(at, 0f, 1f)));
            return;
        }
        double wanted = newest.Step - (double)NetProtocol.InterpolationDelaySteps;
        _renderStep += Host.Time.UnscaledDeltaTime * Host.Time.FixedStepRate;
        if (!_rendering || Math.Abs(wanted - _renderStep) > 3 * Host.Time.FixedStepRate / 10.0)
        {
            _renderStep = wanted;
            _rendering = true;
        }
        else if (_fresh)
        {
            // Drift towards the wanted delay slowly, so the puck never speeds up or stalls visibly;
            // a frame with nothing new (a lost datagram) keeps the pace rather than fall back.
            _renderStep += (wanted - _renderStep) * 0.05;
        }
        var (a, b, t) = Bracket(_renderStep);
        var puck = Vector2.Lerp(a.Puck, b.Puck, t);
        if (t > 1f)
        {
            // Past the newest: carry the puck on for a moment rather than freeze it, but never
            // through a rail: there the host has it bouncing, which the next snapshot shows.
            float ahead = MathF.Min((t - 1f) / Host.Time.FixedStepRate, 0.1f);
            var carried = b.Puck + b.PuckVelocity * ahead;
            puck = TableGeometry.PuckFits(carried) ? carried : b.Puck;
        }
        Place(_puck, puck);
        Place(_left, Vector2.Lerp(a.Left, b.Left, Math.Clamp(t, 0f, 1f)));
        _board.Alpha = b.BoardAlpha / 255f;

        _rightMovement.CanMove = newest.RightCanMove;
        if (newest.RightCanMove)
        {
            Correct(newest.Right);
        }
        else
        {
            Place(_right, Vector2.Lerp(a.Right, b.Right, Math.Clamp(t, 0f, 1f)));
            _pathCount = 0;
        }
        _fresh = false;
        SendTarget();
    }

    private (Snapshot A, Snapshot B, float T) Bracket(double step)
    {
        int index = _newest;
        var later = _snapshots[index];
        for (int i = 1; i < _count; i++)
        {
            index = (index - 1 + Capacity) % Capacity;
            var earlier = _snapshots[index];
            if (earlier.Step <= step)
            {
                float span = later.Step - earlier.Step;
                return (earlier, later, span > 0 ? (float)((step - earlier.Step) / span) : 1f);
            }
            later = earlier;
        }
        // Older than anything kept: the oldest, or past the newest when only one is kept.
        var only = _snapshots[index];
        return (only, only, step > only.Step ? 1f + (float)(step - only.Step) : 0f);
    }

    /// <summary>
    /// The host's mallet trails the joiner's by the round trip, along the path the joiner drew: only
    /// a distance from that whole path (a push the joiner did not see) pulls the mallet over.
    /// </summary>
    private void Correct(Vector2 hostRight)
    {
        var position = _right.Position;
        Remember(position);
        if (!_fresh)
        {
            return;
        }
        float best = float.MaxValue;
        var nearest = position;
        // The newest points of the ring: after a reset the slots past them still hold an old path.
        for (int i = 0; i < _pathCount; i++)
        {
            var point = _path[(_pathHead - 1 - i + PathLength) % PathLength];
            float d = Vector2.DistanceSquared(point, hostRight);
            if (d < best)
            {
                best = d;
                nearest = point;
            }
        }
        float distance = MathF.Sqrt(best);
        if (distance <= OnPath)
        {
            return;
        }
        var error = hostRight - nearest;
        _right.Position = distance > Snap ? hostRight : position + error * Pull;
    }

    private void Remember(Vector2 position)
    {
        _path[_pathHead] = position;
        _pathHead = (_pathHead + 1) % PathLength;
        _pathCount = Math.Min(_pathCount + 1, PathLength);
    }

    private void SendTarget()
    {
        var target = new MalletTarget
        {
            Number = ++_targetNumber,
            Point = _reach(_rightMovement.Target),
            Dragging = _rightMovement.IsDragging && _rightMovement.CanMove,
        };
        _wire.Send(_buffer.AsSpan(0, target.Write(_buffer)), NetDelivery.Unreliable);
    }

    private void AskPause(bool pause)
    {
        int length = new PauseRequestMessage { Pause = pause }.Write(_buffer);
        _wire.Send(_buffer.AsSpan(0, length), NetDelivery.ReliableOrdered);
    }

    private static void Place(Rigidbody2D body, Vector2 position)
    {
        body.Position = position;
        body.Velocity = Vector2.Zero;
    }
}
