using Malletra.Match;

namespace Malletra.Network;

/// <summary>
/// The announcement board's lines as a code and a number, so the joiner shows the host's board
/// from its own strings and no received text is ever drawn.
/// </summary>
internal static class BoardText
{
    public const int CodeCount = BoardLine.WordCount;

    /// <summary>A line as it travels; a number too big for its byte (none today) travels as an empty line.</summary>
    public static (byte Code, byte Number) Encode(BoardLine line) =>
        line.Number is >= 0 and <= byte.MaxValue ? ((byte)line.Words, (byte)line.Number) : ((byte)0, (byte)0);

    /// <summary>The beep a board code calls for, if any: the joiner hears the countdown as the host does.</summary>
    public static BoardCue? CueOf(byte code) => (BoardWords)code switch
    {
        BoardWords.Countdown => BoardCue.Count,
        BoardWords.GetReady => BoardCue.GetReady,
        BoardWords.Go => BoardCue.Go,
        _ => null,
    };

    /// <summary>The result the left text of the end's board tells, if it is one.</summary>
    public static MatchResult? ResultOf(byte leftCode) => (BoardWords)leftCode switch
    {
        BoardWords.YouWin => MatchResult.LeftPlayerWin,
        BoardWords.YouLose => MatchResult.RightPlayerWin,
        BoardWords.Tie => MatchResult.Tie,
        _ => null,
    };

    public static BoardLine Decode(byte code, byte number) => code < CodeCount ? new((BoardWords)code, number) : default;
}
