
namespace Malletra.Match;

/// <summary>The end of a match: the final score, its result and the statistics the popup tells.</summary>
internal readonly record struct EndEvent(uint Left, uint Right, StatisticsFigures Figures)
{
    public MatchResult Result => Left == Right ? MatchResult.Tie : Left > Right ? MatchResult.LeftPlayerWin : MatchResult.RightPlayerWin;

    /// <summary>The result as the end popup says it, on one line.</summary>
    public string Line => ResultText.For(Left, Right).Replace('\n', ' ');
}
