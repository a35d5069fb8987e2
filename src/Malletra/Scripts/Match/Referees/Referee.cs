using Malletra.Match;

namespace Malletra.Match.Referees;

/// <summary>
/// Judges each goal: play pauses (the pauser) or the match is over (the ender). The referee does
/// neither itself; the match manager hands it both callbacks.
/// </summary>
public abstract class Referee
{
    protected Referee(AsyncPauser pause, Func<Task> endAsync)
    {
        PauseAsync = pause;
        EndAsync = endAsync;
    }

    /// <summary>Celebrates a goal and resets the table for the next face-off.</summary>
    public delegate Task AsyncPauser(Player p, CancellationToken token);

    protected AsyncPauser PauseAsync { get; }

    protected Func<Task> EndAsync { get; }

    public abstract Task ProcessScoreAsync(Player player, Score score, CancellationToken token);

    /// <summary>The match is being left.</summary>
    public virtual void LeaveMatch()
    {
    }
}
