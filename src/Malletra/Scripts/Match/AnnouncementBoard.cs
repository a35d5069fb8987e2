using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Engine.UI;
using Malletra.Match.Scoring;
using Malletra.Utils;

namespace Malletra.Match;

/// <summary>
/// Messages for both players at once, one text on each half of the table, faded in and out as a
/// whole: the countdown, the face-off call, goals and the result.
/// </summary>
public sealed class AnnouncementBoard : Component
{
    public const float FadeOutDuration = 1.0f;
    public const float MatchStartFadeDuration = 0.5f;
    public const float MatchEndFadeDuration = 0.5f;
    public const string MatchStartText = "MATCH STARTS IN {0}...";
    public const string ScoredText = "GOAL!!!";
    public const string OtherScoreText = "PLAYER {0} SCORED";
    public const string GetReadyText = "ON YOUR MARKS...";
    public const string GoText = "GO!";
    public const string YouWinText = "YOU WIN!!";
    public const string YouLoseText = "YOU LOSE";
    public const string TieText = "IT'' A TIE";

    internal CanvasGroup _canvas = null!;
    internal Text _leftText = null!;
    internal Text _rightText = null!;

    private readonly CancellationTokenSource _cancellationTokenSource = new();

    // Taken once: a tween swallows cancellation, so a caller may still reach this after the
    // destruction has disposed the source, and must see the cancellation, not a disposed source.
    private readonly CancellationToken _token;

    public AnnouncementBoard()
    {
        _token = _cancellationTokenSource.Token;
    }

    public async Task AnnounceMatchStartAsync(int duration, CancellationToken token)
    {
        CheckDuration(duration);
        SetTexts(duration);
        using var linked = token.Unify(_token);
        var u = linked.Token;
        await FadeInAsync(MatchStartFadeDuration, u);
        SetAlpha(1f);
        while (duration > 0)
        {
            SetTexts(duration);
            await FrameTask.Delay(1000, u);
            duration--;
        }
        await FadeOutAsync(MatchStartFadeDuration, u);

        void SetTexts(int s)
        {
            string text = string.Format(MatchStartText, s);
            _leftText.Value = text;
            _rightText.Value = text;
        }
    }

    public async Task AnnounceGetReadyAsync(int duration, CancellationToken token)
    {
        CheckDuration(duration);
        _leftText.Value = GetReadyText;
        _rightText.Value = GetReadyText;
        using var linked = token.Unify(_token);
        var u = linked.Token;
        await FadeInAsync(duration * 0.1f, u);
        await FrameTask.Delay((int)((duration * 1000) * 0.9f), u);
        _leftText.Value = GoText;
        _rightText.Value = GoText;
    }

    public async Task AnnounceGoalAsync(Player player, int duration, CancellationToken token)
    {
        CheckDuration(duration);
        (_leftText.Value, _rightText.Value) = player switch
        {
            Player.LeftPlayer => (ScoredText, string.Format(OtherScoreText, 1)),
            Player.RightPlayer => (string.Format(OtherScoreText, 2), ScoredText),
            _ => throw new NotImplementedException($"Player not valid: {player}"),
        };
        using var linked = token.Unify(_token);
        var u = linked.Token;
        await FadeInAsync(duration * 0.1f, u);
        await FrameTask.Delay((int)((duration * 1000) * 0.8f), u);
        await FadeOutAsync(duration * 0.1f, u);
    }

    public async Task AnnounceEndOfMatchAsync(MatchResult matchResult, CancellationToken token)
    {
        (_leftText.Value, _rightText.Value) = matchResult switch
        {
            MatchResult.LeftPlayerWin => (YouWinText, YouLoseText),
            MatchResult.RightPlayerWin => (YouLoseText, YouWinText),
            MatchResult.Tie => (TieText, TieText),
            _ => throw new NotImplementedException($"Result not valid: {matchResult}"),
        };
        await FadeInAsync(MatchEndFadeDuration, token);
    }

    public async Task FadeOutAsync(CancellationToken token)
    {
        using var linked = token.Unify(_token);
        await FadeOutAsync(FadeOutDuration, linked.Token);
    }

    protected override void OnDestroy()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private static void CheckDuration(int duration)
    {
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
    }

    private void SetAlpha(float alpha) => _canvas.Alpha = alpha;

    private async Task FadeInAsync(float duration, CancellationToken token)
    {
        using var linked = token.Unify(_token);
        await Utils.TaskExtensions.ProgressAsync(SetAlpha, 0f, 1f, duration, linked.Token);
    }

    private async Task FadeOutAsync(float duration, CancellationToken token)
    {
        using var linked = token.Unify(_token);
        await Utils.TaskExtensions.ProgressAsync(SetAlpha, 1f, 0f, duration, linked.Token);
    }
}
