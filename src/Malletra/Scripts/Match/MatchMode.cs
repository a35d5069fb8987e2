namespace Malletra.Match;

public enum MatchMode
{
    /// <summary>First to a number of points.</summary>
    HighScore = 0,

    /// <summary>Best of a number of points.</summary>
    BestOfScore = 1,

    /// <summary>A match of a number of minutes.</summary>
    Time = 2,

    /// <summary>No goal and no clock ends the match.</summary>
    Endless = 3,
}
