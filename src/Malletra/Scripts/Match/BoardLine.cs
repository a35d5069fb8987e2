using System.Globalization;

namespace Malletra.Match;

/// <summary>One half's line of the announcement board: what it says and the number in it, if it has one.</summary>
internal readonly record struct BoardLine(BoardWords Words, int Number = 0)
{
    public const int WordCount = 9;

    public string Text => Words switch
    {
        BoardWords.Countdown => string.Format(CultureInfo.InvariantCulture, AnnouncementBoard.MatchStartText, Number),
        BoardWords.Scored => AnnouncementBoard.ScoredText,
        BoardWords.OtherScored => string.Format(CultureInfo.InvariantCulture, AnnouncementBoard.OtherScoreText, Number),
        BoardWords.GetReady => AnnouncementBoard.GetReadyText,
        BoardWords.Go => AnnouncementBoard.GoText,
        BoardWords.YouWin => AnnouncementBoard.YouWinText,
        BoardWords.YouLose => AnnouncementBoard.YouLoseText,
        BoardWords.Tie => AnnouncementBoard.TieText,
        _ => "",
    };
}
