using System.Numerics;

namespace Malletra.Match;

/// <summary>
/// What happens in one match, said once by the part that decides it: the sounds, the effects, the
/// online broadcast and the command line's result listen here instead of reading labels or speakers.
/// One per match, made by its scene; on an online joiner the mirror says what the host's messages tell.
/// The arguments are small structs, so raising costs nothing in a steady frame.
/// </summary>
internal sealed class MatchEvents
{
    /// <summary>A goal was counted on the score.</summary>
    public event Action<GoalEvent>? OnGoal;

    /// <summary>The puck struck a mallet or a rail.</summary>
    public event Action<HitEvent>? OnHit;

    /// <summary>The puck was placed by hand, at rest: a face-off, or its return from off the table.</summary>
    public event Action? OnRegroup;

    /// <summary>The announcement board changed what it shows, or called a cue.</summary>
    public event Action<BoardEvent>? OnBoard;

    /// <summary>The buzzer: play starts, or stops for good.</summary>
    public event Action? OnBuzzer;

    /// <summary>A timed match's clock shows a new second.</summary>
    public event Action<ulong>? OnClock;

    /// <summary>The match was held on the PAUSED panel or let go.</summary>
    public event Action<PauseEvent>? OnPause;

    /// <summary>The match is over and its result is shown.</summary>
    public event Action<EndEvent>? OnEnd;

    public void Goal(Player scorer, Score score) => OnGoal?.Invoke(new GoalEvent(scorer, score));

    public void Hit(HitSurface surface, Vector2 point, float speed, bool knocked, bool hard) => OnHit?.Invoke(new HitEvent(surface, point, speed, knocked, hard));

    public void Regroup() => OnRegroup?.Invoke();

    public void Board(BoardLine left, BoardLine right, BoardCue? cue) => OnBoard?.Invoke(new BoardEvent(left, right, cue));

    public void Buzzer() => OnBuzzer?.Invoke();

    public void Clock(ulong secondsLeft) => OnClock?.Invoke(secondsLeft);

    public void Pause(bool paused, Player? by) => OnPause?.Invoke(new PauseEvent(paused, by));

    public void End(uint left, uint right, in StatisticsFigures figures) => OnEnd?.Invoke(new EndEvent(left, right, figures));
}
