/*
 * Turns a yes-or-no check on the score into the choice between ending the match and pausing it;
 * subclasses supply only the check.
 */
using Malletra.Match;

namespace Malletra.Match.Referees;

/// <summary>Ends the match as soon as a score predicate holds.</summary>
public abstract class ScoreReferee : Referee
{
    private readonly ScoreCheck _isOver;

    protected ScoreReferee(AsyncPauser pause, Func<Task> endAsync, ScoreCheck isOver)
        : base(pause, endAsync)
    {
        _isOver = isOver;
    }

    public delegate bool ScoreCheck(Score score);

    public override async Task ProcessScoreAsync(Player player, Score score, CancellationToken token)
    {
        // A deciding goal skips the pauser, so only EndAsync runs for it, without the token.
        if (_isOver(score))
        {
            await EndAsync();
        }
        else
        {
            await PauseAsync(player, token);
        }
    }
}
