/*
 * Names the outcome of a match, with a tie as the default value.
 */
namespace Malletra.Match;

public enum MatchResult
{
    Tie = 0,
    LeftPlayerWin = 1,
    RightPlayerWin = 2,
}
