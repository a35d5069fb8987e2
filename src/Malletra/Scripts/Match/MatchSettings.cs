namespace Malletra.Match;

/// <summary>How a match is played: its mode and the mode's number (points or minutes).</summary>
public readonly struct MatchSettings
{
    public MatchSettings(MatchMode mode, uint value)
    {
        Mode = mode;
        Value = value;
    }

    public MatchSettings(MatchMode mode)
        : this(mode, 0)
    {
    }

    public MatchMode Mode { get; }

    public uint Value { get; }

    /// <summary>Who plays at each end; two people unless the play screen or the command line chose the computer.</summary>
    public MatchLineup Lineup { get; init; }

    public override string ToString() => $"{Mode} {Value}";
}
