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
/// The host's match as the joiner sees it: a snapshot of puck and mallets every physics step, and
/// everything the match's events say (board, score, clock, sounds, pause, the end, every hit's and
/// goal's effect) once, reliably and in order, as it is said.
/// </summary>
internal sealed class MatchBroadcaster : Component
{
    internal required NetSession _session;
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
    private bool _endSent;
    private bool _knocked;
    private bool _hard;
    private byte _hitCount;

    /// <summary>The end popup has been sent to the joiner (it may still be on its way).</summary>
    internal bool EndSent => _endSent;

    protected override void OnCreate()
    {
        _session.Broadcaster = this;
        _events.OnGoal += SendGoal;
        _events.OnHit += SendHit;
        _events.OnBoard += SendBoard;
        _events.OnClock += SendClock;
        _events.OnBuzzer += SendBuzz;
        _events.OnPause += SendPause;
        _events.OnEnd += SendEnd;
    }

    protected override void OnDestroy()
    {
        _events.OnGoal -= SendGoal;
        _events.OnHit -= SendHit;
        _events.OnBoard -= SendBoard;
        _events.OnClock -= SendClock;
        _events.OnBuzzer -= SendBuzz;
        _events.OnPause -= SendPause;
        _events.OnEnd -= SendEnd;
        if (_session.Broadcaster == this)
        {
            _session.Broadcaster = null;
        }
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
        int length = snapshot.Write(_buffer);
        _session.Send(_buffer.AsSpan(0, length), NetDelivery.Unreliable);
    }

    /// <summary>The joiner's P, Start or RESUME: the match pauses in its name, or runs on, on both ends.</summary>
    public void Request(bool pause)
    {
        if (pause)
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
        var (leftCode, leftNumber) = BoardText.Encode(board.Left);
        var (rightCode, rightNumber) = BoardText.Encode(board.Right);
        // A cue called over lines already sent needs no message: the joiner beeps as the lines arrive.
        if ((leftCode, leftNumber, rightCode, rightNumber) == _sentBoard)
        {
            return;
        }
        _sentBoard = (leftCode, leftNumber, rightCode, rightNumber);
        var w = new WireWriter(_buffer, (byte)MessageKind.Board);
        w.Byte(leftCode);
        w.Byte(leftNumber);
        w.Byte(rightCode);
        w.Byte(rightNumber);
        Reliable(w.Written);
    }

    private void SendGoal(GoalEvent goal)
    {
        var w = new WireWriter(_buffer, (byte)MessageKind.Score);
        w.UInt32(goal.Score.LeftPlayer);
        w.UInt32(goal.Score.RightPlayer);
        Reliable(w.Written);
        w = new WireWriter(_buffer, (byte)MessageKind.Sound);
        w.Byte((byte)MatchSound.Goal);
        Reliable(w.Written);
        w = new WireWriter(_buffer, (byte)MessageKind.Goal);
        w.Byte((byte)goal.Scorer);
        Reliable(w.Written);
    }

    private void SendHit(HitEvent hit)
    {
        if (hit.Knocked)
        {
            (_knocked, _hard) = (true, hit.Hard);
        }
        var w = new WireWriter(_buffer, (byte)MessageKind.Hit);
        w.Byte((byte)hit.Surface);
        w.Position(Vector2.Clamp(hit.Point, new Vector2(-NetProtocol.MaxX, -NetProtocol.MaxY), new Vector2(NetProtocol.MaxX, NetProtocol.MaxY)));
        w.UInt16((ushort)Math.Clamp(MathF.Round(hit.Speed * NetProtocol.HitSpeedScale), 0f, NetProtocol.MaxShotSpeed * NetProtocol.HitSpeedScale));
        Reliable(w.Written);
    }

    private void SendBuzz()
    {
        var w = new WireWriter(_buffer, (byte)MessageKind.Sound);
        w.Byte((byte)MatchSound.Buzz);
        Reliable(w.Written);
    }

    private void SendClock(ulong secondsLeft) => Reliable(ClockText.Write(_buffer, secondsLeft));

    private void SendPause(PauseEvent pause)
    {
        var w = new WireWriter(_buffer, (byte)MessageKind.Pause);
        w.Bool(pause.Paused);
        // This screen's own pause is the host's player's.
        w.Byte((byte)(pause.By ?? Player.LeftPlayer));
        Reliable(w.Written);
    }

    private void SendEnd(EndEvent end)
    {
        _endSent = true;
        Reliable(PopupMessage.Write(_buffer, true, end.Left, end.Right, end.Figures));
    }

    private void Reliable(ReadOnlySpan<byte> message) => _session.Send(message, NetDelivery.ReliableOrdered);
}
