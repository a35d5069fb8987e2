/*
 * Shows timed messages on the two halves of the table and reports each change through the match
 * events. Each public announcement first takes the board, which gives it a new owner number, then
 * passes that number to every helper that writes text, raises a cue or changes the alpha. The
 * helpers compare it with the current owner, so an overtaken announcement runs on to its end
 * without touching the screen or raising events. The face-off call and the match result stay
 * visible when their tasks finish, until a later fade or announcement takes over.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Engine.UI;
using Malletra.Utils;

namespace Malletra.Match;

/// <summary>
/// Messages for both players at once, one text on each half of the table, faded in and out as a
/// whole: the countdown, the face-off call, goals and the result.
/// </summary>
internal sealed class AnnouncementBoard : Component
{
    public const float FadeOutDuration = 1.0f;
    public const float MatchStartFadeDuration = 0.5f;
    public const float MatchEndFadeDuration = 0.5f;
    /// <summary>
    /// BoardLine.Text fills the placeholder with the line's number.
    /// </summary>
    public const string MatchStartText = "MATCH STARTS IN {0}...";
    public const string ScoredText = "GOAL!!!";
    public const string OtherScoreText = "PLAYER {0} SCORED";
    public const string GetReadyText = "ON YOUR MARKS...";
    public const string GoText = "GO!";
    public const string YouWinText = "YOU WIN!!";
    public const string YouLoseText = "YOU LOSE";
    public const string TieText = "IT'S A TIE";

    internal required CanvasGroup _canvas;
    internal required Text _leftText;
    internal required Text _rightText;
    internal required MatchEvents _events;

    /// <summary>
    /// Number of the latest announcement or fade; it only grows, so an older holder's number no
    /// longer matches.
    /// </summary>
    private int _owner;
    /// <summary>
    /// The lines last shown, kept so that Cue can send them again together with its beep.
    /// </summary>
    private BoardLine _left;
    private BoardLine _right;

    /// <summary>
    /// With a duration of 3 the board fades in for half a second reading 3, holds 3, 2 and 1 for a
    /// second each, then fades out. With 0 the loop is skipped: the board shows 0 through both
    /// fades and no count cue is raised.
    /// </summary>
    public async Task AnnounceMatchStartAsync(int duration, CancellationToken token)
    {
        CheckDuration(duration);
        int owner = TakeBoard();
        // Set before the fade so that the previous announcement's words do not fade in.
        SetTexts(duration);
        using var linked = token.Unify(DestroyToken);
        var u = linked.Token;
        await FadeInAsync(owner, MatchStartFadeDuration, u);
        SetAlpha(owner, 1f);
        while (duration > 0)
        {
            SetTexts(duration);
            Cue(owner, BoardCue.Count);
            await FrameTask.Delay(1000, u);
            duration--;
        }
        await FadeOutAsync(owner, MatchStartFadeDuration, u);

        void SetTexts(int s)
        {
            var line = new BoardLine(BoardWords.Countdown, s);
            // The qualifier is needed because this local function hides the method of the same
            // name.
            this.SetTexts(owner, line, line);
        }
    }

    /// <summary>
    /// A tenth of the duration goes to the fade and the rest to waiting: for 2 seconds, 0.2 and
    /// then about 1.8. It returns as soon as the go text is up, leaving the board visible.
    /// </summary>
    public async Task AnnounceGetReadyAsync(int duration, CancellationToken token)
    {
        CheckDuration(duration);
        int owner = TakeBoard();
        SetTexts(owner, new(BoardWords.GetReady), new(BoardWords.GetReady));
        Cue(owner, BoardCue.GetReady);
        using var linked = token.Unify(DestroyToken);
        var u = linked.Token;
        await FadeInAsync(owner, duration * 0.1f, u);
        await FrameTask.Delay((int)((duration * 1000) * 0.9f), u);
        SetTexts(owner, new(BoardWords.Go), new(BoardWords.Go));
        Cue(owner, BoardCue.Go);
    }

    public async Task AnnounceGoalAsync(Player player, int duration, CancellationToken token)
    {
        CheckDuration(duration);
        // Chosen before the board is taken, so an invalid player throws while the running
        // announcement keeps its ownership. When the left player scores, the right half reads
        // "PLAYER 1 SCORED".
        var (left, right) = player switch
        {
            Player.LeftPlayer => (new BoardLine(BoardWords.Scored), new BoardLine(BoardWords.OtherScored, 1)),
            Player.RightPlayer => (new BoardLine(BoardWords.OtherScored, 2), new BoardLine(BoardWords.Scored)),
            _ => throw new NotImplementedException($"Player not valid: {player}"),
        };
        int owner = TakeBoard();
        SetTexts(owner, left, right);
        using var linked = token.Unify(DestroyToken);
        var u = linked.Token;
        await FadeInAsync(owner, duration * 0.1f, u);
        await FrameTask.Delay((int)((duration * 1000) * 0.8f), u);
        await FadeOutAsync(owner, duration * 0.1f, u);
    }

    public async Task AnnounceEndOfMatchAsync(MatchResult matchResult, CancellationToken token)
    {
        var (left, right) = matchResult switch
        {
            MatchResult.LeftPlayerWin => (new BoardLine(BoardWords.YouWin), new BoardLine(BoardWords.YouLose)),
            MatchResult.RightPlayerWin => (new BoardLine(BoardWords.YouLose), new BoardLine(BoardWords.YouWin)),
            MatchResult.Tie => (new BoardLine(BoardWords.Tie), new BoardLine(BoardWords.Tie)),
            _ => throw new NotImplementedException($"Result not valid: {matchResult}"),
        };
        int owner = TakeBoard();
        SetTexts(owner, left, right);
        // The caller's token goes in as it is, since FadeInAsync joins it with DestroyToken
        // itself.
        await FadeInAsync(owner, MatchEndFadeDuration, token);
    }

    public async Task FadeOutAsync(CancellationToken token)
    {
        int owner = TakeBoard();
        using var linked = token.Unify(DestroyToken);
        await FadeOutAsync(owner, FadeOutDuration, linked.Token);
    }

    /// <summary>
    /// Rejects only negative values; zero passes. Callers run it before TakeBoard, so a bad
    /// duration disturbs nothing on screen.
    /// </summary>
    private static void CheckDuration(int duration)
    {
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
    }

    // The newest announcement or fade owns the board: one still running from before (the fade after
    // a face-off, when a goal comes within its second) keeps its timing but no longer writes.
    private int TakeBoard() => ++_owner;

    private void SetTexts(int owner, BoardLine left, BoardLine right)
    {
        if (owner == _owner)
        {
            _leftText.Value = left.Text;
            _rightText.Value = right.Text;
            (_left, _right) = (left, right);
            // Sent with no cue; a beep follows as a second event from Cue, carrying the same
            // lines.
            _events.Board(left, right, null);
        }
    }

    /// <summary>A count, the call to the marks or "GO!" has just gone up on the board, each with its beep.</summary>
    private void Cue(int owner, BoardCue cue)
    {
        if (owner == _owner)
        {
            _events.Board(_left, _right, cue);
        }
    }

    private void SetAlpha(int owner, float alpha)
    {
        if (owner == _owner)
        {
            _canvas.Alpha = alpha;
        }
    }

    private async Task FadeInAsync(int owner, float duration, CancellationToken token)
    {
        using var linked = token.Unify(DestroyToken);
        await Utils.TaskExtensions.ProgressAsync(alpha => SetAlpha(owner, alpha), 0f, 1f, duration, linked.Token);
    }

    private async Task FadeOutAsync(int owner, float duration, CancellationToken token)
    {
        using var linked = token.Unify(DestroyToken);
        await Utils.TaskExtensions.ProgressAsync(alpha => SetAlpha(owner, alpha), 1f, 0f, duration, linked.Token);
    }
}
