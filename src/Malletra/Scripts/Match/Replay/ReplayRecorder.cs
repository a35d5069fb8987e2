using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.Match.Replay;

/// <summary>
/// Keeps the last seconds of the match as the table shows them, sampled at a fixed step of game
/// time, and the match's events stamped with their moment; after a goal it sets aside the seconds
/// before it for WATCH THE GOAL. It only reads: the table drawn and the events heard, so an online
/// joiner, whose table follows the host's snapshots, records its own stream the same way.
/// </summary>
internal sealed class ReplayRecorder : Component
{
    /// <summary>How far back the ring looks, in seconds of game time.</summary>
    public const double Seconds = 6.0;

    /// <summary>Game time between two samples.</summary>
    public const double Step = 1.0 / 60.0;

    /// <summary>How much of the play before a goal its replay shows.</summary>
    public const double Lead = 3.0;

    /// <summary>How much of a face-off a goal soon after it shows: the "GO!" and the strike, not the countdown over a still puck.</summary>
    public const double FaceOffLead = 0.4;

    /// <summary>How long after the goal its replay runs on.</summary>
    public const double Tail = 0.6;

    // Far more than a rally's hits, goals and board changes in six seconds.
    private const int MarkCapacity = 256;

    internal required MatchEvents _events;
    internal required Transform _puck;
    internal required Transform _leftMallet;
    internal required Transform _rightMallet;

    /// <summary>The puck's disc: hidden while the puck lies in a goal.</summary>
    internal required ShapeRenderer _puckShape;

    private readonly ReplayRing _ring = new(Seconds, Step, MarkCapacity);
    private readonly ReplayClip _clip = new((int)Math.Ceiling((Lead + Tail) / Step) + 2, MarkCapacity);
    private double _origin;
    private long _samples = -1;
    private uint _left;
    private uint _right;
    private ulong _clock;
    private double _goal;
    private bool _pending;

    public ReplayRing Ring => _ring;

    /// <summary>Whether a goal of this match can be watched again.</summary>
    public bool HasGoal { get; private set; }

    /// <summary>The last goal's moments; a goal whose tail has not been played yet (a pause right on it) is taken as far as it goes.</summary>
    public ReplayClip Goal
    {
        get
        {
            if (_pending)
            {
                TakeGoal();
            }
            return _clip;
        }
    }

    protected override void OnCreate()
    {
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, HandleGoal);
        Bind<HitEvent>(h => _events.OnHit += h, h => _events.OnHit -= h, HandleHit);
        Bind<BoardEvent>(h => _events.OnBoard += h, h => _events.OnBoard -= h, HandleBoard);
        Bind(h => _events.OnBuzzer += h, h => _events.OnBuzzer -= h, HandleBuzzer);
        Bind<ulong>(h => _events.OnClock += h, h => _events.OnClock -= h, HandleClock);
        Bind<PauseEvent>(h => _events.OnPause += h, h => _events.OnPause -= h, HandlePause);
        Bind<EndEvent>(h => _events.OnEnd += h, h => _events.OnEnd -= h, HandleEnd);
    }

    protected override void OnUpdate()
    {
        double now = Host.Time.Time;
        if (_samples < 0)
        {
            (_origin, _samples) = (now, 0);
        }
        var puck = Flat(_puck.Position);
        var left = Flat(_leftMallet.Position);
        var right = Flat(_rightMallet.Position);
        bool shown = _puckShape.Visible;
        // A held clock (a pause) adds nothing; a long frame adds a sample for each step it spans.
        for (double at = _origin + _samples * Step; at <= now + 1e-9; at = _origin + _samples * Step)
        {
            _ring.Add(new ReplayFrame(at, puck, left, right, shown, _left, _right, _clock));
            _samples++;
        }
        if (_pending && now >= _goal + Tail)
        {
            TakeGoal();
        }
    }

    private void TakeGoal()
    {
        _pending = false;
        double from = _goal - Lead;
        if (_ring.LastMark(ReplayMarkKind.Buzzer, _goal) is { } go)
        {
            from = Math.Max(from, go - FaceOffLead);
        }
        _clip.Take(_ring, _goal, from, _goal + Tail);
        HasGoal = _clip.FrameCount > 1;
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    private void Mark(ReplayMarkKind kind) => _ring.Add(new ReplayMark(Host.Time.Time, kind, default, default, default, 0f, false, false));

    private void HandleGoal(GoalEvent goal)
    {
        (_left, _right) = (goal.Score.LeftPlayer, goal.Score.RightPlayer);
        _goal = Host.Time.Time;
        _ring.Add(new ReplayMark(_goal, ReplayMarkKind.Goal, goal.Scorer, default, default, 0f, false, false));
        _pending = true;
        HasGoal = true;
    }

    private void HandleHit(HitEvent hit) => _ring.Add(new ReplayMark(Host.Time.Time, ReplayMarkKind.Hit, default, hit.Surface, hit.Point, hit.Speed, hit.Knocked, hit.Hard));

    private void HandleBoard(BoardEvent board) => Mark(ReplayMarkKind.Board);

    private void HandleBuzzer() => Mark(ReplayMarkKind.Buzzer);

    private void HandleClock(ulong seconds)
    {
        _clock = seconds;
        Mark(ReplayMarkKind.Clock);
    }

    private void HandlePause(PauseEvent pause) => Mark(ReplayMarkKind.Pause);

    private void HandleEnd(EndEvent end) => Mark(ReplayMarkKind.End);
}
