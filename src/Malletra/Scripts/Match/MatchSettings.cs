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

    public override string ToString() => $"{Mode} {Value}";
}
