using System.Globalization;

namespace Malletra.Match;

/// <summary>The numbers of a match's story and the lines the end popup tells them in, wherever the numbers were counted.</summary>
internal readonly record struct StatisticsFigures(PlayerStatistics Left, PlayerStatistics Right, float FastestShot, Player? FastestShooter)
{
    /// <summary>The lines under the end popup's result, player 1's figure first; speeds in km/h at <paramref name="metresPerUnit"/>.</summary>
    public string Describe(float metresPerUnit)
    {
        string fastest = FastestShooter is { } shooter
            ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(FastestShot * metresPerUnit * 3.6f):0} KM/H, PLAYER {(shooter == Player.LeftPlayer ? 1 : 2)}")
            : "NONE";
        return $"SHOTS ON GOAL   {Left.ShotsOnGoal} - {Right.ShotsOnGoal}\nSAVES   {Left.Saves} - {Right.Saves}\nFASTEST SHOT   {fastest}";
    }
}
