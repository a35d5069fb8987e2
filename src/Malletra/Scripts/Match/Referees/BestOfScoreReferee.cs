namespace Malletra.Match.Referees;

/// <summary>Best of N goals: over when all N are played or one side can no longer be caught.</summary>
public sealed class BestOfScoreReferee : ScoreReferee
{
    public BestOfScoreReferee(AsyncPauser pause, Func<Task> endAsync, uint score)
        : base(pause, endAsync, GetBestOfScoreChecker(score))
    {
    }

    private static ScoreCheck GetBestOfScoreChecker(uint maxScore)
    {
        // For even N this is exactly half of N: best of 4 is over at 2 goals.
        int threshold = (int)MathF.Ceiling(maxScore * 0.5f);
        return score =>
        {
            if (unchecked(score.LeftPlayer + score.RightPlayer) >= maxScore)
            {
                return true;
            }
            return score.LeftPlayer >= threshold || score.RightPlayer >= threshold;
        };
    }
}
