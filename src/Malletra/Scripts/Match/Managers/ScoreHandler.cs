namespace Malletra.Match.Managers;

/// <summary>A goal: the side that has just scored and the score after that goal.</summary>
public delegate void ScoreHandler(Player player, Score score);
