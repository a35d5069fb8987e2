
namespace Malletra.Match;

/// <summary>A goal: who scored it and the score it made.</summary>
internal readonly record struct GoalEvent(Player Scorer, Score Score);
