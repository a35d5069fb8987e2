namespace Malletra.Match;

/// <summary>Everything the announcement board can say; the numbers are the online protocol's codes.</summary>
internal enum BoardWords : byte
{
    None = 0,

    /// <summary>"MATCH STARTS IN n...".</summary>
    Countdown = 1,
    Scored = 2,

    /// <summary>"PLAYER n SCORED".</summary>
    OtherScored = 3,
    GetReady = 4,
    Go = 5,
    YouWin = 6,
    YouLose = 7,
    Tie = 8,
}
