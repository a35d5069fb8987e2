
namespace Malletra.Match;

/// <summary>Who plays at each end of the table: a person (null) or the computer at a level.</summary>
public readonly record struct MatchLineup(ComputerLevel? Left, ComputerLevel? Right)
{
    /// <summary>Two people at one screen, as the game always was.</summary>
    public static MatchLineup TwoPlayers => default;

    /// <summary>A person on the left against the computer on the right.</summary>
    public static MatchLineup AgainstComputer(ComputerLevel level) => new(null, level);

    public override string ToString() => $"{Name(Left)} against {Name(Right)}";

    private static string Name(ComputerLevel? level) => level is { } l ? $"the computer ({l})" : "a person";
}
