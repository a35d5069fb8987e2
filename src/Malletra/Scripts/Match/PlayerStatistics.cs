namespace Malletra.Match;

/// <summary>One player's share of the match's story.</summary>
internal readonly record struct PlayerStatistics(int ShotsOnGoal, int Saves);
