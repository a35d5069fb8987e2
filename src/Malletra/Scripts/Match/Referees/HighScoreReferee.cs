/*
 * Supplies ScoreReferee with a check that ends the match once either side's goals reach the given
 * number, that number included.
 */
namespace Malletra.Match.Referees;

/// <summary>First to a number of goals.</summary>
public sealed class HighScoreReferee : ScoreReferee
{
    public HighScoreReferee(AsyncPauser pause, Func<Task> endAsync, uint score)
        : base(pause, endAsync, IsOver(score))
    {
    }

    private static ScoreCheck IsOver(uint highScore) =>
        score => score.LeftPlayer >= highScore || score.RightPlayer >= highScore;
}
