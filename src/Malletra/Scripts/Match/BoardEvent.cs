namespace Malletra.Match;

/// <summary>What the announcement board shows on each half, and the cue it calls with it, if any.</summary>
internal readonly record struct BoardEvent(BoardLine Left, BoardLine Right, BoardCue? Cue)
{
    /// <summary>The result the end's board tells, told from player 1's half; null while the match runs.</summary>
    public MatchResult? Result => Left.Words switch
    {
        BoardWords.YouWin => MatchResult.LeftPlayerWin,
        BoardWords.YouLose => MatchResult.RightPlayerWin,
        BoardWords.Tie => MatchResult.Tie,
        _ => null,
    };
}
