using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Movement;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// The host's match as the joiner sees it: a snapshot of puck and mallets every physics step, and
/// everything the match's events say (board, score, clock, sounds, pause, the end, every hit's and
/// goal's effect) once, reliably and in order, as it is said.
/// </summary>
internal sealed class MatchBroadcaster : Component
{
    internal required MatchWire _wire;
    internal required Rigidbody2D _puck;
    internal required Rigidbody2D _left;
    internal required Rigidbody2D _right;
    internal required InputMovementController _rightMovement;
    internal required RemoteMallet _remote;
    internal required CanvasGroup _board;
    internal required PauseManager _pause;
    internal required MatchEvents _events;

    private readonly byte[] _buffer = new byte[NetProtocol.MaxMessage];
    private uint _step;
    private (byte, byte, byte, byte) _sentBoard;
    private bool _knocked;
    private bool _hard;
    private byte _hitCount;

    protected override void OnCreate()
    {
        Bind<PauseRequestMessage>(h => _wire.OnPauseRequest += h, h => _wire.OnPauseRequest -= h, Request);
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, SendGoal);
        Bind<HitEvent>(h => _events.OnHit += h, h => _events.OnHit -= h, SendHit);
        Bind<BoardEvent>(h => _events.OnBoard += h, h => _events.OnBoard -= h, SendBoard);
        Bind<ulong>(h => _events.OnClock += h, h => _events.OnClock -= h, SendClock);
        Bind(h => _events.OnBuzzer += h, h => _events.OnBuzzer -= h, SendBuzz);
        Bind<PauseEvent>(h => _events.OnPause += h, h => _events.OnPause -= h, SendPause);
        Bind<EndEvent>(h => _events.OnEnd += h, h => _events.OnEnd -= h, SendEnd);
    }

    protected override void OnFixedUpdate()
    {
        // The low seven bits count the steps with a knock, the top bit says the last knock was hard.
        if (_knocked)
        {
            _hitCount = (byte)(((_hitCount & 0x7F) + 1) & 0x7F | (_hard ? 0x80 : 0));
            _knocked = false;
        }
        var snapshot = new Snapshot
        {
            Step = _step++,
            Puck = _puck.Position,
            PuckVelocity = _puck.Velocity,
            Left = _left.Position,
            Right = _right.Position,
            AppliedTarget = _remote.Applied,
            RightCanMove = _rightMovement.CanMove,
            BoardAlpha = (byte)Math.Clamp(MathF.Round(_board.Alpha * 255f), 0f, 255f),
            Hits = _hitCount,
        };
        _wire.Send(_buffer.AsSpan(0, snapshot.Write(_buffer)), NetDelivery.Unreliable);
    }

    /// <summary>The joiner's P, Start or RESUME: the match pauses in its name, or runs on, on both ends.</summary>
    private void Request(PauseRequestMessage request)
    {
        if (request.Pause)
        {
            _pause.Pause(Player.RightPlayer);
        }
        else
        {
            _pause.Resume();
        }
    }

    private void SendBoard(BoardEvent board)
    {
        var message = BoardMessage.From(board.Left, board.Right);
        // A cue called over lines already sent needs no message: the joiner beeps as the lines arrive.
        if ((message.LeftCode, message.LeftNumber, message.RightCode, message.RightNumber) == _sentBoard)
        {
            return;
        }
        _sentBoard = (message.LeftCode, message.LeftNumber, message.RightCode, message.RightNumber);
        Reliable(message.Write(_buffer));
    }

    private void SendGoal(GoalEvent goal) => Reliable(new GoalMessage { Scorer = goal.Scorer, Score = goal.Score }.Write(_buffer));

    private void SendHit(HitEvent hit)
    {
        if (hit.Knocked)
        {
            (_knocked, _hard) = (true, hit.Hard);
        }
        Reliable(new HitMessage { Surface = hit.Surface, Point = hit.Point, Speed = hit.Speed }.Write(_buffer));
    }

    private void SendBuzz() => Reliable(new SoundMessage { Sound = MatchSound.Buzz }.Write(_buffer));

    private void SendClock(ulong secondsLeft) => Reliable(ClockMessage.Write(_buffer, secondsLeft));

    // This screen's own pause is the host's player's.
    private void SendPause(PauseEvent pause) => Reliable(new PauseMessage { Paused = pause.Paused, By = pause.By ?? Player.LeftPlayer }.Write(_buffer));

    private void SendEnd(EndEvent end) => Reliable(new PopupMessage { Shown = true, Left = end.Left, Right = end.Right, Figures = end.Figures }.Write(_buffer));

    private void Reliable(int length) => _wire.Send(_buffer.AsSpan(0, length), NetDelivery.ReliableOrdered);
}
