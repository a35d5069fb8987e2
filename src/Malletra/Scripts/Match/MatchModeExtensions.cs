/*
 * Picks the label and unit for a mode's number, both through Describe, which throws for modes that
 * take none.
 */
namespace Malletra.Match;

/// <summary>The word and unit under which the menu asks for a mode's number.</summary>
public static class MatchModeExtensions
{
    public static string InfoName(this MatchMode matchMode) => Describe(matchMode, "score", "duration");

    public static string InfoUnitName(this MatchMode matchMode) => Describe(matchMode, "points", "minutes");

    private static string Describe(MatchMode matchMode, string scoreText, string timeText)
    {
        // Relies on the enum's numbering: HighScore is 0 and BestOfScore is 1, so both take the
        // score text. Renumbering MatchMode would change this choice.
        if ((uint)matchMode < 2)
        {
            return scoreText;
        }
        return matchMode switch
        {
            MatchMode.Time => timeText,
            MatchMode.Endless => throw new ArgumentOutOfRangeException(nameof(matchMode), matchMode, "Endless mode doesn't require info."),
            _ => throw new NotImplementedException($"Mode not implemented: {matchMode}."),
        };
    }
}
