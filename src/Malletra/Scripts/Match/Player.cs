namespace Malletra.Match;

/// <summary>A side of the table. Shown to the players as player 1 (left) and player 2 (right).</summary>
public enum Player
{
    LeftPlayer = 0,
    RightPlayer = 1,
}
