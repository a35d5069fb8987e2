/*
 * Keeps the two goal counts of a match, raised one goal at a time through ScoreGoal, and works out
 * the result from them on demand.
 */
namespace Malletra.Match;

/// <summary>The running score. A value type, so every listener gets its own snapshot.</summary>
public struct Score
{
    public Score(uint left, uint right) => (LeftPlayer, RightPlayer) = (left, right);

    public uint LeftPlayer { get; private set; }

    public uint RightPlayer { get; private set; }

    /// <summary>
    /// Compared afresh on each read, so during play it names the current leader: 3 to 2 gives
    /// LeftPlayerWin, 0 to 0 a Tie.
    /// </summary>
    public readonly MatchResult FinalResult =>
        LeftPlayer == RightPlayer ? MatchResult.Tie
        : LeftPlayer > RightPlayer ? MatchResult.LeftPlayerWin
        : MatchResult.RightPlayerWin;

    /// <summary>
    /// Changes only the copy it is called on; called on a property's returned value or a readonly
    /// field, the goal is lost.
    /// </summary>
    public void ScoreGoal(Player player)
    {
        switch (player)
        {
            case Player.LeftPlayer:
                LeftPlayer++;
                break;
            case Player.RightPlayer:
                RightPlayer++;
                break;
            // Any other value throws with both counts unchanged.
            default:
                throw new ArgumentOutOfRangeException(nameof(player), player, null);
        }
    }

    public override readonly string ToString() => $"{LeftPlayer} {RightPlayer}";
}
