namespace Malletra.Match;

/// <summary>The moments of a face-off the board calls out, each with a beep.</summary>
internal enum BoardCue
{
    /// <summary>A second of the countdown to the match.</summary>
    Count = 0,

    /// <summary>"ON YOUR MARKS...".</summary>
    GetReady = 1,

    /// <summary>"GO!": play starts.</summary>
    Go = 2,
}
