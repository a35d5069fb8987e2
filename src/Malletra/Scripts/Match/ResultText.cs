
namespace Malletra.Match;

/// <summary>The end popup's verdict for a final score, the same on both ends of an online match.</summary>
internal static class ResultText
{
    public static string For(Score score) => For(score.LeftPlayer, score.RightPlayer);

    public static string For(uint left, uint right) =>
        left == right ? "It's a tie!!"
        : left > right ? $"Player 1 wins!\n({left} x {right})"
        : $"Player 2 wins!\n({left} x {right})";
}
