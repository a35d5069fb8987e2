using System.Globalization;
using Malletra.Match;
using Malletra.Match.Scoring;

namespace Malletra.Network;

/// <summary>
/// The announcement board's texts as a code and a number, so the joiner shows the host's board
/// from its own strings and no received text is ever drawn.
/// </summary>
internal static class BoardText
{
    public const int CodeCount = 9;

    private static readonly string[] Fixed =
    [
        "",
        "",
        AnnouncementBoard.ScoredText,
        "",
        AnnouncementBoard.GetReadyText,
        AnnouncementBoard.GoText,
        AnnouncementBoard.YouWinText,
        AnnouncementBoard.YouLoseText,
        AnnouncementBoard.TieText,
    ];

    private const byte Countdown = 1;
    private const byte OtherScored = 3;

    /// <summary>A text the board shows; anything else (none today) travels as an empty line.</summary>
    public static (byte Code, byte Number) Encode(string text)
    {
        for (byte code = 0; code < Fixed.Length; code++)
        {
            if (Fixed[code].Length > 0 && Fixed[code] == text)
            {
                return (code, 0);
            }
        }
        if (TryNumber(text, AnnouncementBoard.MatchStartText, out byte seconds))
        {
            return (Countdown, seconds);
        }
        return TryNumber(text, AnnouncementBoard.OtherScoreText, out byte player) ? (OtherScored, player) : ((byte)0, (byte)0);
    }

    /// <summary>The beep a board code calls for, if any: the joiner hears the countdown as the host does.</summary>
    public static BoardCue? CueOf(byte code) => code switch
    {
        Countdown => BoardCue.Count,
        4 => BoardCue.GetReady,
        5 => BoardCue.Go,
        _ => null,
    };

    /// <summary>The result the left text of the end's board tells, if it is one.</summary>
    public static MatchResult? ResultOf(byte leftCode) => leftCode switch
    {
        6 => MatchResult.LeftPlayerWin,
        7 => MatchResult.RightPlayerWin,
        8 => MatchResult.Tie,
        _ => null,
    };

    public static string Decode(byte code, byte number) => code switch
    {
        Countdown => string.Format(CultureInfo.InvariantCulture, AnnouncementBoard.MatchStartText, number),
        OtherScored => string.Format(CultureInfo.InvariantCulture, AnnouncementBoard.OtherScoreText, number),
        < CodeCount => Fixed[code],
        _ => "",
    };

    private static bool TryNumber(string text, string format, out byte number)
    {
        number = 0;
        int hole = format.IndexOf("{0}", StringComparison.Ordinal);
        string before = format[..hole], after = format[(hole + 3)..];
        return text.Length > before.Length + after.Length
            && text.StartsWith(before, StringComparison.Ordinal)
            && text.EndsWith(after, StringComparison.Ordinal)
            && byte.TryParse(text.AsSpan(before.Length, text.Length - before.Length - after.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
