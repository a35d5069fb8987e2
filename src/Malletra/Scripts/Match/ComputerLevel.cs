namespace Malletra.Match;

/// <summary>How well the computer plays: three fixed levels and one that follows the score.</summary>
public enum ComputerLevel
{
    Easy = 0,
    Medium = 1,
    Hard = 2,

    /// <summary>Plays at whatever skill keeps the match close, from EASY's up to HARD's.</summary>
    Adaptive = 3,
}
