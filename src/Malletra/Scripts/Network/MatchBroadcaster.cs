using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Effects;
using Malletra.Match.Managers;
using Malletra.Match.Statistics;
using Malletra.Movement;
using Malletra.Networking;
using Malletra.UI.Popups;

namespace Malletra.Network;

/// <summary>
/// The host's match as the joiner sees it: a snapshot of puck and mallets every physics step, and
/// every change of board, score, clock, sounds, popup and every hit's and goal's effect once, reliably and in order.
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
    internal required Text _leftText;
    internal required Text _rightText;
    internal required ScoreManager _score;
    internal required Text _clock;
    internal required ChoicePopup _popup;
    internal required AudioSource _buzz;
    internal required AudioSource _goalHorn;
    internal required AudioSource[] _puckVoices;
    internal required AudioClip[] _hardHits;
    internal required PauseManager _pause;
    internal required StatisticsRecorder _statistics;
    internal required HitEffects _effects;

    private readonly byte[] _buffer = new byte[NetProtocol.MaxMessage];
    private uint _step;
    private string _sentLeft = "";
    private string _sentRight = "";
    private (uint, uint) _sentScore;
    private string _sentClock = "";
    private bool _sentClockShown;
    private bool _sentPopup;
    private bool _sentPaused;
    private int _buzzes;
    private int _goals;
    private int _hits;
    private byte _hitCount;
    private Action<Vector2, float, HitSurface>? _sendHit;
    private Action<Player>? _sendGoal;

    protected override void OnCreate()
    {
        _session.Broadcaster = this;
        _buzzes = _buzz.PlayCount;
        _goals = _goalHorn.PlayCount;
        _sendHit = SendHit;
        _sendGoal = SendGoal;
        _effects.OnHitShown += _sendHit;
        _effects.OnGoalShown += _sendGoal;
    }

    protected override void OnDestroy()
    {
        _effects.OnHitShown -= _sendHit;
        _effects.OnGoalShown -= _sendGoal;
        if (_session.Broadcaster == this)
        {
            _session.Broadcaster = null;
        }
    }

    protected override void OnFixedUpdate()
    {
        CountHits();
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

    /// <summary>The end popup has been sent to the joiner (it may still be on its way).</summary>
    internal bool EndSent => _sentPopup;

    protected override void OnUpdate()
    {
        if (_leftText.Value != _sentLeft || _rightText.Value != _sentRight)
        {
            (_sentLeft, _sentRight) = (_leftText.Value, _rightText.Value);
            var (leftCode, leftNumber) = BoardText.Encode(_sentLeft);
            var (rightCode, rightNumber) = BoardText.Encode(_sentRight);
            var w = new WireWriter(_buffer, (byte)MessageKind.Board);
            w.Byte(leftCode);
            w.Byte(leftNumber);
            w.Byte(rightCode);
            w.Byte(rightNumber);
            Reliable(w.Written);
        }
        var score = _score.Score;
        if ((score.LeftPlayer, score.RightPlayer) != _sentScore)
        {
            _sentScore = (score.LeftPlayer, score.RightPlayer);
            var w = new WireWriter(_buffer, (byte)MessageKind.Score);
            w.UInt32(score.LeftPlayer);
            w.UInt32(score.RightPlayer);
            Reliable(w.Written);
        }
        bool clockShown = _clock.GameObject.ActiveSelf;
        if (clockShown != _sentClockShown || (clockShown && _clock.Value != _sentClock))
        {
            (_sentClockShown, _sentClock) = (clockShown, _clock.Value);
            Reliable(ClockText.Write(_buffer, clockShown, _sentClock));
        }
        SendSound(_buzz.PlayCount, ref _buzzes, MatchSound.Buzz);
        SendSound(_goalHorn.PlayCount, ref _goals, MatchSound.Goal);
        bool popup = _popup.GameObject.ActiveSelf;
        if (popup != _sentPopup)
        {
            _sentPopup = popup;
            Reliable(PopupMessage.Write(_buffer, popup, score.LeftPlayer, score.RightPlayer, _statistics.Statistics.Figures));
        }
        if (_pause.IsPaused != _sentPaused)
        {
            _sentPaused = _pause.IsPaused;
            var w = new WireWriter(_buffer, (byte)MessageKind.Pause);
            w.Bool(_sentPaused);
            // This screen's own pause is the host's player's.
            w.Byte((byte)(_pause.PausedBy ?? Player.LeftPlayer));
            Reliable(w.Written);
        }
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

    private void SendSound(int count, ref int sent, MatchSound sound)
    {
        for (; sent < count; sent++)
        {
            var w = new WireWriter(_buffer, (byte)MessageKind.Sound);
            w.Byte((byte)sound);
            Reliable(w.Written);
        }
    }

    /// <summary>Hits counted from the puck's voices: the low seven bits count them, the top bit says the last was hard.</summary>
    private void CountHits()
    {
        int hits = 0;
        AudioClip? last = null;
        foreach (var voice in _puckVoices)
        {
            hits += voice.OneShotCount;
        }
        if (hits == _hits)
        {
            return;
        }
        _hits = hits;
        foreach (var voice in _puckVoices)
        {
            last = voice.LastOneShot ?? last;
        }
        bool hard = last is not null && Array.IndexOf(_hardHits, last) >= 0;
        _hitCount = (byte)(((_hitCount & 0x7F) + 1) & 0x7F | (hard ? 0x80 : 0));
    }

    private void SendHit(Vector2 at, float speed, HitSurface surface)
    {
        var w = new WireWriter(_buffer, (byte)MessageKind.Hit);
        w.Byte((byte)surface);
        w.Position(Vector2.Clamp(at, new Vector2(-NetProtocol.MaxX, -NetProtocol.MaxY), new Vector2(NetProtocol.MaxX, NetProtocol.MaxY)));
        w.UInt16((ushort)Math.Clamp(MathF.Round(speed * NetProtocol.HitSpeedScale), 0f, NetProtocol.MaxShotSpeed * NetProtocol.HitSpeedScale));
        Reliable(w.Written);
    }

    private void SendGoal(Player scorer)
    {
        var w = new WireWriter(_buffer, (byte)MessageKind.Goal);
        w.Byte((byte)scorer);
        Reliable(w.Written);
    }

    private void Reliable(ReadOnlySpan<byte> message) => _session.Send(message, NetDelivery.ReliableOrdered);
}
